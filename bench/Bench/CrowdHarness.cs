using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Publisher;
using Game.Core;
using Game.Enemies;
using Game.Flow;
using Game.Levels;
using Game.Scenes;

namespace Bench;

/// <summary>
/// The main game scene holding a crowd level (60 soldiers, 6 helicopters, 6 enemy vehicles, a
/// walled yard with cover), started as a player starts it and simulated headless at 60 frames a
/// second. After 4 s of warm-up, while every enemy is moving, it times each of 6,000 frames and
/// prints the median and 99th percentile, each stage's too, the bytes allocated per frame and the collections;
/// with "--alloc", also the allocated types, sampled. "--enemies N" sizes the crowd (72 by default),
/// "--frames N" times N frames instead, "--multithreaded" steps the physics on worker threads; the last line reads "crowd N enemies: median X ms, p99 Y ms".
/// </summary>
public static class CrowdHarness
{
    private const int DefaultEnemies = 72;
    private const int DefaultFrames = 6_000;

    public static int Run(string[] args)
    {
        int total = DefaultEnemies;
        int at = Array.IndexOf(args, "--enemies");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out total) || total < 3))
        {
            Console.Error.WriteLine("crowd: --enemies takes a whole number of at least 3");
            return 2;
        }
        int frames = DefaultFrames;
        at = Array.IndexOf(args, "--frames");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 100))
        {
            Console.Error.WriteLine("crowd: --frames takes a whole number of at least 100");
            return 2;
        }
        var crowd = new Crowd(total);
        using var dataFolder = new ScratchFolder("fireline-crowd-");
        Settings.Open(new SettingsStore(dataFolder.Combine("settings.json")));
        Settings.SetInt("currentLevel", 1);
        GameScenes.Register();
        using var host = new HeadlessHost(1f / 60f, policy: ExceptionPolicy.Log);
        GameLayers.Register();
        PublisherSdk.instantAds = true;
        // "--multithreaded" steps the physics on Jitter's worker threads, for comparison.
        Engine.Physics.PhysicsWorld.current.multithreaded = Array.IndexOf(args, "--multithreaded") >= 0;
        string helicopter = Resources.Load<GameObject>("Templates/Helicopter") != null ? "Helicopter" : "";
        // The crowd replaces level 1 for this process only.
        var level = CrowdLevel(crowd, helicopter);
        Resources.Register(LevelContent.MainPath(1), () => LevelBuilder.Build(level, "Crowd"));

        SceneManager.LoadSceneAsync((int)SceneIndex.MainGame);
        host.AdvanceFrames(2);
        var start = EngineObject.FindObjectOfType<StartPanel>() ?? throw new InvalidOperationException("no start panel");
        start.tapToStart!.onClick.Invoke();
        host.AdvanceSeconds(4f);

        int enemies = Enemy.enemyCount;
        // "--alloc" samples what is allocated while timing, by type.
        using var sampler = Array.IndexOf(args, "--alloc") >= 0 ? new AllocationSampler() : null;
        if (sampler != null) sampler.active = true;
        var times = new double[frames];
        var stages = new FrameTimingWindow(frames);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        long ticksPerMs = Stopwatch.Frequency / 1000;
        long bytesHalf = 0;
        // The processor time beside the wall-clock times: on a machine shared with other jobs it
        // leaves out the waits for a core, which the median keeps.
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            if (i == frames / 2) bytesHalf = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.AdvanceFrames(1);
            times[i] = (double)(Stopwatch.GetTimestamp() - t0) / ticksPerMs;
            stages.Add(host.runtime.stages.last);
        }
        double cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        long bytesEnd = GC.GetAllocatedBytesForCurrentThread();
        long bytes = bytesEnd - bytesBefore;
        if (sampler != null) sampler.active = false;
        Array.Sort(times);

        Console.WriteLine($"crowd: {crowd.soldiers} soldiers, {(helicopter.Length > 0 ? crowd.helicopters : 0)} helicopters, {crowd.vehicles} vehicles; {enemies} enemies counted at the start of the timing");
        Console.WriteLine($"frames {frames} at 1/60 s after 4 s of play");
        Console.WriteLine($"ms per frame: median {times[frames / 2]:0.000}, p99 {times[(int)(frames * 0.99)]:0.000}, max {times[frames - 1]:0.000}");
        Console.WriteLine($"processor time per frame (mean, all threads): {cpuPerFrame:0.000} ms");
        Console.WriteLine($"bytes allocated per frame: {(double)bytes / frames:0.##} (first half {(double)(bytesHalf - bytesBefore) / (frames / 2):0.##}, second half {(double)(bytesEnd - bytesHalf) / (frames - frames / 2):0.##})");
        Console.WriteLine($"collections: gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}");
        Console.WriteLine($"enemies left: {Enemy.enemyCount}");
        Console.WriteLine(stages.Report());
        sampler?.Print();
        Console.WriteLine($"crowd {total} enemies: median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms");
        return 0;
    }

    /// <summary>
    /// How many of each kind, and the yard they stand in: 72 enemies are 60 soldiers, 6 helicopters
    /// and 6 vehicles; a larger crowd keeps those shares and widens and deepens its ranks with the
    /// square root of its size, so that the crowd is as dense at every size.
    /// </summary>
    private readonly struct Crowd
    {
        public readonly int soldiers, helicopters, vehicles;
        public readonly int columns, helicopterColumns, vehicleRows;

        public Crowd(int total)
        {
            soldiers = (int)MathF.Round(total * 60f / 72f);
            helicopters = Math.Max(1, (int)MathF.Round(total * 6f / 72f));
            vehicles = total - soldiers - helicopters;
            float scale = MathF.Max(1f, MathF.Sqrt(total / 72f));
            columns = (int)MathF.Round(12f * scale);
            helicopterColumns = (int)MathF.Round(6f * scale);
            vehicleRows = (int)MathF.Round(3f * scale);
        }
    }

    /// <summary>
    /// A walled yard: soldiers in ranks from 25 m out, helicopters above and behind, vehicles on the
    /// flanks. A crowd this size is past what a level file may hold, so the file names one of each
    /// kind and the ranks are filled in here from those.
    /// </summary>
    private static LevelFile CrowdLevel(Crowd crowd, string helicopter)
    {
        var inv = CultureInfo.InvariantCulture;
        var spots = new List<(string template, Vector3 position)>();
        float halfWidth = crowd.columns * 2.5f;
        float back = 25f;
        for (int i = 0; i < crowd.soldiers; i++)
        {
            float x = -halfWidth + 2f + (i % crowd.columns) * 5f, z = 25f + (i / crowd.columns) * 8f;
            back = MathF.Max(back, z);
            spots.Add(("Soldier", new Vector3(x, 0f, z)));
        }
        float farthest = back;
        if (helicopter.Length > 0)
            for (int i = 0; i < crowd.helicopters; i++)
            {
                int column = i % crowd.helicopterColumns, row = i / crowd.helicopterColumns;
                float x = -5f * crowd.helicopterColumns + 5f + column * 10f, z = back + 13f + (i % 2) * 10f + row * 20f;
                farthest = MathF.Max(farthest, z);
                spots.Add((helicopter, new Vector3(x, 14f, z)));
            }
        float outermost = halfWidth;
        int perFlank = (crowd.vehicles + 1) / 2;
        for (int i = 0; i < crowd.vehicles; i++)
        {
            int side = i < perFlank ? -1 : 1, k = i < perFlank ? i : i - perFlank;
            float x = side * (halfWidth + 10f + (k / crowd.vehicleRows) * 8f), z = 40f + (k % crowd.vehicleRows) * 12f;
            outermost = MathF.Max(outermost, MathF.Abs(x));
            farthest = MathF.Max(farthest, z);
            spots.Add(("EnemyJeep", new Vector3(x, 0f, z)));
        }

        float wallZ = MathF.Max(90f, farthest + 10f);
        float groundWidth = MathF.Max(160f, 2f * (outermost + 20f)), groundDepth = MathF.Max(200f, 2f * (wallZ + 10f));
        var obstacles = new StringBuilder();
        for (int i = 0; i < 8; i++)
            obstacles.AppendFormat(inv, "{{ \"name\": \"Cover\", \"position\": [{0}, 0, {1}], \"size\": [3, 1.2, 1], \"color\": \"#B07A3E\" }},\n", -21f + i * 6f, 12f + (i % 3) * 4f);
        obstacles.AppendFormat(inv, "{{ \"name\": \"Back Wall\", \"position\": [0, 0, {0}], \"size\": [{1}, 4, 1], \"color\": \"#9C8F7A\" }}", wallZ, groundWidth * 0.75f);
        var kinds = new List<string> { "Soldier", "EnemyJeep" };
        if (helicopter.Length > 0) kinds.Add(helicopter);
        var named = new List<string>();
        foreach (var kind in kinds)
            named.Add(string.Format(inv, "{{ \"template\": \"{0}\", \"position\": [0, 0, 0] }}", kind));
        string json = "{ \"format\": 1, \"name\": \"Crowd\", \"sky\": \"Noon\", "
            + "\"ground\": { \"size\": [160, 200], \"color\": \"#7FA05A\" },\n"
            + "\"player\": { \"position\": [0, 0, -10], \"yaw\": 0, \"pitch\": 4 },\n"
            + "\"obstacles\": [\n" + obstacles + "\n],\n"
            + "\"placements\": [\n" + string.Join(",\n", named) + "\n] }";
        var level = LevelParser.Parse(json, "Crowd");
        level.groundSize = new Vector2(groundWidth, groundDepth);
        var plans = new Dictionary<string, LevelPlacementPlan>(StringComparer.Ordinal);
        foreach (var placement in level.placements) plans[placement.plan.templateName] = placement.plan;
        level.placements.Clear();
        foreach (var (template, position) in spots)
            level.placements.Add(new LevelFile.Placement { name = template, position = position, rotation = new Vector3(0f, 180f, 0f), plan = plans[template] });
        return level;
    }
}
