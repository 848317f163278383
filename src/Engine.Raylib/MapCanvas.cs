using System;
using System.IO;
using Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Engine.Core.Color;
using SVector2 = System.Numerics.Vector2;
using Vector2 = Engine.Core.Vector2;

namespace Engine.Raylib;

/// <summary>
/// A flat picture drawn off screen and saved as a PNG: filled shapes, lines, dots and text in
/// pixels from the top left. It opens a hidden window for the drawing context, so it needs a
/// display (xvfb-run serves) but shows nothing.
/// </summary>
public sealed class MapCanvas : IDisposable
{
    private readonly TextDrawer text = new();
    private RenderTexture2D target;
    private bool open;

    private MapCanvas(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>A canvas of the size, or null with the reason (no display, no drawing context).</summary>
    public static MapCanvas? Open(int width, int height, out string error)
    {
        error = "";
        if (!DesktopHost.HasDisplay())
        {
            error = "a display is needed to draw the picture; run under xvfb-run";
            return null;
        }
        if (!X11DisplayProbe.DisplayAnswers())
        {
            error = "the display refused a drawing window; run under xvfb-run";
            return null;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "Fireline map");
        if (!IsWindowReady())
        {
            error = "could not open a drawing context";
            return null;
        }
        var canvas = new MapCanvas(width, height) { open = true };
        canvas.target = LoadRenderTexture(width, height);
        canvas.text.Load();
        return canvas;
    }

    /// <summary>Starts the picture over a plain background.</summary>
    public void Begin(Color background)
    {
        BeginTextureMode(target);
        ClearBackground(ToRaylib(background));
    }

    public void End() => EndTextureMode();

    /// <summary>A filled four-cornered shape, corners in order around it (either way round).</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color fill)
    {
        Triangle(a, b, c, fill);
        Triangle(a, c, d, fill);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color fill)
    {
        var col = ToRaylib(fill);
        // raylib draws only counter-clockwise triangles; the other winding is skipped.
        DrawTriangle(S(a), S(b), S(c), col);
        DrawTriangle(S(a), S(c), S(b), col);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color) =>
        DrawLineEx(S(a), S(b), thickness, ToRaylib(color));

    public void Circle(Vector2 centre, float radius, Color color) =>
        DrawCircleV(S(centre), radius, ToRaylib(color));

    public void Ring(Vector2 centre, float radius, float thickness, Color color) =>
        DrawRing(S(centre), radius - thickness, radius, 0f, 360f, 32, ToRaylib(color));

    public void Text(string line, Vector2 topLeft, float size, Color color) =>
        text.Draw(line, S(topLeft), size, ToRaylib(color));

    public Vector2 Measure(string line, float size)
    {
        var m = text.Measure(line, size);
        return new Vector2(m.X, m.Y);
    }

    /// <summary>Writes the picture as a PNG; false (with one log line) when it cannot.</summary>
    public bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = LoadImageFromTexture(target.Texture);
            // Render textures are stored bottom row first.
            ImageFlipVertical(ref image);
            bool ok = ExportImage(image, full);
            UnloadImage(image);
            if (!ok) Log.Warning($"could not write {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"could not write {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        text.Unload();
        UnloadRenderTexture(target);
        CloseWindow();
    }

    private static SVector2 S(Vector2 v) => new(v.x, v.y);

    private static Raylib_cs.Color ToRaylib(Color c) => RaylibRenderer.ToRaylib(c);
}
