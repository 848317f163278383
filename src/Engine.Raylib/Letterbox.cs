using System;
using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// The 9:16 game area inside the window: the 1080 x 1920 reference canvas scaled to fit, centred,
/// with black bars on the remaining sides.
/// </summary>
internal readonly struct Letterbox
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public readonly int windowWidth, windowHeight;
    public readonly float scale;
    /// <summary>Top-left corner of the game area in window pixels (window origin top-left).</summary>
    public readonly Vector2 offset;

    public Letterbox(int windowWidth, int windowHeight)
    {
        this.windowWidth = Math.Max(windowWidth, 1);
        this.windowHeight = Math.Max(windowHeight, 1);
        scale = MathF.Min(this.windowWidth / CanvasWidth, this.windowHeight / CanvasHeight);
        offset = new Vector2(MathF.Round((this.windowWidth - CanvasWidth * scale) * 0.5f), MathF.Round((this.windowHeight - CanvasHeight * scale) * 0.5f));
    }

    /// <summary>Game area size in whole pixels, at least 1.</summary>
    public int width => Math.Max((int)MathF.Round(CanvasWidth * scale), 1);

    public int height => Math.Max((int)MathF.Round(CanvasHeight * scale), 1);

    /// <summary>Window pixel (top-left origin) to game-area pixel with the origin at the bottom left.</summary>
    public Vector2 WindowToGame(Vector2 window) => new(window.X - offset.X, offset.Y + height - window.Y);

    /// <summary>Game-area pixel (bottom-left origin) to window pixel (top-left origin).</summary>
    public Vector2 GameToWindow(float x, float y) => new(offset.X + x, offset.Y + height - y);
}
