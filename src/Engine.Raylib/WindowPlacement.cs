using System;

namespace Engine.Raylib;

/// <summary>
/// Where the first window goes and how big it is: the size asked for on the command line, else
/// the size and place remembered from the last run, else 90 % of the monitor's height at 9:16,
/// centred. A remembered place whose top edge lies on no monitor any more (a monitor unplugged,
/// the layout changed) is dropped, so the window never opens where nobody can reach it.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>Share of the monitor's height (and at most its width) that the fitted window takes.</summary>
    public const float Fill = 0.9f;

    /// <summary>The smallest window the game opens; also raylib's minimum size for it.</summary>
    public const int MinWidth = 90, MinHeight = 160;

    // A window counts as reachable when this much of its top edge (where the title bar is) is on a monitor.
    private const int GripWidth = 80, GripHeight = 24;

    /// <param name="asked">A size given on the command line, or null.</param>
    /// <param name="remembered">The last run's window, or null; its size counts only without <paramref name="asked"/>.</param>
    /// <param name="monitors">Every monitor's area; none known (0 entries) keeps the asked or remembered size, or the default.</param>
    /// <param name="current">The monitor the window opens on when it has no reachable place of its own.</param>
    /// <param name="fallback">The size to use when there is no monitor to fit.</param>
    /// <returns>The window's size and place; a null place leaves it to the system.</returns>
    public static (int width, int height, int? x, int? y) Choose(
        (int width, int height)? asked, WindowRect? remembered, ReadOnlySpan<WindowRect> monitors, int current, (int width, int height) fallback)
    {
        if (monitors.Length == 0)
        {
            var size = asked ?? (remembered is { } r ? (r.width, r.height) : fallback);
            return (Math.Max(size.width, MinWidth), Math.Max(size.height, MinHeight), null, null);
        }
        var monitor = monitors[Math.Clamp(current, 0, monitors.Length - 1)];
        int width, height;
        if (asked is { } a) (width, height) = Bound(a, monitor);
        else if (remembered is { } r && r.width >= MinWidth && r.height >= MinHeight) (width, height) = (r.width, r.height);
        else (width, height) = Fit(monitor);

        if (remembered is { } place)
        {
            var at = new WindowRect(place.x, place.y, width, height);
            int on = MonitorOf(at, monitors);
            // A remembered window bigger than the monitor it is on now (a smaller screen) is fitted again.
            if (on >= 0 && asked == null && (width > monitors[on].width || height > monitors[on].height))
            {
                (width, height) = Fit(monitors[on]);
                return (width, height, Centre(monitors[on].x, monitors[on].width, width), Centre(monitors[on].y, monitors[on].height, height));
            }
            if (on >= 0) return (width, height, place.x, place.y);
        }
        return (width, height, Centre(monitor.x, monitor.width, width), Centre(monitor.y, monitor.height, height));
    }

    /// <summary>
    /// A size asked for, bounded by the monitor: the window system refuses or aborts on windows far
    /// beyond any screen (--window 32767x32767 ended the process in the X library).
    /// </summary>
    public static (int width, int height) Bound((int width, int height) asked, WindowRect monitor) =>
        (Math.Clamp(asked.width, MinWidth, Math.Max(monitor.width, MinWidth)), Math.Clamp(asked.height, MinHeight, Math.Max(monitor.height, MinHeight)));

    /// <summary>The largest 9:16 window within 90 % of the monitor's height and width.</summary>
    public static (int width, int height) Fit(WindowRect monitor)
    {
        int height = (int)(monitor.height * Fill);
        int width = (int)MathF.Round(height * 9f / 16f);
        int maxWidth = (int)(monitor.width * Fill);
        if (width > maxWidth)
        {
            width = maxWidth;
            height = (int)MathF.Round(width * 16f / 9f);
        }
        return (Math.Max(width, MinWidth), Math.Max(height, MinHeight));
    }

    /// <summary>The monitor that holds enough of the window's top edge to grab it, or -1.</summary>
    public static int MonitorOf(WindowRect window, ReadOnlySpan<WindowRect> monitors)
    {
        for (int i = 0; i < monitors.Length; i++)
        {
            var m = monitors[i];
            int w = Math.Min(window.right, m.right) - Math.Max(window.x, m.x);
            int h = Math.Min(window.y + GripHeight, m.bottom) - Math.Max(window.y, m.y);
            if (w >= Math.Min(GripWidth, window.width) && h >= GripHeight) return i;
        }
        return -1;
    }

    private static int Centre(int start, int length, int size) => start + (length - size) / 2;
}
