using System;
using System.Diagnostics;
using System.IO;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Publisher;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The window's life: opening it with the renderer, input and audio, its letterbox, pacing, screenshots and closing.</summary>
public sealed partial class DesktopHost
{
    /// <summary>
    /// Starts, on a background thread, the work a window's first frame waits for that needs no
    /// window yet (drawing the font's glyphs), so that it runs while the program starts up.
    /// </summary>
    public static void PrepareAhead(string? fontPath = null)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        FontRaster.PrepareAhead(fontPath ?? TextDrawer.DefaultPath);
    }

    /// <summary>raylib needs an X display (or XWayland) on Linux; without one opening a window kills the process.</summary>
    public static bool HasDisplay() => HasDisplay(HostSystem.os, Environment.GetEnvironmentVariable);

    /// <summary>Whether a window can open on <paramref name="os"/> with these environment variables.</summary>
    public static bool HasDisplay(HostOs os, Func<string, string?> variable) =>
        !HostSystem.NeedsDisplayServer(os)
        || !string.IsNullOrEmpty(variable("DISPLAY"))
        || !string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage =
        "fireline: a display is needed to open the window; run with --headless, or under xvfb-run";

    public const string WindowRefusedMessage =
        "fireline: the display refused to open the window (is it still there, with OpenGL 3.3?); run with --headless, or under xvfb-run";

    /// <summary>Opens the window, the renderer, input and audio. False (with one line on stderr) when there is no display or it refuses the window.</summary>
    public bool Open()
    {
        if (open) return true;
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return false;
        }
        if (!X11DisplayProbe.DisplayAnswers())
        {
            Console.Error.WriteLine(WindowRefusedMessage);
            return false;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        // No vsync at first (the player's option may turn it on once the window is open): a swap
        // that waits for the display is a stretch in which no event is polled, and a quick click
        // inside it would be lost.
        SetConfigFlags(ConfigFlags.ResizableWindow | InactiveFlags());
        // Opened at a size any window system takes; a larger one asked for is bounded by the screen below.
        InitWindow(Math.Clamp(options.windowWidth, 90, SafeOpenSide), Math.Clamp(options.windowHeight, 160, SafeOpenSide), options.title);
        if (!IsWindowReady())
        {
            // A display that is named but refuses the window (gone, or no OpenGL): without this
            // check every later call fails quietly and the frame loop never ends.
            Console.Error.WriteLine(WindowRefusedMessage);
            return false;
        }
        ApplyIcon();
        // raylib keeps the flags of a window closed earlier in the process (tests open many).
        if (!options.pauseWhenInactive) ClearWindowState(ConfigFlags.AlwaysRunWindow);
        // Placed before its first frame is drawn. (Opening it hidden would be smoother, but raylib
        // keeps that flag for every later window of the process.)
        if (options.rememberWindow) PlaceWindow();
        else BoundAskedSize();
        SetExitKey(KeyboardKey.Null); // Esc pauses instead of closing
        SetWindowMinSize(90, 160);
        // The host paces frames itself (see WaitForSlot); raylib's own limiter sleeps without polling.
        SetTargetFPS(0);
        open = true;

        frameWait = new WindowWait(Stopwatch.StartNew(), input);
        fence = GlFence.Load();
        renderer.Load(options.fontPath);
        renderer.pollInput = input;
        renderer.fence = fence;
        renderer.fenceWait = frameWait;
        // Ahead of the renderer: the window's events are polled once more between the frame's logic and its drawing.
        runtime.AddModule(new InputPoll(input));
        runtime.AddModule(renderer);
        var module = InputModule.current;
        module.source = input;
        module.keySource = input;

        audio = RaylibAudioDevice.Open();
        if (audio != null) AudioDevice.current = audio;
        ApplyOptions(opening: true);
        OptionsScreen.opener = OpenOptionsFromGame;
        UpdateLetterbox();
        return true;
    }

    private void UpdateLetterbox()
    {
        var lb = new Letterbox(GetScreenWidth(), GetScreenHeight());
        renderer.letterbox = lb;
        input.letterbox = lb;
        Screen.width = lb.width;
        Screen.height = lb.height;
    }

    /// <summary>
    /// Waits out the rest of the frame's slot at Application.targetFrameRate, polling the window's
    /// events meanwhile; never with --uncapped. With vsync on, a swap that has waited for the
    /// display mostly leaves nothing to wait for, and a late frame never makes the next ones rush.
    /// </summary>
    private void WaitForSlot()
    {
        if (pacer == null) return;
        int wanted = options.uncapped ? 0 : Math.Max(Application.targetFrameRate, 0);
        if (wanted != appliedFrameRate)
        {
            appliedFrameRate = wanted;
            pacer.Reset();
        }
        if (replay != null && !options.uncapped && !paused)
        {
            pacer.Wait(replay.delta);
            return;
        }
        if (wanted == 0) return;
        pacer.Wait(1.0 / wanted);
    }

    /// <summary>Reads back the finished frame (flushing raylib's batch first) and writes it as a PNG.</summary>
    private static void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = ReadFramebuffer();
            bool ok = ExportImage(image, full);
            UnloadImage(image);
            if (ok) Log.Info($"screenshot saved to {full}");
            else Log.Warning($"could not write the screenshot {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"could not write the screenshot {path}: {e.Message}");
        }
    }

    /// <summary>
    /// The frame as drawn, at the framebuffer's own size. raylib's LoadImageFromScreen multiplies the
    /// window's size by the desktop's scale, which on a scaled desktop (150 %, 200 %) reads past the
    /// framebuffer and puts the frame in a corner of a larger image.
    /// </summary>
    private static unsafe Image ReadFramebuffer()
    {
        int width = GetRenderWidth(), height = GetRenderHeight();
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height), // flipped to top-down already; UnloadImage frees it
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>Frees the GPU and audio resources and closes the window.</summary>
    public void Dispose()
    {
        if (!open) return;
        SaveWindowPlaceAtExit();
        open = false;
        if (OptionsScreen.opener == OpenOptionsFromGame) OptionsScreen.opener = null;
        renderer.Unload();
        if (audio != null)
        {
            if (AudioDevice.current == audio) AudioDevice.current = SilentAudioDevice.instance;
            audio.Close();
            audio = null;
        }
        CloseWindow();
    }
}
