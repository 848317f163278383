using System;
using System.Diagnostics;
using System.IO;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Replay;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Runs a runtime in a desktop window: a portrait window (540 x 960 by default, resizable) whose
/// 9:16 game area is letterboxed with black bars, frames paced by Application.targetFrameRate
/// (by the host itself, polling the window's events while it waits), the mouse, keys and first
/// gamepad as input, raylib audio when a device exists. Esc pauses with a small menu,
/// F11 toggles full screen, F12 saves a screenshot into the data folder. The player's options
/// are applied when the window opens and whenever the options screen changes one.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private readonly Runtime runtime;
    private readonly DesktopOptions options;
    internal HostMenu menu { get; } = new();
    private readonly FrameStats stats = new();
    private bool open;
    private bool paused;
    private bool holdUntilRelease;
    private bool backPending;
    private bool storedFullScreen;
    private int appliedFrameRate = int.MinValue;
    private FramePacer? pacer;
    private WindowWait? frameWait;
    private GlFence? fence;
    private bool f12Pending;
    private bool f9Pending;
    private long hostKeysSeen;
    private readonly Stopwatch testClock = new();

    public DesktopHost(Runtime runtime, DesktopOptions options)
    {
        this.runtime = runtime;
        this.options = options;
    }

    public RaylibRenderer renderer { get; } = new();

    public RaylibInput input { get; } = new();

    /// <summary>A recording to play instead of the player's input; the window then closes when it ends.</summary>
    public ReplayPlayer? replay { get; set; }

    /// <summary>The run's recording, told what the menu does to the game (a reset, the privacy screen).</summary>
    public ReplayRecorder? recorder { get; set; }

    /// <summary>F9: saves the replay of the run so far and returns where (null when it could not).</summary>
    public Func<string?>? saveReplay { get; set; }

    /// <summary>The sound device, or null when none opened (the silent device plays instead).</summary>
    public RaylibAudioDevice? audio { get; private set; }

    /// <summary>Frames presented so far.</summary>
    public int framesPresented { get; private set; }

    /// <summary>Each frame's figures, for a report at exit; null unless asked for (--stats).</summary>
    public FrameSummary? summary { get; set; }

    /// <summary>Called after each presented frame, with the milliseconds since process start.</summary>
    public Action<double>? presented { get; set; }

    /// <summary>Milliseconds from process start to the first presented frame.</summary>
    public double startToFirstFrameMilliseconds { get; private set; }

    /// <summary>The exit code of a run whose window could not be opened (no display, or one that refused it).</summary>
    public const int NoWindowExitCode = 3;

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public int Run()
    {
        if (!Open()) return NoWindowExitCode;
        var clock = Stopwatch.StartNew();
        pacer = new FramePacer(frameWait!);
        double last = 0;
        while (!WindowShouldClose() && !Application.quitRequested)
        {
            if (options.frames >= 0 && framesPresented >= options.frames) break;
            double now = clock.Elapsed.TotalSeconds;
            float delta = options.frames >= 0 || framesPresented == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            // A replay runs on the recorded deltas, paced to them, and ends with the recording.
            if (replay != null && !paused && !replay.NextFrame(out delta)) break;
            Frame(delta, clock);
        }
        pacer = null;
        return 0;
    }

    /// <summary>Runs exactly <paramref name="frames"/> frames of 1/60 s (tests).</summary>
    public void RunFrames(int frames, string? screenshotOfLast = null)
    {
        if (!Open()) throw new InvalidOperationException(HasDisplay() ? WindowRefusedMessage : NoDisplayMessage);
        testClock.Start();
        for (int i = 0; i < frames; i++) Frame(1f / 60f, testClock, i == frames - 1 ? screenshotOfLast : null);
    }

    private void Frame(float delta, Stopwatch clock, string? screenshot = null)
    {
        double frameStart = clock.Elapsed.TotalMilliseconds;
        int collections = GC.CollectionCount(0);
        // Polled before the host's keys look at the queue: every event passes them once before the game takes it.
        input.PollEvents();
        HandleHostKeys();
        PauseWhenInactive();
        HoldSoundWhilePaused();
        TrackWindowPlace();
        UpdateLetterbox();

        BeginDrawing();
        ClearBackground(Color.Black);
        renderer.frameOpen = true;
        double simMs;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (!paused)
        {
            // After the menu closes, the click that closed it must not reach the game.
            if (holdUntilRelease && !input.pointerHeld) holdUntilRelease = false;
            input.suppressed = holdUntilRelease;
            double t0 = clock.Elapsed.TotalMilliseconds;
            runtime.Tick(delta);
            simMs = clock.Elapsed.TotalMilliseconds - t0 - renderer.renderMilliseconds;
            summary?.stages.Add(runtime.stages.last);
        }
        else
        {
            renderer.Draw();
            simMs = 0;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        renderer.frameOpen = false;
        audio?.Update();

        if (paused) UpdateMenu();
        if (options.stats) DrawStats();
        bool last = options.frames >= 0 && framesPresented == options.frames - 1;
        string? path = screenshot ?? (last ? options.screenshotPath : null);
        if (path != null) SaveScreenshot(path);
        if (f9Pending)
        {
            f9Pending = false;
            SaveReplay();
        }
        DrawNotice();
        if (f12Pending)
        {
            f12Pending = false;
            var folder = options.dataFolder ?? DataFolder.Resolve(null);
            SaveScreenshot(Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
        }
        if (fence != null)
        {
            // The rasteriser's work would otherwise all happen inside the swap, unpolled.
            Rlgl.DrawRenderBatchActive();
            fence.FlushAndWait(frameWait!);
        }
        // The swap; then raylib polls the window's events, and what that poll saw must be taken at once.
        EndDrawing();
        input.Pump();
        WaitForSlot();

        if (framesPresented++ == 0)
            startToFirstFrameMilliseconds = SinceProcessStart();
        if (presented != null) presented(SinceProcessStart());
        double frameMs = clock.Elapsed.TotalMilliseconds - frameStart;
        stats.Add(simMs, renderer.renderMilliseconds, frameMs, allocated);
        summary?.Add(frameMs, simMs, renderer.renderMilliseconds, renderer.drawCalls);
        summary?.AddPolls(input.gaps.longest * 1000, input.gaps.beyondSlice * 1000, input.gaps.beyond3ms * 1000);
        summary?.AddWork(renderer.work, GC.CollectionCount(0) - collections, Engine.Content.SceneManager.swappedIn, paused ? null : runtime.stages.last);
        input.gaps.NextFrame();
    }

    // Read once: asking the system for the process every frame would allocate in the frame loop.
    private static readonly DateTime processStart = ReadProcessStart();

    private static DateTime ReadProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime;
    }

    private static double SinceProcessStart() => (DateTime.Now - processStart).TotalMilliseconds;

}
