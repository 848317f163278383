using System;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The window's size and place: fitted to the monitor at first, then remembered across runs in the settings store.</summary>
public sealed partial class DesktopHost
{
    internal const string WindowWidthKey = "windowWidth", WindowHeightKey = "windowHeight", WindowXKey = "windowX", WindowYKey = "windowY";

    // A drag or a resize changes the window every frame: save once it has stayed put this long.
    private const int SteadyFramesBeforeSave = 30;

    private WindowRect seenPlace, savedPlace;
    private int steadyFrames;

    /// <summary>Sizes and places the new window from the command line, the last run or the monitor.</summary>
    private void PlaceWindow()
    {
        int count = Raylib_cs.Raylib.GetMonitorCount();
        Span<WindowRect> monitors = count <= 16 ? stackalloc WindowRect[count] : new WindowRect[count];
        for (int i = 0; i < count; i++)
        {
            var at = Raylib_cs.Raylib.GetMonitorPosition(i);
            monitors[i] = new WindowRect((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i));
        }
        WindowRect? remembered = Settings.HasKey(WindowXKey) && Settings.HasKey(WindowYKey)
            ? new WindowRect(Settings.GetInt(WindowXKey), Settings.GetInt(WindowYKey), Settings.GetInt(WindowWidthKey), Settings.GetInt(WindowHeightKey))
            : null;
        var (width, height, x, y) = WindowPlacement.Choose(
            options.windowSizeGiven ? (options.windowWidth, options.windowHeight) : null,
            remembered, monitors, Raylib_cs.Raylib.GetCurrentMonitor(), (options.windowWidth, options.windowHeight));
        Raylib_cs.Raylib.SetWindowSize(width, height);
        if (x is { } px && y is { } py) Raylib_cs.Raylib.SetWindowPosition(px, py);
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
        var at = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowRect((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    // Full screen and maximised are states of their own; the window returns from them to its plain place.
    private static bool IsPlainWindow() =>
        !Raylib_cs.Raylib.IsWindowFullscreen() && !Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)
        && !Raylib_cs.Raylib.IsWindowMinimized() && !Raylib_cs.Raylib.IsWindowMaximized() && !Raylib_cs.Raylib.IsWindowHidden();
}
