using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Game.Content;
using Game.Core;
using Game.Enemies;
using Game.Flow;

namespace Bench;

/// <summary>
/// The main game scene holding a crowd level (60 soldiers, 6 helicopters, 6 enemy vehicles, a
/// walled yard with cover), started as a player starts it and simulated headless at 60 frames a
/// second. After 4 s of warm-up, while every enemy is moving, it times each of 6,000 frames and
/// prints the median and 99th percentile, the bytes allocated per frame and the collections;
/// with "--alloc", also the allocated types, sampled.
/// </summary>
public static class CrowdHarness
{
    private const int Soldiers = 60, Helicopters = 6, Vehicles = 6;
    private const int Frames = 6_000;

    public static int Run(string[] args)
    {
        using var dataFolder = new ScratchFolder("fireline-crowd-");
        Settings.Open(new SettingsStore(dataFolder.Combine("settings.json")));
        Settings.SetInt("currentLevel", 1);
        GameScenes.Register();
        using var host = new HeadlessHost(1f / 60f, policy: ExceptionPolicy.Log);
        GameLayers.Register();
        PublisherSdk.instantAds = true;
        string helicopter = Resources.Load<GameObject>("Templates/Helicopter") != null ? "Helicopter" : "";
        // The crowd replaces level 1 for this process only.
        string json = CrowdLevel(helicopter);
        Resources.Register(LevelContent.MainPath(1), () => LevelBuilder.Build(LevelParser.Parse(json, "Crowd"), "Crowd"));

        SceneManager.LoadSceneAsync((int)SceneIndex.MainGame);
        host.AdvanceFrames(2);
        var start = EngineObject.FindObjectOfType<StartPanel>() ?? throw new InvalidOperationException("no start panel");
        start.tapToStart!.onClick.Invoke();
        host.AdvanceSeconds(4f);

        int enemies = Enemy.enemyCount;
        // "--alloc" samples what is allocated while timing, by type.
        using var sampler = Array.IndexOf(args, "--alloc") >= 0 ? new AllocationSampler() : null;
        if (sampler != null) sampler.active = true;
        var times = new double[Frames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        long ticksPerMs = Stopwatch.Frequency / 1000;
        long bytesHalf = 0;
        for (int i = 0; i < Frames; i++)
        {
            if (i == Frames / 2) bytesHalf = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.AdvanceFrames(1);
            times[i] = (double)(Stopwatch.GetTimestamp() - t0) / ticksPerMs;
        }
        long bytesEnd = GC.GetAllocatedBytesForCurrentThread();
        long bytes = bytesEnd - bytesBefore;
        if (sampler != null) sampler.active = false;
        Array.Sort(times);

        Console.WriteLine($"crowd: {Soldiers} soldiers, {(helicopter.Length > 0 ? Helicopters : 0)} helicopters, {Vehicles} vehicles; {enemies} enemies counted at the start of the timing");
        Console.WriteLine($"frames {Frames} at 1/60 s after 4 s of play");
        Console.WriteLine($"ms per frame: median {times[Frames / 2]:0.000}, p99 {times[(int)(Frames * 0.99)]:0.000}, max {times[Frames - 1]:0.000}");
        Console.WriteLine($"bytes allocated per frame: {(double)bytes / Frames:0.##} (first half {(double)(bytesHalf - bytesBefore) / (Frames / 2):0.##}, second half {(double)(bytesEnd - bytesHalf) / (Frames - Frames / 2):0.##})");
        Console.WriteLine($"collections: gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}");
        Console.WriteLine($"enemies left: {Enemy.enemyCount}");
        sampler?.Print();
        return 0;
    }

    /// <summary>A walled yard: soldiers in ranks 25 to 60 m out, helicopters above, vehicles on the flanks.</summary>
    private static string CrowdLevel(string helicopter)
    {
        var inv = CultureInfo.InvariantCulture;
        var placements = new List<string>();
        for (int i = 0; i < Soldiers; i++)
        {
            float x = -28f + (i % 12) * 5f, z = 25f + (i / 12) * 8f;
            placements.Add(string.Format(inv, "{{ \"template\": \"Soldier\", \"position\": [{0}, 0, {1}], \"rotation\": [0, 180, 0] }}", x, z));
        }
        if (helicopter.Length > 0)
            for (int i = 0; i < Helicopters; i++)
                placements.Add(string.Format(inv, "{{ \"template\": \"{0}\", \"position\": [{1}, 14, {2}], \"rotation\": [0, 180, 0] }}", helicopter, -25f + i * 10f, 70f + (i % 2) * 10f));
        for (int i = 0; i < Vehicles; i++)
            placements.Add(string.Format(inv, "{{ \"template\": \"EnemyJeep\", \"position\": [{0}, 0, {1}], \"rotation\": [0, 180, 0] }}", i < 3 ? -40f : 40f, 40f + (i % 3) * 12f));

        var obstacles = new StringBuilder();
        for (int i = 0; i < 8; i++)
            obstacles.AppendFormat(inv, "{{ \"name\": \"Cover\", \"position\": [{0}, 0, {1}], \"size\": [3, 1.2, 1], \"color\": \"#B07A3E\" }},\n", -21f + i * 6f, 12f + (i % 3) * 4f);
        obstacles.Append("{ \"name\": \"Back Wall\", \"position\": [0, 0, 90], \"size\": [120, 4, 1], \"color\": \"#9C8F7A\" }");
        return "{ \"format\": 1, \"name\": \"Crowd\", \"sky\": \"Noon\", \"ground\": { \"size\": [160, 200], \"color\": \"#7FA05A\" },\n"
            + "\"player\": { \"position\": [0, 0, -10], \"yaw\": 0, \"pitch\": 4 },\n"
            + "\"obstacles\": [\n" + obstacles + "\n],\n"
            + "\"placements\": [\n" + string.Join(",\n", placements) + "\n] }";
    }
}
