using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Platform;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;
using static Raylib_cs.Raylib;

namespace RenderBench;

/// <summary>
/// Frame time of the engine's renderer against a plain raylib loop drawing the same content, in
/// one window and one process, alternating the two twice. Run under a display, in Release:
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/RenderBench
/// Prints the median and 95th percentile frame times, the ratio, bytes allocated per engine frame
/// and the process's peak resident memory. --shadows turns on the light's shadow map in the engine scene and
/// --smoothing the smoothed edges (both off by default: the plain loop has neither). --quality instead
/// times each quality switch against the low setting (see <see cref="QualityRun"/>); --game LEVEL [--frames N]
/// does the same on a level of the game played by the bot (LEVEL: N, bonus or sniper; see
/// <see cref="GameQualityRun"/>). --window WxH sets
/// the window's size (default 540x960); --rounds N takes N shorter turns instead of two; --stats ends with the engine
/// frames' summary as the game's --stats prints it; --whole-map (with --shadows) times a third turn each round with the
/// shadow map's whole square drawn, not only the part the view reads. --one-by-one draws every mesh on its own, unmerged;
/// --game LEVEL --frames N --compare DIR saves one frozen frame of the level drawn both ways;
/// --game LEVEL --merge-turns times the level at high quality one mesh at a time against merged, in turns. With --alloc it prints the bytes one frame allocates in drawing and in the whole tick.
/// </summary>
public static class RenderHarness
{
    private const int Warmup = 150;
    private const int Frames = 400;

