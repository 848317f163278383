using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Publisher;
using Engine.Raylib;
using Engine.Replay;
using Game.Levels;
using Game.Scenes;

namespace App;

/// <summary>Starts Fireline: reads the command line, opens the progress store, loads the first scene and runs frames in a window (or headless).</summary>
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
        if (options.version)
        {
            Console.WriteLine($"fireline {BuildInfo.version}");
            return 0;
        }

        if (options.contentDir != null) Resources.contentRoot = options.contentDir;
        if (options.checkContent) return CheckContent();
        if (options.previewLevel != null) return LevelPreview.Run(options.previewLevel, options.previewFile!);

        // Sounds, pictures and the font's glyphs are made meanwhile, so that the first frames find them ready.
        GameScenes.MakeAssetsAhead();
        if (!options.headless) DesktopHost.PrepareAhead();
        ReplayFile? replay = null;
        bool recordedInWindow = false;
        if (options.replay != null)
        {
            if (!ReplayRun.TryOpen(options, out replay, out options, out recordedInWindow)) return ReplayRun.BadFile;
        }
        // A replay plays in a folder of its own, from the recorded progress.
        var dataFolder = replay != null ? ReplayRun.PrepareFolder(replay) : DataFolder.Resolve(options.dataDir);
        LogFile.Open(dataFolder, header: $"fireline {BuildInfo.version} started {DateTime.Now:yyyy-MM-dd HH:mm:ss}, {BuildInfo.system}, {BuildInfo.runtime}; command line: {string.Join(' ', args)}");
        CrashReport.Install(dataFolder, args);
        int code = CrashExitCode;
        try
        {
            code = Play(options, dataFolder, replay, recordedInWindow);
            return code;
        }
        catch (Exception e)
        {
            CrashReport.Report(e);
            return CrashExitCode;
        }
        finally
        {
            LogFile.Close();
            // Kept after a crash, for the report written into it.
            if (replay != null && code != CrashExitCode) ReplayRun.RemoveFolder(dataFolder);
        }
    }

    /// <summary>The exit code after an error stopped the game (a crash report was written).</summary>
    public const int CrashExitCode = 4;

    private static int Play(LaunchOptions options, string dataFolder, ReplayFile? replay, bool recordedInWindow)
    {
        // Every random draw of the run follows from this one number.
        int seed = options.seed ?? System.Random.Shared.Next();
        Engine.Core.Random.InitState(seed);
        Log.Info($"seed {seed}");
        // Held until the process ends: a second game on the same folder plays on without writing to it.
        using var folderLock = DataFolderLock.Take(dataFolder);
        // The progress the run starts from, as the file holds it, before anything is written back.
        string settingsAtStart = replay == null ? ReplayRun.ReadSettings(dataFolder) : "";
        var store = new SettingsStore(Path.Combine(dataFolder, "settings.json"));
        if (folderLock.inUseElsewhere) store.StopSaving(DataFolderLock.inUseNotice);
        Settings.Open(store);
        PlayerOptions.CheckAll(Settings.store);
        Game.Core.Progress.CheckAll(Settings.store);
        GameScenes.Register();

        // raylib cannot open a window without a display (it would crash): say so and stop.
        if (!options.headless && !DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine(DesktopHost.NoDisplayMessage);
            return DesktopHost.NoWindowExitCode;
        }

        if (!AudioCapture.Open(options)) return 2;
        var runtime = new Runtime();
        CrashDrill.InstallIfAsked(runtime);
        Game.Core.GameLayers.Register();
        ProgressNotice.Enable();
        if (options.watch) LevelWatch.Enable();
        if (!folderLock.inUseElsewhere) PublisherSdk.reportPath = Path.Combine(dataFolder, "publisher-reports.jsonl");
        PublisherSdk.instantAds = options.instantAds;
        // The bot's table is the output of an autoplay run; scene lines would break it up.
        if (!options.autoplay) SceneManager.sceneLoaded += scene => Console.WriteLine($"scene {scene.buildIndex} {scene.name}");
        // A replay adds what the recorded run's window added (and only that), so that it plays the same scenes.
        if (replay != null ? recordedInWindow : !options.headless) SceneManager.sceneLoaded += _ => ShowcaseScene.AddIfSceneHasNoCamera();
        Engine.Replay.StateHash.Register(Game.Core.GameStateHash.instance);
        ReplayRecorder? recorder = null;
        // The window always records, for F9 and for a crash report; headless runs when asked.
        if (replay == null && (options.record != null || !options.headless))
            recorder = ReplayRecorder.Start(runtime, ReplayRun.Header(options, seed, settingsAtStart));
        // A crash report carries the run up to the error.
        if (recorder != null) CrashReport.attachment = stem => recorder.Save(stem + LevelReplays.Extension) ? stem + LevelReplays.Extension : null;
        Action<string>? onRow = replay != null ? ReplayRun.AddReplayedRow : recorder != null ? recorder.AddRow : null;
        var bot = options.autoplay ? AutoplayRun.Install(options, Console.Out, onRow) : null;
        var stageLog = options.stats && options.headless ? RecordStages(runtime) : null;
        if (options.scene is { } target) GoOnTo(target);
        SceneManager.LoadSceneAsync((int)Game.Core.SceneIndex.Intro);
        if (replay != null)
        {
            if (options.headless) return PlayBack(runtime, replay, bot);
        }
        else if (options.headless && recorder != null) recorder.Attach(Engine.Input.InputModule.current);
        if (bot != null && options.headless)
        {
            int played = AutoplayRun.RunHeadless(runtime, bot, options);
            AudioCapture.Close();
            if (stageLog != null) Console.WriteLine(stageLog.Report());
            SaveRecording(recorder, options);
            return played;
        }
        int code = options.headless ? RunHeadless(runtime, options) : RunWindow(runtime, options, dataFolder, bot, recorder, replay);
        AudioCapture.Close();
        if (stageLog != null) Console.WriteLine(stageLog.Report());
        SaveRecording(recorder, options);
        if (replay != null) return code;
        return bot != null && code == 0 ? AutoplayRun.ExitCode(bot, Console.Out) : code;
    }

    /// <summary>Keeps every frame's stage times after a warm-up (the latest 65,536 frames), for the summary a headless --stats run prints at exit.</summary>
    private static FrameTimingWindow RecordStages(Runtime runtime)
    {
        var log = new FrameTimingWindow(1 << 16, warmupFrames: 120);
        runtime.stages.frameTimed += timings => log.Add(timings);
        return log;
    }

    /// <summary>Plays <paramref name="replay"/> headless, with the bot that made it following along, and gives its verdict.</summary>
    private static int PlayBack(Runtime runtime, ReplayFile replay, Game.Bot.AutoplayBot? bot)
    {
        var player = ReplayPlayer.Start(runtime, replay);
        player.follower = bot;
        ReplayRun.RunHeadless(runtime, player);
        runtime.Shutdown();
        AudioCapture.Close();
        return Verdict(player, replay, bot);
    }

    private static int Verdict(ReplayPlayer player, ReplayFile replay, Game.Bot.AutoplayBot? bot)
    {
        // The bot's own checks judge a run, not its replay; this closes its watch.
        if (bot != null) AutoplayRun.ExitCode(bot, TextWriter.Null);
        return ReplayRun.Verdict(player, replay, Console.Out);
    }

    /// <summary>With --record: writes the run and says where, with its final state hash.</summary>
    private static void SaveRecording(ReplayRecorder? recorder, LaunchOptions options)
    {
        if (recorder == null || options.record == null) return;
        if (recorder.Save(options.record))
        {
            long bytes = new FileInfo(options.record).Length;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"recorded {recorder.frameCount} frames, {recorder.seconds:0.0} s, {bytes} bytes ({bytes / 1024.0 / Math.Max(recorder.seconds / 60, 1e-9):0.0} KB a minute) to {options.record}; state hash {recorder.hash:x16}"));
        }
    }

    /// <summary>Once the main game is up, asks the level manager for <paramref name="target"/>, as the game's own buttons do.</summary>
    private static void GoOnTo(Game.Core.SceneIndex target)
    {
        Action<Scene>? hop = null;
        hop = scene =>
        {
            if (scene.buildIndex != (int)Game.Core.SceneIndex.MainGame) return;
            SceneManager.sceneLoaded -= hop;
            Game.Core.EventManager.Fire_loadLevel(target);
        };
        SceneManager.sceneLoaded += hop;
    }

    /// <summary>Checks every level file and template and lists the problems; 0 only when there are none.</summary>
    private static int CheckContent()
    {
        var runtime = ContentRuntime();
        int code = ContentCheck.RunAndPrint(Console.Out);
        runtime.Shutdown();
        return code;
    }

    /// <summary>A runtime with the layers and the content registered, for the tools that read content without playing.</summary>
    internal static Runtime ContentRuntime()
    {
        var runtime = new Runtime();
        Game.Core.GameLayers.Register();
        GameScenes.Register();
        return runtime;
    }

    private static int RunWindow(Runtime runtime, LaunchOptions options, string dataFolder, Game.Bot.AutoplayBot? bot, ReplayRecorder? recorder, ReplayFile? replay)
    {
        var desktop = new DesktopOptions
        {
            windowWidth = options.windowWidth,
            windowHeight = options.windowHeight,
            windowSizeGiven = options.windowGiven,
            // Runs for measuring or for the bot keep the window they were given and leave the player's alone.
            rememberWindow = PlayedByAPerson(options),
            pauseWhenInactive = PlayedByAPerson(options),
            fullscreen = options.fullscreen,
            frames = options.frames,
            screenshotPath = options.screenshot,
            stats = options.stats,
            uncapped = options.uncapped,
            smoothing = options.smoothing,
            shadows = options.shadows,
            dataFolder = dataFolder,
        };
        using var host = new DesktopHost(runtime, desktop);
        if (!host.Open()) return DesktopHost.NoWindowExitCode;
        // The window installs the mouse when it opens; the bot takes its place after that.
        if (bot != null) Engine.Input.InputModule.current.source = bot;
        ReplayPlayer? player = null;
        if (replay != null)
        {
            player = ReplayPlayer.Start(runtime, replay);
            player.follower = bot;
            host.replay = player;
        }
        else if (recorder != null)
        {
            recorder.Attach(Engine.Input.InputModule.current);
            host.saveReplay = () => LevelReplays.Save(recorder, dataFolder);
            host.recorder = recorder;
        }
        double startPanelReady = -1;
        if (options.stats)
        {
            host.summary = new FrameSummary();
            // The start panel takes a tap from the first frame it is drawn in.
            host.presented = sinceStart =>
            {
                if (startPanelReady < 0 && EngineObject.FindObjectOfType<Game.Flow.StartPanel>() != null) startPanelReady = sinceStart;
            };
        }
        int code;
        try
        {
            code = host.Run();
        }
        catch (Exception e)
        {
            // Shown in the window while it still draws; the report is written first in case it does not.
            string? report = CrashReport.Report(e);
            host.ShowCrash(e, report, options.frames >= 0);
            return CrashExitCode;
        }
        if (player != null)
        {
            runtime.Shutdown();
            return Verdict(player, replay!, bot);
        }
        if (options.stats)
        {
            Console.WriteLine($"first frame {host.startToFirstFrameMilliseconds:0} ms after process start; start panel ready at {startPanelReady:0} ms; {host.framesPresented} frames");
            Console.WriteLine(host.summary!.Format());
        }
        runtime.Shutdown();
        return code;
    }

    private static bool PlayedByAPerson(LaunchOptions options) => options.frames < 0 && !options.autoplay && !options.uncapped;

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
            AudioCapture.Advance(frame);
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
