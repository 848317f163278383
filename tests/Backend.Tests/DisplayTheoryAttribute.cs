using Engine.Raylib;
using Xunit;

namespace Backend.Tests;

/// <summary>A table of cases that needs an X display; skipped, with the reason, where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopHost.HasDisplay()) Skip = DisplayFactAttribute.NoDisplay;
    }
}
