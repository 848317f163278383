using System;
using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// Runs 1,000 frames of 10,000 empty-update behaviours after a warm-up and prints the time and
/// the bytes allocated per frame, measured on the game thread.
/// </summary>
public static class FrameHarness
{
    public static int Run(string[] args)
    {
        int behaviours = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        const int frames = 1_000;
        using var host = new HeadlessHost(policy: ExceptionPolicy.Log);
        for (int i = 0; i < behaviours; i++) new GameObject("b").AddComponent<EmptyUpdate>();
        host.AdvanceFrames(200);

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        host.AdvanceFrames(frames);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Console.WriteLine($"behaviours {behaviours}, frames {frames}");
        Console.WriteLine($"ms per frame: {watch.Elapsed.TotalMilliseconds / frames:0.0000}");
        Console.WriteLine($"bytes allocated per frame: {(double)bytes / frames:0.##}");
        Console.WriteLine($"gen0 collections: {GC.CollectionCount(0) - gcBefore}");
        return 0;
    }
}