    public static int Main(string[] args)
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine(DesktopHost.NoDisplayMessage);
            return 1;
        }
        var options = new DesktopOptions { title = "render bench", uncapped = true };
        int window = Array.IndexOf(args, "--window");
        if (window >= 0 && window + 1 < args.Length)
        {
            var size = args[window + 1].Split('x');
            options.windowWidth = int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture);
            options.windowHeight = int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        int game = Array.IndexOf(args, "--game");
        if (game >= 0 && game + 1 < args.Length)
        {
            int frames = Array.IndexOf(args, "--frames") is int f and >= 0 && f + 1 < args.Length ? int.Parse(args[f + 1], System.Globalization.CultureInfo.InvariantCulture) : 2400;
            int compare = Array.IndexOf(args, "--compare");
            return GameQualityRun.Run(args[game + 1], frames, options, compare >= 0 && compare + 1 < args.Length ? args[compare + 1] : null,
                Array.IndexOf(args, "--merge-turns") >= 0);
        }
        var runtime = new Runtime();
        using var host = new DesktopHost(runtime, options);
        // --stats: the game's frame summary of the engine's frames as well (what each frame's drawing held).
        if (Array.IndexOf(args, "--stats") >= 0) host.summary = new FrameSummary();
        host.Open();
        SetTargetFPS(0);
        bool quality = Array.IndexOf(args, "--quality") >= 0;
        bool shadows = quality || Array.IndexOf(args, "--shadows") >= 0;
        host.renderer.smoothing = Array.IndexOf(args, "--smoothing") >= 0;
        host.renderer.mergeMeshes = Array.IndexOf(args, "--one-by-one") < 0;
        BuildEngineScene(shadows);
        if (quality)
        {
            QualityRun.Run(host);
            runtime.Shutdown();
            return 0;
        }

        if (args.Length > 0 && args[0] == "--alloc")
        {
            host.RunFrames(200);
            for (int k = 0; k < 3; k++)
            {
                BeginDrawing();
                host.renderer.frameOpen = true;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                host.renderer.Draw();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                runtime.Tick(1f / 60f);
                long b2 = GC.GetAllocatedBytesForCurrentThread();
                host.renderer.frameOpen = false;
                EndDrawing();
                Console.WriteLine($"draw {b1 - b0} B, tick incl draw {b2 - b1} B");
            }
            return 0;
        }
        // "--rounds N" takes turns N times with as many frames in all: a machine whose load
        // changes from minute to minute then weighs on both loops alike.
        int rounds = Array.IndexOf(args, "--rounds") is int r and >= 0 && r + 1 < args.Length ? Math.Max(2, int.Parse(args[r + 1], System.Globalization.CultureInfo.InvariantCulture)) : 2;
        int turnFrames = 2 * Frames / rounds, warmup = Math.Max(30, 2 * Warmup / rounds);
        var plain = new List<double>(2 * Frames);
        var engine = new List<double>(2 * Frames);
        var renderCpu = new List<double>(2 * Frames);
        long allocated = 0;
        // "--whole-map": each round also draws the shadow map's whole square, as before it was cut to the view.
        bool wholeMap = Array.IndexOf(args, "--whole-map") >= 0;
        var whole = new List<double>(2 * Frames);
        for (int round = 0; round < rounds; round++)
        {
            if (wholeMap)
            {
                host.renderer.fitShadowMap = false;
                host.RunFrames(warmup);
                var w = new Stopwatch();
                for (int i = 0; i < turnFrames; i++)
                {
                    w.Restart();
                    host.RunFrames(1);
                    whole.Add(w.Elapsed.TotalMilliseconds);
                }
                host.renderer.fitShadowMap = true;
            }
            plain.AddRange(PlainLoop.Run(warmup, turnFrames));
            host.RunFrames(warmup);
            var watch = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < turnFrames; i++)
            {
                watch.Restart();
                host.RunFrames(1);
                engine.Add(watch.Elapsed.TotalMilliseconds);
                renderCpu.Add(host.renderer.renderMilliseconds);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        int live = 0;
        foreach (var s in ParticleSystem.active) live += s.particleCount;
        var registry = RenderRegistry.Current;
        Console.WriteLine($"scene: {(shadows ? "shadows on, " : "")}{(host.renderer.smoothing ? "smoothing on, " : "")}{registry.enabledRenderers.Count} mesh renderers, {BenchScene.Texts} UI texts, {live} live particles, {Screen.width}x{Screen.height}");
        Report("plain raylib", plain);
        Report("engine", engine);
        Console.WriteLine($"engine render stage (CPU side of drawing): median {Median(renderCpu):0.00} ms");
        Console.WriteLine($"ratio engine/plain (median): {Median(engine) / Median(plain):0.00}");
        if (wholeMap) Console.WriteLine($"engine with the whole shadow map: median {Median(whole):0.00} ms, ratio to plain {Median(whole) / Median(plain):0.00}, fitted/whole {Median(engine) / Median(whole):0.00}");
        Console.WriteLine($"engine draw calls per frame: {host.renderer.drawCalls}");
        Console.WriteLine($"engine bytes allocated per frame: {(double)allocated / (rounds * turnFrames):0.#}");
        Console.WriteLine($"peak resident memory: {PeakResidentMegabytes()} MB");
        if (host.summary != null) Console.WriteLine(host.summary.Format());
        runtime.Shutdown();
        return 0;
    }

    private static void BuildEngineScene(bool shadows)
    {
        var sky = new SkyMaterial { topColor = new Color(0.22f, 0.52f, 0.95f), horizonColor = new Color(0.86f, 0.93f, 1f) };
        RenderSettings.skybox = sky;
        RenderSettings.RecomputeEnvironment();
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 150f;

        var cam = new GameObject("cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = BenchScene.cameraPosition;
        cam.transform.LookAt(BenchScene.cameraTarget);
        var sun = new GameObject("sun");
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().shadows = shadows;

        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().mesh = MeshBuilder.Plane(400f, 400f);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("ground") { color = new Color(0.42f, 0.66f, 0.36f) };
        var box = MeshBuilder.Box(new Vector3(BenchScene.CubeSize, BenchScene.CubeSize, BenchScene.CubeSize));
        var cubes = new GameObject("cubes");
        for (int i = 0; i < BenchScene.Cubes; i++)
        {
            var go = new GameObject("cube", cubes.transform);
            go.transform.localPosition = BenchScene.CubePosition(i);
            go.AddComponent<MeshFilter>().mesh = box;
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material("cube") { color = BenchScene.CubeColor(i) };
            go.AddComponent<Spinner>().index = i;
        }

        var fx = new GameObject("fx");
        fx.transform.position = new Vector3(0f, 1.5f, 6f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.maxParticles = BenchScene.Particles;
        ps.rateOverTime = 120f;
        ps.startLifetime = 2f;
        ps.startSpeed = 1.5f;
        ps.startSize = 0.4f;
        ps.startColor = new Color(1f, 0.8f, 0.5f, 0.8f);

        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (int i = 0; i < BenchScene.Texts; i++)
        {
            var go = new GameObject("label", canvas.transform);
            var rect = go.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
            rect.anchoredPosition = new Vector2(40 + (i % 4) * 260, -80 - (i / 4) * 180);
            rect.sizeDelta = new Vector2(250f, 60f);
            var text = go.AddComponent<Text>();
            text.text = $"LABEL {i:00}";
            text.fontSize = 44;
        }
    }

    private static void Report(string name, List<double> times) =>
        Console.WriteLine($"{name}: median {Median(times):0.00} ms, p95 {Percentile(times, 0.95):0.00} ms, p99 {Percentile(times, 0.99):0.00} ms ({Percentile(times, 0.99) / Median(times):0.00} x the median) over {times.Count} frames");

    internal static double Median(List<double> times) => Percentile(times, 0.5);

    internal static double Percentile(List<double> times, double q)
    {
        var sorted = new List<double>(times);
        sorted.Sort();
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Round(q * (sorted.Count - 1)))];
    }

    // Only Linux reports the peak resident size this way; elsewhere the figure is left out (-1).
    private static long PeakResidentMegabytes()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        foreach (var line in File.ReadAllLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) / 1024;
        return -1;
    }
}
