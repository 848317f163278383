using System;
using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// Runs 1,000 frames of 10,000 empty-update behaviours after a warm-up and prints the time and
/// the bytes allocated per frame, measured on the game thread, and each stage's median and 99th
/// percentile. Then it times the frames with the stage timing switched on and off, in turns, so
/// that what the timing costs shows beside the frame it measures.
/// </summary>
public static class FrameHarness
{
    private const int Turns = 20;
    private const int FramesPerTurn = 100;

    public static int Run(string[] args)
    {
        int behaviours = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        const int frames = 1_000;
        using var host = new HeadlessHost(policy: ExceptionPolicy.Log);
        for (int i = 0; i < behaviours; i++) new GameObject("b").AddComponent<EmptyUpdate>();
        host.AdvanceFrames(200);

        var stages = new FrameTimingWindow(frames);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.AdvanceFrames(1);
            stages.Add(host.runtime.stages.last);
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Console.WriteLine($"behaviours {behaviours}, frames {frames}");
        Console.WriteLine($"ms per frame: {watch.Elapsed.TotalMilliseconds / frames:0.0000}");
        Console.WriteLine($"bytes allocated per frame: {(double)bytes / frames:0.##}");
        Console.WriteLine($"gen0 collections: {GC.CollectionCount(0) - gcBefore}");
        Console.WriteLine(stages.Report());

        // Turns alternate, so drift on a shared machine falls on both sides alike.
        var on = new double[Turns];
        var off = new double[Turns];
        for (int turn = 0; turn < 2 * Turns; turn++)
        {
            bool timed = turn % 2 == 0;
            host.runtime.stages.enabled = timed;
            long t0 = Stopwatch.GetTimestamp();
            host.AdvanceFrames(FramesPerTurn);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / FramesPerTurn;
            (timed ? on : off)[turn / 2] = ms;
        }
        host.runtime.stages.enabled = true;
        Array.Sort(on);
        Array.Sort(off);
        double medianOn = on[Turns / 2], medianOff = off[Turns / 2];
        Console.WriteLine($"stage timing on {medianOn:0.0000} ms per frame, off {medianOff:0.0000} ms per frame " +
            $"(medians of {Turns} turns of {FramesPerTurn} frames each way): {(medianOn - medianOff) * 1000:0.0} µs, {(medianOn / medianOff - 1) * 100:0.0} %");
        return 0;
    }
}
