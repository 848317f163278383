using System;
using System.Diagnostics;
using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Publisher;
using Game.Core;
using Game.Flow;
using Game.Levels;
using Game.Scenes;

namespace Bench;

/// <summary>
/// Scene changes as the result panel's next button makes them (the level number goes up, then
/// the level manager loads the main game through the loading scene), headless at 60 frames a
/// second: milliseconds from the request to the new level being in place and the longest single
/// frame on the way, cold (each level file's first load) and warm; and the managed heap and
/// resident memory after 10 and after 100 loads.
///   dotnet run -c Release --project bench/Bench -- scenes [LOADS]
/// </summary>
public static class SceneChangeHarness
{
    public static int Run(string[] args)
    {
        int loads = args.Length > 0 && char.IsDigit(args[0][0]) ? int.Parse(args[0]) : 100;
        using var dataFolder = new ScratchFolder("fireline-scenes-");
        Settings.Open(new SettingsStore(dataFolder.Combine("settings.json")));
        GameScenes.Register();
        using var host = new HeadlessHost(1f / 60f, policy: ExceptionPolicy.Log);
        GameLayers.Register();
        PublisherSdk.instantAds = true;
        var quiet = Log.sink;
        Log.sink = _ => { };

        int loaded = 0;
        EventManager.onLevelLoad += _ => loaded++;
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        if (!AdvanceUntil(host, () => loaded > 0, out _, out _)) return Fail("the first level never loaded");
        host.AdvanceFrames(30);

        var cold = new System.Collections.Generic.List<(double ms, double frame)>();
        var warm = new System.Collections.Generic.List<(double ms, double frame)>();
        long managed10 = 0, resident10 = 0;
        var seen = new System.Collections.Generic.HashSet<int>();
        for (int i = 1; i <= loads; i++)
        {
            EventManager.Fire_increaseLevel();
            int before = loaded;
            EventManager.Fire_loadLevel(SceneIndex.MainGame);
            if (!AdvanceUntil(host, () => loaded > before, out double ms, out double longest)) return Fail($"load {i} never finished");
            (seen.Add(LevelFile(LevelManager.currentLevel)) ? cold : warm).Add((ms, longest));
            host.AdvanceFrames(30); // the level's first half second, as a player would see it
            if (i == 10) Memory(out managed10, out resident10);
            if (i % 50 == 0 && Array.IndexOf(args, "--trace") >= 0)
            {
                Memory(out long m, out long r);
                Console.WriteLine($"  after {i} loads: managed {m / 1048576.0:0.0} MB, resident {r / 1048576.0:0.0} MB");
            }
        }
        Memory(out long managed100, out long resident100);
        Log.sink = quiet;

        Console.WriteLine($"scene changes: {loads} (main level to the next, through the loading scene), headless");
        Print("cold (first load of a level file)", cold);
        Print("warm", warm);
        Console.WriteLine($"after 10 loads:  managed {managed10 / 1024.0 / 1024.0:0.0} MB, resident {resident10 / 1024.0 / 1024.0:0.0} MB");
        Console.WriteLine($"after {loads} loads: managed {managed100 / 1024.0 / 1024.0:0.0} MB, resident {resident100 / 1024.0 / 1024.0:0.0} MB");
        Console.WriteLine($"growth: managed {Growth(managed10, managed100):+0.0;-0.0} %, resident {Growth(resident10, resident100):+0.0;-0.0} %");
        return 0;
    }

    /// <summary>The file a main level number plays: 1 to 12, then the cycle the game uses.</summary>
    private static int LevelFile(int level) => level <= 12 ? level : (level - 1) % 12 + 1;

    private static bool AdvanceUntil(HeadlessHost host, Func<bool> done, out double totalMs, out double longestMs)
    {
        totalMs = longestMs = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.AdvanceFrames(1);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            totalMs += ms;
            longestMs = Math.Max(longestMs, ms);
            if (done()) return true;
        }
        return false;
    }

    private static void Print(string label, System.Collections.Generic.List<(double ms, double frame)> runs)
    {
        if (runs.Count == 0) return;
        var ms = runs.ConvertAll(r => r.ms);
        var frames = runs.ConvertAll(r => r.frame);
        ms.Sort();
        frames.Sort();
        Console.WriteLine($"{label}: {runs.Count} loads, ms median {ms[ms.Count / 2]:0.0}, max {ms[^1]:0.0}; longest frame median {frames[frames.Count / 2]:0.0}, max {frames[^1]:0.0}");
    }

    private static void Memory(out long managed, out long resident)
    {
        // An aggressive collection also hands free pages back, so resident memory shows what is held.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        resident = self.WorkingSet64;
    }

    private static double Growth(long from, long to) => from == 0 ? 0 : (to - from) * 100.0 / from;

    private static int Fail(string why)
    {
        Console.Error.WriteLine("scenes: " + why);
        return 1;
    }
}
