using System;
using System.Diagnostics;
using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Publisher;
using Game.Bot;
using Game.Core;
using Game.Scenes;

namespace Bench;

/// <summary>
/// A shipped level played by the bot with the minigun, headless at 60 frames a second: from
/// 10 s after the level starts it times each frame of 60 s of game time (whatever the level
/// does in that time: fights, the result panel, the next level) and prints the median and 99th
/// percentile, the bytes allocated per frame under sustained fire and at rest, the collections and
/// each stage's median and 99th percentile.
///   dotnet run -c Release --project bench/Bench -- sim [LEVEL]
/// </summary>
public static class SimulationHarness
{
    private const int MiniGun = 2;
    private const int Frames = 3_600;
    private const float WarmupSeconds = 10f;

    public static int Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0]) : 12;
        using var dataFolder = new ScratchFolder("fireline-sim-");
        Settings.Open(new SettingsStore(dataFolder.Combine("settings.json")));
        Settings.SetInt("selectedWeapon", MiniGun);
        GameScenes.Register();
        using var host = new HeadlessHost(1f / 60f, policy: ExceptionPolicy.Log);
        GameLayers.Register();
        PublisherSdk.instantAds = true;
        var quiet = Log.sink;
        Log.sink = Array.IndexOf(args, "--log") >= 0 ? quiet : _ => { };

        using var bot = new AutoplayBot(AutoplayMode.Enemies, level, level + 1);
        InputModule.current.source = bot;
        bool started = false;
        int fired = 0;
        Action<AttackDef> count = _ => fired++;
        Action onStarted = () => started = true;
        // The hub's public slots empty with each scene, so the listeners go back on with every new one.
        SceneManager.sceneLoaded += _ =>
        {
            EventManager.onLevelStarted += onStarted;
            EventManager.onAttack += count;
        };
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        for (int i = 0; i < 3_000 && !started; i++) host.AdvanceFrames(1);
        if (!started) return Fail("the level never started");
        // The first seconds of play also compile the game's code paths: left out of the figures.
        host.AdvanceSeconds(WarmupSeconds);

        var times = new double[Frames];
        var stages = new FrameTimingWindow(Frames);
        var firing = new bool[Frames];
        long firingBytes = 0, restBytes = 0;
        int firingFrames = 0, restFrames = 0;
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        for (int i = 0; i < Frames; i++)
        {
            int shotsBefore = fired;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.AdvanceFrames(1);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            stages.Add(host.runtime.stages.last);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            firing[i] = fired > shotsBefore || bot.fingerDown;
            if (firing[i])
            {
                firingBytes += bytes;
                firingFrames++;
            }
            else
            {
                restBytes += bytes;
                restFrames++;
            }
        }
        Log.sink = quiet;
        Array.Sort(times);

        Console.WriteLine($"level {level} with the minigun, bot playing: {Frames} frames (60 s of game time) from 10 s after the level's start, headless");
        Console.WriteLine($"ms per frame: median {times[Frames / 2]:0.000}, p99 {times[(int)(Frames * 0.99)]:0.000}, max {times[Frames - 1]:0.000}");
        Console.WriteLine($"bytes per frame: {firingFrames} frames with the finger down {Per(firingBytes, firingFrames)}, {restFrames} frames at rest {Per(restBytes, restFrames)}");
        Console.WriteLine($"collections: gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}");
        Console.WriteLine($"levels played meanwhile: {bot.records.Count}, shots fired: {fired}");
        Console.WriteLine(stages.Report());
        return 0;
    }

    private static string Per(long bytes, int frames) => frames == 0 ? "-" : $"{(double)bytes / frames:0.#} B";

    private static int Fail(string why)
    {
        Console.Error.WriteLine("sim: " + why);
        return 1;
    }
}
