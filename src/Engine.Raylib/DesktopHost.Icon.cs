using Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>The window's icon, drawn at start: an orange sight ring with a crosshair and a red centre on a dark disc.</summary>
public sealed partial class DesktopHost
{
    internal const int IconSize = 64;

    private static void ApplyIcon()
    {
        // macOS windows carry no icon of their own (the application bundle's is shown); GLFW refuses it there.
        if (HostSystem.os == HostOs.MacOS) return;
        var icon = DrawIcon();
        SetWindowIcon(icon);
        UnloadImage(icon);
    }

    /// <summary>The icon as an RGBA image; the caller unloads it.</summary>
    internal static Image DrawIcon()
    {
        const int c = IconSize / 2;
        var clear = new Color(0, 0, 0, 0);
        var dark = new Color(28, 30, 38, 255);
        var flame = new Color(255, 140, 30, 255);
        var hot = new Color(255, 214, 90, 255);
        var red = new Color(230, 40, 30, 255);
        var image = GenImageColor(IconSize, IconSize, clear);
        ImageDrawCircle(ref image, c, c, c - 1, dark);
        // Drawing overwrites pixels, so the ring is a disc with the middle painted back.
        ImageDrawCircle(ref image, c, c, c - 5, flame);
        ImageDrawCircle(ref image, c, c, c - 10, dark);
        // Crosshair arms with a gap round the centre, like the game's own crosshair.
        ImageDrawRectangle(ref image, c - 2, 3, 4, c - 11, hot);
        ImageDrawRectangle(ref image, c - 2, c + 8, 4, c - 11, hot);
        ImageDrawRectangle(ref image, 3, c - 2, c - 11, 4, hot);
        ImageDrawRectangle(ref image, c + 8, c - 2, c - 11, 4, hot);
        ImageDrawCircle(ref image, c, c, 4, red);
        return image;
    }
}
