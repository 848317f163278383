using System;
using System.Collections.Generic;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using SVector2 = System.Numerics.Vector2;

namespace Engine.Raylib;

/// <summary>The last screen after an error stopped the game: what happened and where the report is.</summary>
public sealed partial class DesktopHost
{
    /// <summary>
    /// Shows what stopped the game and the crash report's path until a click, a key or the
    /// window's close (with <paramref name="once"/>, for runs with a frame limit, only for a moment,
    /// and as the screenshot of the run when one was asked for). Never throws: the report and the
    /// log already have everything, this is only the courtesy of saying so in the window.
    /// </summary>
    public void ShowCrash(Exception error, string? reportPath, bool once)
    {
        if (!open) return;
        try
        {
            ResetDrawState();
            var lines = CrashLines(error, reportPath);
            SetTargetFPS(30);
            while (GetKeyPressed() != 0)
            {
                // Keys pressed before the error must not close the message at once.
            }
            for (int frame = 0; !WindowShouldClose(); frame++)
            {
                BeginDrawing();
                DrawCrash(lines);
                if (once && frame >= 1 && options.screenshotPath != null) SaveScreenshot(options.screenshotPath);
                EndDrawing();
                if (once && frame >= 1) break;
                if (frame > 0 && (GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left)
                    || IsMouseButtonPressed(MouseButton.Right))) break;
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"fireline: the error message could not be shown in the window: {e.Message}");
        }
    }

    /// <summary>The error may have left a frame half drawn: close every mode it might have been in.</summary>
    private void ResetDrawState()
    {
        renderer.frameOpen = false;
        EndShaderMode();
        EndBlendMode();
        EndScissorMode();
        EndMode3D();
        EndMode2D();
        // Back to the window's framebuffer and its viewport and projection.
        EndTextureMode();
        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
    }

    // Characters a line holds at the message's text size, so that it fits the narrow window.
    private const int LineLength = 36;

    private static List<string> CrashLines(Exception error, string? reportPath)
    {
        var lines = new List<string> { "Fireline stopped on an error.", "" };
        string what = $"{error.GetType().Name}: {error.Message}";
        Wrap(lines, what.Length > 3 * LineLength ? what[..(3 * LineLength - 3)] + "..." : what, [' ']);
        lines.Add("");
        if (reportPath != null)
        {
            lines.Add("A crash report was saved to");
            Wrap(lines, reportPath, ['/', '\\']);
        }
        else lines.Add("The crash report could not be saved; it is in the log.");
        lines.Add("");
        lines.Add("Click or press a key to close.");
        return lines;
    }

    /// <summary>Adds <paramref name="text"/> as lines of at most <see cref="LineLength"/>, broken after one of <paramref name="breaks"/> where it can.</summary>
    private static void Wrap(List<string> lines, string text, char[] breaks)
    {
        while (text.Length > LineLength)
        {
            int cut = text.LastIndexOfAny(breaks, LineLength - 1);
            cut = cut <= 0 ? LineLength : cut + 1;
            lines.Add(text[..cut].TrimEnd());
            text = text[cut..];
        }
        lines.Add(text);
    }

    private void DrawCrash(List<string> lines)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        ClearBackground(new Color(24, 10, 8, 255));
        float size = MathF.Max(12f, MathF.Min(w / 26f, h / 40f));
        float y = h * 0.2f;
        var text = renderer.textDrawer;
        foreach (string line in lines)
        {
            var m = text.Measure(line, size);
            var colour = line.StartsWith("Fireline", StringComparison.Ordinal) ? new Color(255, 140, 40, 255) : Color.RayWhite;
            text.Draw(line, new SVector2(MathF.Round((w - m.X) / 2), MathF.Round(y)), size, colour);
            y += size * 1.35f;
        }
    }
}
