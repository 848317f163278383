/*
 * Runs an immediate-mode menu: one Update call tests the click, steps the volume and then paints
 * the result, so nothing is kept between calls. The static rectangles serve both the hit tests and
 * the drawing, which keeps them aligned. The caller must pass the pointer in canvas units, keep
 * the volume written back through the ref parameter and act on the returned choice.
 */
using System;
using Raylib_cs;
using SVector2 = System.Numerics.Vector2;

namespace Engine.Raylib;

/// <summary>The Esc menu: resume, sound volume, quit. Drawn and clicked on the 1080 x 1920 canvas.</summary>
internal sealed class PauseMenu
{
    /// <summary>
    /// A press on a volume button is not reported here: Update returns None and the change shows
    /// only in the ref volume.
    /// </summary>
    public enum Choice
    {
        None,
        Resume,
        Quit,
    }

    private static readonly Rectangle panel = new(190, 620, 700, 680);
    private static readonly Rectangle resume = new(290, 800, 500, 130);
    private static readonly Rectangle quieter = new(230, 990, 110, 110);
    private static readonly Rectangle louder = new(740, 990, 110, 110);
    private static readonly Rectangle quit = new(290, 1150, 500, 120);

    /// <summary>Draws the menu over the frame and handles this frame's click; returns what was chosen.</summary>
    public Choice Update(TextDrawer text, Letterbox lb, MenuInput input, ref float volume)
    {
        var mouse = input.pointer;
        bool click = input.click;
        var choice = Choice.None;
        if (click && Raylib_cs.Raylib.CheckCollisionPointRec(mouse, resume)) choice = Choice.Resume;
        if (click && Raylib_cs.Raylib.CheckCollisionPointRec(mouse, quit)) choice = Choice.Quit;
        // Steps in whole tenths so float error does not build up: 0.7 becomes round(7 - 1) / 10 =
        // 0.6, and an off-step 0.57 becomes round(4.7) / 10 = 0.5. Max stops it at 0.
        if (click && Raylib_cs.Raylib.CheckCollisionPointRec(mouse, quieter)) volume = MathF.Max(0f, MathF.Round(volume * 10f - 1f) / 10f);
        if (click && Raylib_cs.Raylib.CheckCollisionPointRec(mouse, louder)) volume = MathF.Min(1f, MathF.Round(volume * 10f + 1f) / 10f);

        // The hit tests above work in canvas units directly; only the drawing needs the camera,
        // and without the closing EndMode2D later drawing would be scaled too.
        Raylib_cs.Raylib.BeginMode2D(new Camera2D(lb.offset, SVector2.Zero, 0f, lb.scale));
        Raylib_cs.Raylib.DrawRectangle(0, 0, (int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight, new Color(0, 0, 0, 140));
        Raylib_cs.Raylib.DrawRectangleRounded(panel, 0.12f, 12, new Color(250, 250, 252, 245));
        Centred(text, "PAUSED", panel.X + panel.Width / 2, 690, 84, new Color(30, 36, 48, 255));
        Button(text, resume, "RESUME", mouse, new Color(255, 140, 40, 255));
        Button(text, quieter, "-", mouse, new Color(70, 120, 200, 255));
        Button(text, louder, "+", mouse, new Color(70, 120, 200, 255));
        // Reads the volume after this frame's step, so a click shows at once.
        Centred(text, $"SOUND {MathF.Round(volume * 100f):0}%", panel.X + panel.Width / 2, 1045, 46, new Color(30, 36, 48, 255));
        Button(text, quit, "QUIT", mouse, new Color(220, 60, 60, 255));
        Raylib_cs.Raylib.EndMode2D();
        return choice;
    }

    private static void Button(TextDrawer text, Rectangle r, string label, SVector2 mouse, Color color)
    {
        bool hover = Raylib_cs.Raylib.CheckCollisionPointRec(mouse, r);
        Raylib_cs.Raylib.DrawRectangleRounded(r, 0.35f, 10, hover ? Raylib_cs.Raylib.ColorBrightness(color, 0.15f) : color);
        Centred(text, label, r.X + r.Width / 2, r.Y + r.Height / 2, 60, Color.White);
    }

    private static void Centred(TextDrawer text, string s, float cx, float cy, float size, Color color)
    {
        var m = text.Measure(s, size);
        text.Draw(s, new SVector2(MathF.Round(cx - m.X / 2), MathF.Round(cy - m.Y / 2)), size, color);
    }
}
