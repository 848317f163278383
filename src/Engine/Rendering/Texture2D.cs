using System;

namespace Engine.Rendering;

/// <summary>
/// An image in memory, rows from the top. The game draws its pictures into these at start; the
/// backend uploads a texture when it first draws one and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height}: a texture has a positive size");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color32[width * height];
    }

    public string name { get; }

    public int width { get; }

    public int height { get; }

    /// <summary>Row-major pixels, the first row at the top.</summary>
    public Color32[] pixels { get; }

    /// <summary>Smooth (bilinear) or blocky (nearest) sampling.</summary>
    public bool smooth = true;

    /// <summary>Bumped by <see cref="Apply"/> so the backend knows to upload the pixels again.</summary>
    public int version { get; private set; }

    /// <summary>Anything the backend keeps for this texture (an uploaded GPU texture).</summary>
    internal object? deviceData;

    public Color32 GetPixel(int x, int y) => pixels[y * width + x];

    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[y * width + x] = color;
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => version++;
}
