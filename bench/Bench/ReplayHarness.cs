using System;
using System.Diagnostics;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Publisher;
using Engine.Replay;
using Game.Bot;
using Game.Core;
using Game.Flow;
using Game.Scenes;

namespace Bench;

/// <summary>
/// What recording costs a frame: a shipped level played by the bot, headless at 60 frames a second,
/// with the recorder on (input taken every frame, the state hashed every frame). From 10 s after
/// the level starts it times 60 s of frames, times a second hash of the same state after each frame
/// (the recorder's main cost), and prints both, their ratio, the bytes allocated per frame and the
/// recording's size per minute of play.
/// With --off the same frames run without the recorder, for the frame time to compare with.
///   dotnet run -c Release --project bench/Bench -- replay [LEVEL] [--off]
/// </summary>
public static class ReplayHarness
{
    private const int Frames = 3_600;

    public static int Run(string[] args)
    {
        int level = args.Length > 0 && args[0] != "--off" ? int.Parse(args[0]) : 12;
        bool off = Array.IndexOf(args, "--off") >= 0;
        using var dataFolder = new ScratchFolder("fireline-replay-bench-");
        Settings.Open(new SettingsStore(dataFolder.Combine("settings.json")));
        GameScenes.Register();
        using var host = new HeadlessHost(1f / 60f, policy: ExceptionPolicy.Log);
        GameLayers.Register();
        StateHash.Register(GameStateHash.instance);
        PublisherSdk.instantAds = true;
        var quiet = Log.sink;
        Log.sink = _ => { };

        using var bot = new AutoplayBot(AutoplayMode.Enemies, level, level + 1);
        InputModule.current.source = bot;
        var recorder = off ? null : ReplayRecorder.Start(host.runtime, new ReplayHeader { gameVersion = BuildInfo.version, screenWidth = Screen.width, screenHeight = Screen.height });
        recorder?.Attach(InputModule.current);
        bool started = false;
        Action onStarted = () => started = true;
        SceneManager.sceneLoaded += _ => EventManager.onLevelStarted += onStarted;
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        for (int i = 0; i < 3_000 && !started; i++) host.AdvanceFrames(1);
        if (!started)
        {
            Console.Error.WriteLine("replay: the level never started");
            return 1;
        }
        host.AdvanceSeconds(10f);

        var frame = new double[Frames];
        var hash = new double[Frames];
        long bytes = 0;
        int objects = 0;
        int bytesBefore = recorder?.frameBytes ?? 0, framesBefore = recorder?.frameCount ?? 0;
        ulong sink = 0;
        for (int i = 0; i < Frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.AdvanceFrames(1);
            frame[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            long t1 = Stopwatch.GetTimestamp();
            sink ^= StateHash.Compute(host.runtime);
            hash[i] = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        }
        foreach (var root in host.runtime.rootObjects) objects += Count(root.transform);
        Log.sink = quiet;
        double frameMedian = Median(frame), hashMedian = Median(hash);

        Console.WriteLine($"level {level}, bot playing, recorder {(off ? "off" : "on")}: {Frames} frames (60 s of game time) from 10 s after the level's start, headless; {objects} live objects at the end (hash {sink:x16})");
        Console.WriteLine($"ms per frame: median {frameMedian:0.000}, p99 {Percentile(frame, 0.99):0.000}");
        Console.WriteLine($"ms per state hash: median {hashMedian:0.0000}, p99 {Percentile(hash, 0.99):0.0000}; {100 * hashMedian / (frameMedian - hashMedian):0.0} % of the rest of the frame");
        Console.WriteLine($"bytes allocated per frame: {(double)bytes / Frames:0.#}");
        if (recorder == null) return 0;
        int recorded = recorder.frameBytes - bytesBefore, frames = recorder.frameCount - framesBefore;
        Console.WriteLine($"recording: {recorded * 3600.0 / frames / 1024:0.0} KB per minute of play at 60 frames a second ({(double)recorded / frames:0.00} B per frame)");
        return 0;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min((int)(sorted.Length * p), sorted.Length - 1)];
    }
}
