using System;
using System.IO;
using Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A font file's glyphs drawn and packed into one atlas picture: the slow part of loading a font,
/// and work for the processor alone, so it can be done on another thread before the window opens.
/// Only turning the atlas into a texture needs the window's GL context (<see cref="TextDrawer"/>).
/// </summary>
internal sealed unsafe class FontRaster
{
    /// <summary>Space kept round each glyph in the atlas, so bilinear filtering never reads a neighbour.</summary>
    public const int GlyphPadding = 4;

    private FontRaster(string? problem) => this.problem = problem;

    /// <summary>Why the font cannot be used, or null.</summary>
    public readonly string? problem;

    public GlyphInfo* glyphs;
    public Rectangle* recs;
    public Image atlas;
    public int count;

    /// <summary>The raster <see cref="PrepareAhead"/> began, for the first load of the same file to take.</summary>
    private static (string path, Prepared<FontRaster> raster)? ahead;

    /// <summary>Starts drawing the glyphs of the font at <paramref name="path"/> on a background thread.</summary>
    public static Prepared<FontRaster> PrepareAhead(string path)
    {
        var raster = new Prepared<FontRaster>(() => Draw(path));
        ahead = (path, raster);
        Prepared.MakeAhead(new Prepared[] { raster });
        return raster;
    }

    /// <summary>Frees a raster no font took over (a font frees its glyphs and rectangles itself).</summary>
    public void Free()
    {
        if (glyphs == null) return;
        UnloadImage(atlas);
        UnloadFontData(glyphs, count);
        MemFree(recs);
        glyphs = null;
        recs = null;
    }

    /// <summary>The raster of <paramref name="path"/>: the one made ahead when it is of that file (waiting for it if need be), else one drawn now.</summary>
    public static FontRaster Take(string path)
    {
        var made = ahead;
        ahead = null;
        return made is { } m && m.path == path ? m.raster.value : Draw(path);
    }

    /// <summary>Reads and checks the file (raylib would crash on a damaged one), then draws printable ASCII and Latin-1 at <see cref="TextDrawer.BaseSize"/>.</summary>
    private static FontRaster Draw(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new FontRaster("is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FontRaster("cannot be read (" + e.Message + ")");
        }
        if (FontFileCheck.Problem(data) is { } damage) return new FontRaster("is damaged: " + damage);
        var codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        for (int i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = LoadFontData(file, data.Length, TextDrawer.BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return new FontRaster("could not be read by raylib");
        var raster = new FontRaster(null) { glyphs = glyphs, count = codepoints.Length };
        Rectangle* recs = null;
        raster.atlas = GenImageFontAtlas(glyphs, &recs, raster.count, TextDrawer.BaseSize, GlyphPadding, 0);
        raster.recs = recs;
        return raster;
    }
}
