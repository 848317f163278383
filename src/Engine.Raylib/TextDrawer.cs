using System;
using System.IO;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The game's one font, loaded once at the largest size drawn, and text drawing that allocates
/// nothing: strings are encoded into a reused UTF-8 buffer for raylib.
/// </summary>
internal sealed unsafe class TextDrawer
{
    public const int BaseSize = 96;
    public const string FontFile = "DejaVuSans-Bold.ttf";

    private byte[] scratch = new byte[256];
    private bool ownsFont;

    public Font font { get; private set; }

    /// <summary>Loads content/fonts/DejaVuSans-Bold.ttf beside the program; raylib's own font and one log line saying why if that fails.</summary>
    public void Load(string? path = null)
    {
        path ??= DefaultPath;
        string? problem = TryLoad(path);
        if (problem == null) return;
        Core.Log.Warning($"font '{path}' {problem}; using raylib's default font");
        font = GetFontDefault();
    }

    /// <summary>Loads the font or says why not: its glyphs drawn ahead (<see cref="FontRaster"/>) or now, the atlas uploaded here.</summary>
    private string? TryLoad(string path)
    {
        var raster = FontRaster.Take(path);
        if (raster.problem != null) return raster.problem;
        var f = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = raster.count,
            GlyphPadding = FontRaster.GlyphPadding,
            Glyphs = raster.glyphs,
            Recs = raster.recs,
            Texture = LoadTextureFromImage(raster.atlas),
        };
        UnloadImage(raster.atlas);
        if (!IsFontValid(f) || f.Texture.Id == 0)
        {
            UnloadFont(f);
            return "could not be read by raylib";
        }
        SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        font = f;
        ownsFont = true;
        return null;
    }

    /// <summary>The default font file beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", FontFile);

    public void Unload()
    {
        if (ownsFont) UnloadFont(font);
        ownsFont = false;
    }

    // Spacing grows with the size so that text keeps its look at any size.
    private static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(string text, float size)
    {
        fixed (byte* p = Encode(text)) return MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws with the top-left corner at <paramref name="position"/>, in the current 2D space.</summary>
    public void Draw(string text, Vector2 position, float size, Color color)
    {
        fixed (byte* p = Encode(text)) DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), color);
    }

    /// <summary>Draws turned by <paramref name="rotation"/> degrees about <paramref name="origin"/> (relative to the text's top left).</summary>
    public void Draw(string text, Vector2 position, Vector2 origin, float rotation, float size, Color color)
    {
        fixed (byte* p = Encode(text)) DrawTextPro(font, (sbyte*)p, position, origin, rotation, size, Spacing(size), color);
    }

    private byte[] Encode(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > scratch.Length) scratch = new byte[Math.Max(needed, scratch.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, 0, text.Length, scratch, 0);
        scratch[n] = 0;
        return scratch;
    }
}
