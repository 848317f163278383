/*
 * Paints the current page of a HostMenu and changes nothing in it: page, rows, focus and row
 * rectangles are read from the menu on each call. Draw switches to canvas coordinates, dims the
 * frame, paints the page's panel and then the rows over it. Because rows are placed by the same
 * RowRect, MinusRect and PlusRect that the menu tests clicks against, what is seen and what
 * answers stay aligned.
 */
using System;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using RectangleF = System.Drawing.RectangleF;
using SVector2 = System.Numerics.Vector2;

namespace Engine.Raylib;

/// <summary>Draws the host's menu over the paused frame, on the 1080 x 1920 canvas; all it knows comes from <see cref="HostMenu"/>.</summary>
internal static class HostMenuView
{
    private static readonly Color ink = new(30, 36, 48, 255);
    private static readonly Color paper = new(250, 250, 252, 245);
    private static readonly Color accent = new(255, 140, 40, 255);
    private static readonly Color control = new(70, 120, 200, 255);
    private static readonly Color danger = new(220, 60, 60, 255);
    private static readonly Color rowShade = new(228, 232, 240, 255);

    private const float TextSize = 46, ButtonTextSize = 56;

    public static void Draw(HostMenu menu, TextDrawer text, Letterbox lb)
    {
        // The camera puts canvas point p at offset + p * scale. In a 1920 x 1080 window scale is
        // 0.5625 and offset (656, 0), so canvas x 540 lands near window x 960.
        BeginMode2D(new Camera2D(lb.offset, SVector2.Zero, 0f, lb.scale));
        DrawRectangle(0, 0, (int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight, new Color(0, 0, 0, 140));
        switch (menu.page)
        {
            case HostMenuPage.Pause:
                Panel(text, HostMenu.pausePanel, "PAUSED");
                break;
            case HostMenuPage.Options:
                Panel(text, HostMenu.optionsPanel, "OPTIONS");
                break;
            case HostMenuPage.ConfirmReset:
                var p = HostMenu.confirmPanel;
                Panel(text, p, "RESET PROGRESS?");
                float cx = p.X + p.Width / 2;
                // Centres at y 850, 915 and 1000 keep the text above the two buttons, whose tops
                // HostMenu.RowRect puts at 1110.
                Centred(text, "Are you sure? Your level, coins,", cx, p.Y + 210, TextSize, ink);
                Centred(text, "guns and upgrades will be lost.", cx, p.Y + 275, TextSize, ink);
                Centred(text, "Your options are kept.", cx, p.Y + 360, 40, new Color(90, 96, 110, 255));
                break;
        }
        var rows = menu.rows;
        for (int i = 0; i < rows.Length; i++) Row(menu, text, rows[i], i, i == menu.focus);
        EndMode2D();
    }

    private static void Panel(TextDrawer text, RectangleF r, string title)
    {
        DrawRectangleRounded(Rect(r), 0.06f, 12, paper);
        Centred(text, title, r.X + r.Width / 2, r.Y + 95, 76, ink);
    }

    private static void Row(HostMenu menu, TextDrawer text, HostMenuRow row, int index, bool focused)
    {
        var r = menu.RowRect(index);
        if (row.kind == HostMenuRowKind.Button)
        {
            // The colour follows the action, not the label, so actions not named here, such as
            // Back or Privacy, get the blue.
            var color = row.press switch
            {
                HostMenuAction.Resume => accent,
                HostMenuAction.Quit or HostMenuAction.AskReset or HostMenuAction.ResetProgress => danger,
                _ => control,
            };
            Box(r, focused ? ColorBrightness(color, 0.2f) : color, 0.35f, focused);
            Centred(text, row.label, r.X + r.Width / 2, r.Y + r.Height / 2, ButtonTextSize, Color.White);
            return;
        }

        Box(r, focused ? new Color(255, 226, 196, 255) : rowShade, 0.3f, focused);
        var m = text.Measure(row.label, TextSize);
        text.Draw(row.label, new SVector2(r.X + 30, MathF.Round(r.Y + (r.Height - m.Y) / 2)), TextSize, ink);
        var value = menu.ValueRect(index);
        if (row.kind == HostMenuRowKind.Slider)
        {
            // The two 110-wide step boxes take the ends of the 580 to 1000 value area, leaving 690
            // to 890 for the value text centred at 790.
            var minus = menu.MinusRect(index);
            var plus = menu.PlusRect(index);
            Box(minus, control, 0.35f, false);
            Box(plus, control, 0.35f, false);
            Centred(text, "-", minus.X + minus.Width / 2, minus.Y + minus.Height / 2, 64, Color.White);
            Centred(text, "+", plus.X + plus.Width / 2, plus.Y + plus.Height / 2, 64, Color.White);
        }
        else
        {
            Box(value, control, 0.35f, false);
        }
        // A slider's value lies on the pale row, a choice's on the blue box, hence dark against
        // white text.
        var shown = row.kind == HostMenuRowKind.Slider ? ink : Color.White;
        Centred(text, row.valueText, value.X + value.Width / 2, value.Y + value.Height / 2, TextSize, shown);
    }

    private static void Box(RectangleF r, Color color, float roundness, bool focused)
    {
        var rect = Rect(r);
        // raylib takes roundness as a share of the shorter side: 0.35 on a 120-high button gives a
        // corner radius of 0.35 * 120 / 2 = 21.
        DrawRectangleRounded(rect, roundness, 10, color);
        if (focused) DrawRectangleRoundedLinesEx(rect, roundness, 10, 6f, ink);
    }

    private static Rectangle Rect(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);

    private static void Centred(TextDrawer text, string s, float cx, float cy, float size, Color color)
    {
        // The text's top-left corner is rounded to whole canvas units: text 301 wide centred on
        // 540 would start at 389.5, which becomes 390.
        var m = text.Measure(s, size);
        text.Draw(s, new SVector2(MathF.Round(cx - m.X / 2), MathF.Round(cy - m.Y / 2)), size, color);
    }
}
