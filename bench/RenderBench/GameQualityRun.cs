using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Publisher;
using Engine.Raylib;
using Game.Bot;
using Game.Core;
using Game.Scenes;
using static Raylib_cs.Raylib;

namespace RenderBench;

/// <summary>
/// The quality switches on the real game: a level played by the bot in the window, the four
/// settings taking turns every <see cref="Block"/> frames in the one run, so that the level's
/// moments and a busy machine weigh on each setting alike. The first frames of a turn are left
/// out (switching smoothing on makes its picture anew).
/// </summary>
public static class GameQualityRun
{
    private const int Block = 30;
    private const int SettleFrames = 2;
    private const int Warmup = 240;

    private static readonly (string name, bool shadows, bool smoothing, bool merge)[] qualities =
        Array.ConvertAll(QualityRun.settings, q => (q.name, q.shadows, q.smoothing, true));

    // High quality drawn one mesh at a time against merged.
    private static readonly (string name, bool shadows, bool smoothing, bool merge)[] merging =
        [("one-by-one", true, true, false), ("merged", true, true, true)];

    /// <summary><paramref name="what"/> is a main level number, "bonus" or "sniper".</summary>
    /// <param name="compareDir">If set: after <paramref name="frames"/> frames of play, the same frozen frame is saved there
    /// drawn merged and drawn one mesh at a time (WHAT-merged.png, WHAT-single.png), and nothing is timed.</param>
    /// <param name="mergeTurns">Time high quality drawn one mesh at a time against merged instead of the four qualities.</param>
    public static int Run(string what, int frames, DesktopOptions options, string? compareDir = null, bool mergeTurns = false)
    {
        var settings = mergeTurns ? merging : qualities;
        var data = Directory.CreateTempSubdirectory("fireline-render-bench-").FullName;
        try
        {
            Settings.Open(new SettingsStore(Path.Combine(data, "settings.json")));
            GameScenes.Register();
            var runtime = new Runtime();
            GameLayers.Register();
            PublisherSdk.reportPath = Path.Combine(data, "publisher-reports.jsonl");
            PublisherSdk.instantAds = true;
            using var host = new DesktopHost(runtime, options);
            if (!host.Open()) return 1;
            SetTargetFPS(0);
            int level = int.TryParse(what, out int n) ? n : 1;
            using var bot = new AutoplayBot(AutoplayMode.Enemies, level, level);
            InputModule.current.source = bot;
            if (what is "bonus" or "sniper") GoOnTo(what == "bonus" ? SceneIndex.BonusLevel_Zombie : SceneIndex.MiniGame_Sniper);
            SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
            host.RunFrames(Warmup);
            if (compareDir != null)
            {
                host.RunFrames(frames);
                Directory.CreateDirectory(compareDir);
                int merged = SaveFrozenFrame(host, Path.Combine(compareDir, what + "-merged.png"));
                host.renderer.mergeMeshes = false;
                int single = SaveFrozenFrame(host, Path.Combine(compareDir, what + "-single.png"));
                Console.WriteLine($"{what}: {merged} draw calls merged, {single} one by one");
                runtime.Shutdown();
                return 0;
            }

            var times = new List<double>[settings.Length];
            var renders = new List<double>[settings.Length];
            for (int k = 0; k < settings.Length; k++)
            {
                times[k] = new List<double>(frames / settings.Length + Block);
                renders[k] = new List<double>(frames / settings.Length + Block);
            }
            var watch = new Stopwatch();
            var allocated = new long[settings.Length];
            var draws = new List<double>[settings.Length];
            for (int k = 0; k < settings.Length; k++) draws[k] = new List<double>();
            for (int i = 0; i < frames; i++)
            {
                int k = i / Block % settings.Length;
                host.renderer.shadows = settings[k].shadows;
                host.renderer.smoothing = settings[k].smoothing;
                host.renderer.mergeMeshes = settings[k].merge;
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                host.RunFrames(1);
                double ms = watch.Elapsed.TotalMilliseconds;
                if (i % Block < SettleFrames) continue;
                allocated[k] += GC.GetAllocatedBytesForCurrentThread() - before;
                times[k].Add(ms);
                renders[k].Add(host.renderer.renderMilliseconds);
                draws[k].Add(host.renderer.drawCalls);
            }
            double low = RenderHarness.Median(times[0]);
            Console.Write($"{what,-7} {Screen.width}x{Screen.height}");
            for (int k = 0; k < settings.Length; k++)
                Console.Write($"  {settings[k].name} {RenderHarness.Median(times[k]):0.00} ms ({RenderHarness.Median(times[k]) / low:0.00}x, render {RenderHarness.Median(renders[k]):0.00}, p99 {RenderHarness.Percentile(times[k], 0.99):0.00}, draws {RenderHarness.Median(draws[k]):0}, {(double)allocated[k] / times[k].Count:0} B)");
            Console.WriteLine();
            runtime.Shutdown();
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // A leftover under the temporary folder does no harm.
            }
        }
    }

    /// <summary>Draws the scene as it stands a few times without ticking it, saves the last picture and returns its draw calls.</summary>
    private static int SaveFrozenFrame(DesktopHost host, string path)
    {
        for (int k = 0; k < 3; k++)
        {
            BeginDrawing();
            host.renderer.frameOpen = true;
            host.renderer.Draw();
            host.renderer.frameOpen = false;
            if (k == 2)
            {
                var image = LoadImageFromScreen();
                ExportImage(image, path);
                UnloadImage(image);
            }
            EndDrawing();
        }
        return host.renderer.drawCalls;
    }

    /// <summary>Once the main game is up, asks the level manager for <paramref name="target"/>, as the game's own buttons do.</summary>
    private static void GoOnTo(SceneIndex target)
    {
        Action<Scene>? hop = null;
        hop = scene =>
        {
            if (scene.buildIndex != (int)SceneIndex.MainGame) return;
            SceneManager.sceneLoaded -= hop;
            EventManager.Fire_loadLevel(target);
        };
        SceneManager.sceneLoaded += hop;
    }
}
