using Engine.Raylib;
using Xunit;

namespace Backend.Tests;

/// <summary>A test that needs an X display; reported as skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplay = "no display (DISPLAY and WAYLAND_DISPLAY are unset): run under xvfb-run to test the window";

    public DisplayFactAttribute()
    {
        if (!DesktopHost.HasDisplay()) Skip = NoDisplay;
    }
}
