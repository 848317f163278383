using System;
using Engine.Core;
using Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The window's size and place: fitted to the monitor at first, then remembered across runs in the settings store.</summary>
public sealed partial class DesktopHost
{
    internal const string WindowWidthKey = "windowWidth", WindowHeightKey = "windowHeight", WindowXKey = "windowX", WindowYKey = "windowY";

    // A drag or a resize changes the window every frame: save once it has stayed put this long.
    private const int SteadyFramesBeforeSave = 30;

    private WindowRect seenPlace, savedPlace;
    private int steadyFrames;

    // The largest side a window opens at before it is placed: X aborts on a window of 32767 pixels.
    private const int SafeOpenSide = 4096;

    private static WindowRect Monitor(int i)
    {
        var at = GetMonitorPosition(i);
        return new WindowRect((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i));
    }

    /// <summary>A run that does not place its window (tests, benchmarks) still gets no window larger than its screen.</summary>
    private void BoundAskedSize()
    {
        int count = GetMonitorCount();
        if (count == 0) return;
        var monitor = Monitor(Math.Clamp(GetCurrentMonitor(), 0, count - 1));
        var (width, height) = WindowPlacement.Bound((options.windowWidth, options.windowHeight), monitor);
        if (width == options.windowWidth && height == options.windowHeight) return;
        TellBounded(monitor, width, height);
        SetWindowSize(width, height);
    }

    private void TellBounded(WindowRect monitor, int width, int height) =>
        Log.Warning($"the window of {options.windowWidth}x{options.windowHeight} asked for is larger than the screen ({monitor.width}x{monitor.height}); it opens at {width}x{height}");

    /// <summary>Sizes and places the new window from the command line, the last run or the monitor.</summary>
    private void PlaceWindow()
    {
        int count = GetMonitorCount();
        Span<WindowRect> monitors = count <= 16 ? stackalloc WindowRect[count] : new WindowRect[count];
        for (int i = 0; i < count; i++) monitors[i] = Monitor(i);
        WindowRect? remembered = Settings.HasKey(WindowXKey) && Settings.HasKey(WindowYKey)
            ? new WindowRect(Settings.GetInt(WindowXKey), Settings.GetInt(WindowYKey), Settings.GetInt(WindowWidthKey), Settings.GetInt(WindowHeightKey))
            : null;
        var (width, height, x, y) = WindowPlacement.Choose(
            options.windowSizeGiven ? (options.windowWidth, options.windowHeight) : null,
            remembered, monitors, GetCurrentMonitor(), (options.windowWidth, options.windowHeight));
        if (options.windowSizeGiven && count > 0 && (width != options.windowWidth || height != options.windowHeight))
            TellBounded(monitors[Math.Clamp(GetCurrentMonitor(), 0, count - 1)], width, height);
        SetWindowSize(width, height);
        if (x is { } px && y is { } py) SetWindowPosition(px, py);
        savedPlace = seenPlace = remembered ?? default;
    }

    /// <summary>Once a frame: saves the window's size and place once a change has settled.</summary>
    private void TrackWindowPlace()
    {
        if (!options.rememberWindow || !IsPlainWindow()) return;
        var now = CurrentPlace();
        if (now != seenPlace)
        {
            seenPlace = now;
            steadyFrames = 0;
        }
        else if (++steadyFrames == SteadyFramesBeforeSave && now != savedPlace) SavePlace(now);
    }

    /// <summary>At exit: the place as it is now, unless the window is full screen or minimised.</summary>
    private void SaveWindowPlaceAtExit()
    {
        if (!options.rememberWindow || !IsPlainWindow()) return;
        var now = CurrentPlace();
        if (now == savedPlace) return;
        SavePlace(now);
        Settings.SaveIfDirty();
    }

    private void SavePlace(WindowRect place)
    {
        savedPlace = place;
        Settings.SetInt(WindowWidthKey, place.width);
        Settings.SetInt(WindowHeightKey, place.height);
        Settings.SetInt(WindowXKey, place.x);
        Settings.SetInt(WindowYKey, place.y);
    }

    private static WindowRect CurrentPlace()
    {
        var at = GetWindowPosition();
        return new WindowRect((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    // Full screen and maximised are states of their own; the window returns from them to its plain place.
    private static bool IsPlainWindow() =>
        !IsWindowFullscreen() && !IsWindowState(ConfigFlags.BorderlessWindowMode)
        && !IsWindowMinimized() && !IsWindowMaximized() && !IsWindowHidden();
}
