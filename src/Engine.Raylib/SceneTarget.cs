namespace Engine.Raylib;

/// <summary>
/// Where the 3D passes of a frame draw: straight into the window at the game area, or into an
/// off-screen picture of the game area's size that a smoothing pass then copies to the window.
/// </summary>
internal readonly struct SceneTarget
{
    /// <summary>Below this many pixels a side there is nothing to smooth (a minimised window reports such sizes).</summary>
    public const int MinimumSide = 2;

    /// <summary>Top-left corner of the game area on the surface drawn to, in pixels.</summary>
    public readonly int x, y;

    public readonly int width, height;

    /// <summary>Height of the whole surface drawn to: the window, or the off-screen picture.</summary>
    public readonly int surfaceHeight;

    public readonly bool offscreen;

    private SceneTarget(int x, int y, int width, int height, int surfaceHeight, bool offscreen)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        this.surfaceHeight = surfaceHeight;
        this.offscreen = offscreen;
    }

    /// <summary>
    /// The target for a frame: off screen, sized to the game area (not the window, whose bars stay
    /// black), when smoothing is on and the area is big enough to be seen; otherwise the window.
    /// </summary>
    public static SceneTarget For(Letterbox lb, bool smoothing, bool minimised)
    {
        int w = lb.width, h = lb.height;
        if (smoothing && !minimised && w >= MinimumSide && h >= MinimumSide && lb.windowWidth >= MinimumSide && lb.windowHeight >= MinimumSide)
            return new SceneTarget(0, 0, w, h, h, offscreen: true);
        return new SceneTarget((int)lb.offset.X, (int)lb.offset.Y, w, h, lb.windowHeight, offscreen: false);
    }

    /// <summary>The game area's bottom edge as GL counts it, from the bottom of the surface.</summary>
    public int glY => surfaceHeight - y - height;
}
