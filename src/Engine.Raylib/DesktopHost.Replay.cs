using System;
using System.Diagnostics;
using Engine.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;
using SVector2 = System.Numerics.Vector2;

namespace Engine.Raylib;

/// <summary>F9: the replay of the run so far saved into the data folder, with a short notice in the window.</summary>
public sealed partial class DesktopHost
{
    private const double NoticeSeconds = 4;

    private readonly Stopwatch noticeClock = new();
    private string? notice;

    private void SaveReplay()
    {
        if (saveReplay == null) return;
        string? path = saveReplay();
        notice = path != null ? "Replay saved: " + System.IO.Path.GetFileName(path) : "The replay could not be saved (see the log).";
        noticeClock.Restart();
    }

    private void DrawNotice()
    {
        if (notice == null) return;
        if (noticeClock.Elapsed.TotalSeconds > NoticeSeconds)
        {
            notice = null;
            return;
        }
        var lb = renderer.letterbox;
        float size = MathF.Max(10f, lb.height / 40f);
        var m = renderer.textDrawer.Measure(notice, size);
        // A long file name shrinks the line to the game area rather than running off it.
        float room = lb.width * 0.92f;
        if (m.X > room)
        {
            size = MathF.Max(8f, MathF.Floor(size * room / m.X));
            m = renderer.textDrawer.Measure(notice, size);
        }
        var at = lb.offset + new SVector2(MathF.Round((lb.width - m.X) / 2), MathF.Round(lb.height * 0.12f));
        Raylib_cs.Raylib.DrawRectangle((int)at.X - 10, (int)at.Y - 8, (int)m.X + 20, (int)m.Y + 16, new Color(0, 0, 0, 170));
        renderer.textDrawer.Draw(notice, at, size, Color.White);
    }
}
