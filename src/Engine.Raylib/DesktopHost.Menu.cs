using System;
using System.IO;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;
using SVector2 = System.Numerics.Vector2;

namespace Engine.Raylib;

/// <summary>The host's own keys and overlays: Esc and the pause menu, full screen, screenshots, the stats line.</summary>
public sealed partial class DesktopHost
{
    /// <summary>The host's keys, from the same queue the game's keys come through (raylib's own empties at every poll).</summary>
    private void HandleHostKeys()
    {
        var keys = input.pendingKeys;
        for (int i = 0; i < keys.count; i++)
        {
            var e = keys[i];
            if (!e.down) continue;
            switch (e.key)
            {
                case KeyCode.Escape:
                case KeyCode.GamepadStart:
                    paused = !paused;
                    if (!paused) holdUntilRelease = true;
                    break;
                case KeyCode.F11:
                    Raylib_cs.Raylib.ToggleBorderlessWindowed();
                    break;
                case KeyCode.F12:
                    f12Pending = true;
                    break;
            }
        }
    }

    private void UpdatePauseMenu()
    {
        float before = volume;
        var choice = pauseMenu.Update(renderer.textDrawer, renderer.letterbox, input.ReadMenuInput(), ref volume);
        // The menu has taken this frame's events; the game must not get them after it resumes.
        input.ClearPending();
        if (volume != before)
        {
            if (audio != null) audio.masterVolume = volume;
            if (options.persistVolume) Settings.SetFloat(VolumeKey, volume);
        }
        if (choice == PauseMenu.Choice.Resume)
        {
            paused = false;
            holdUntilRelease = true;
        }
        else if (choice == PauseMenu.Choice.Quit) Application.Quit();
    }

    private void DrawStats()
    {
        stats.CountObjects(runtime);
        string line = stats.Format(renderer.drawCalls);
        var lb = renderer.letterbox;
        float size = MathF.Max(14f, lb.height / 48f);
        var at = lb.offset + new SVector2(8, 8);
        var m = renderer.textDrawer.Measure(line, size);
        Raylib_cs.Raylib.DrawRectangle((int)at.X - 4, (int)at.Y - 4, (int)m.X + 8, (int)m.Y + 8, new Color(0, 0, 0, 150));
        renderer.textDrawer.Draw(line, at, size, Color.White);
    }
}
