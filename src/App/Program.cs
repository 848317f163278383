using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Game.Content;

namespace App;

/// <summary>Starts Fireline: reads the command line, opens the progress store, loads the first scene and runs frames.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"fireline: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        var dataFolder = DataFolder.Resolve(options.dataDir);
        Settings.Open(new SettingsStore(Path.Combine(dataFolder, "settings.json")));
        GameScenes.Register();

        if (!options.headless)
            Console.Error.WriteLine("fireline: this build has no window yet; running headless (Ctrl+C stops)");

        var runtime = new Runtime();
        SceneManager.sceneLoaded += scene => Console.WriteLine($"scene {scene.buildIndex} {scene.name}");
        SceneManager.LoadSceneAsync((int)Game.Flow.SceneIndex.Intro);
        return RunHeadless(runtime, options);
    }

    /// <summary>
    /// Frames of 1/60 s of game time. With a frame limit they run as fast as they can; without one
    /// they keep pace with the clock until the process is asked to stop.
    /// </summary>
    private static int RunHeadless(Runtime runtime, LaunchOptions options)
    {
        const float frame = 1f / 60f;
        bool paced = options.frames < 0;
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        var clock = Stopwatch.StartNew();
        for (int n = 0; options.frames < 0 || n < options.frames; n++)
        {
            if (stop.IsSet || Application.quitRequested) break;
            runtime.Tick(frame);
            if (paced)
            {
                var ahead = TimeSpan.FromSeconds((n + 1) * (double)frame) - clock.Elapsed;
                if (ahead > TimeSpan.Zero) stop.Wait(ahead);
            }
        }
        runtime.Shutdown();
        return 0;
    }
}
