namespace Engine.Raylib;

/// <summary>A window's or a monitor's place on the desktop, in pixels, the top-left corner first.</summary>
public readonly record struct WindowRect(int x, int y, int width, int height)
{
    public int right => x + width;

    public int bottom => y + height;
}
