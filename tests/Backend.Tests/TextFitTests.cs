/*
 * Renders one label in a real window and checks the saved screenshot pixel by pixel. The test
 * builds a camera, a canvas and a label whose text is too wide for its rect, runs three frames,
 * then counts lit pixels within and beside the rect. The screenshot and the host's data share a
 * scratch folder, deleted on disposal.
 */
using System;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;
using TestSupport;
using Xunit;
using static Raylib_cs.Raylib;

namespace Backend.Tests;

/// <summary>A label that shrinks to fit: a long number stays inside its rect, in a real window.</summary>
[Collection(ProcessWideState.Name)]
public sealed class TextFitTests : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("fireline-textfit-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [DisplayFact]
    public void A_number_too_long_for_its_rect_is_drawn_smaller_inside_it()
    {
        string shot = Path.Combine(scratch, "text-fit.png");
        // Rethrow lets an exception in a callback escape and fail the test.
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using var host = new DesktopHost(runtime, new DesktopOptions { title = "text fit test", dataFolder = scratch, uncapped = true });
        Assert.True(host.Open());
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;

        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var go = new GameObject("label", canvas.transform);
        var rect = go.AddComponent<RectTransform>();
        // With anchors and pivot at zero, the rect spans 400 to 640 across and 900 to 1020 up, in
        // canvas units.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.anchoredPosition = new Vector2(400f, 900f);
        rect.sizeDelta = new Vector2(240f, 120f);
        var label = go.AddComponent<Text>();
        label.text = "999999999";
        label.fontSize = 100; // at full size about three times the rect's width
        label.alignment = TextAnchor.MiddleLeft;
        label.color = Color.white;
        label.shrinkToFit = true;

        host.RunFrames(3, shot);
        var png = LoadImage(shot);
        try
        {
            var r = rect.GetScreenRect();
            int inside = 0, outside = 0;
            // Rows come from the rect but columns from the whole image, so text spilling out
            // sideways is counted.
            for (int y = (int)r.y; y < (int)(r.y + r.height); y++)
                for (int x = 0; x < png.Width; x++)
                {
                    // Screen y grows upwards and image rows downwards, so y 0 reads the last row.
                    var p = GetImageColor(png, x, png.Height - 1 - y);
                    if (p.R < 128) continue;
                    // A pixel of anti-aliasing on either side is the edge, not an overflow.
                    if (x >= r.x - 1 && x <= r.x + r.width + 1) inside++;
                    else outside++;
                }
            // Without this check a blank screenshot would pass, having no lit pixels outside
            // either.
            Assert.True(inside > 0, "the label drew nothing");
            Assert.True(outside == 0, $"{outside} lit pixels beside the rect; screenshot {shot}");
        }
        finally
        {
            UnloadImage(png);
            runtime.Shutdown();
        }
    }
}
