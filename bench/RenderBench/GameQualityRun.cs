using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Raylib;
using Game.Bot;
using Game.Content;
using Game.Core;
using Game.Flow;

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

    private static readonly (string name, bool shadows, bool smoothing)[] settings = QualityRun.settings;

    /// <summary><paramref name="what"/> is a main level number, "bonus" or "sniper".</summary>
    public static int Run(string what, int frames, DesktopOptions options)
    {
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
            Raylib_cs.Raylib.SetTargetFPS(0);
            int level = int.TryParse(what, out int n) ? n : 1;
            using var bot = new AutoplayBot(AutoplayMode.Enemies, level, level);
            InputModule.current.source = bot;
            if (what is "bonus" or "sniper") GoOnTo(what == "bonus" ? SceneIndex.BonusLevel_Zombie : SceneIndex.MiniGame_Sniper);
            SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
            host.RunFrames(Warmup);

            var times = new List<double>[settings.Length];
            var renders = new List<double>[settings.Length];
            for (int k = 0; k < settings.Length; k++)
            {
                times[k] = new List<double>(frames / settings.Length + Block);
                renders[k] = new List<double>(frames / settings.Length + Block);
            }
            var watch = new Stopwatch();
            var allocated = new long[settings.Length];
            for (int i = 0; i < frames; i++)
            {
                int k = i / Block % settings.Length;
                host.renderer.shadows = settings[k].shadows;
                host.renderer.smoothing = settings[k].smoothing;
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                host.RunFrames(1);
                double ms = watch.Elapsed.TotalMilliseconds;
                if (i % Block < SettleFrames) continue;
                allocated[k] += GC.GetAllocatedBytesForCurrentThread() - before;
                times[k].Add(ms);
                renders[k].Add(host.renderer.renderMilliseconds);
            }
            double low = RenderHarness.Median(times[0]);
            Console.Write($"{what,-7} {Screen.width}x{Screen.height}");
            for (int k = 0; k < settings.Length; k++)
                Console.Write($"  {settings[k].name} {RenderHarness.Median(times[k]):0.00} ms ({RenderHarness.Median(times[k]) / low:0.00}x, render {RenderHarness.Median(renders[k]):0.00}, {(double)allocated[k] / times[k].Count:0} B)");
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
