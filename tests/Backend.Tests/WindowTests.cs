/*
 * Renders one real window and judges the picture by its pixels. The test builds a lit box and a
 * small canvas, runs three frames that end in a screenshot, then loads the file and samples it
 * where the engine says the objects are. UIRect places the UI elements, and Pixel turns engine
 * screen points into image rows. The scratch folder holds the screenshot and outlives a failed
 * run.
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
using Xunit.Abstractions;
using static Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;

namespace Backend.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests here do not overlap with
/// others that share process-wide state.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly ITestOutputHelper output;

    // The screenshot and the data folder of this run; kept after a failed check so the picture can be looked at.
    private readonly string scratch = Directory.CreateTempSubdirectory("fireline-window-").FullName;
    /// <summary>
    /// Set only after the last check, so an assertion that throws earlier leaves it false and
    /// Dispose keeps the folder.
    /// </summary>
    private bool passed;

    public WindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        if (passed) Directory.Delete(scratch, recursive: true);
    }

    [DisplayFact]
    public void Window_draws_lit_meshes_ui_images_and_text_where_the_engine_puts_them()
    {
        string shot = Path.Combine(scratch, "window-test.png");
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using var host = new DesktopHost(runtime, new DesktopOptions { title = "window test", dataFolder = scratch, uncapped = true });
        Assert.True(host.Open());

        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        // With no rotation the camera looks along +z, so from z -6 it has the box at z 0 in front
        // of it.
        cam.transform.position = new Vector3(0f, 0f, -6f);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.3f);
        // 0.2 of a full channel is 51 of 255, which lies between the bounds 20 and 110 used for
        // the grazed face.
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f);

        // A box turned 40 degrees: its +x face turns to the camera's right, its -z face to the left.
        var yaw = Quaternion.Euler(0f, 40f, 0f);
        var box = new GameObject("box");
        box.transform.SetPositionAndRotation(new Vector3(0f, -1f, 0f), yaw);
        // Sides of 2 put the face centres 1 unit from the middle; the sample points below rely on
        // that. Change the size and they miss the surface.
        box.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(new Vector3(2f, 2f, 2f));
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material("red") { color = new Color(1f, 0.2f, 0.2f) };
        // The light travels straight into the +x face and grazes the -z face.
        var sun = new GameObject("sun");
        // The light's direction is the reverse of the +x face's normal. The -z normal is at a
        // right angle to it, so that face gets no direct light and shows ambient only.
        sun.transform.rotation = Quaternion.LookRotation(-(yaw * Vector3.right));
        sun.AddComponent<Light>().color = Color.white;

        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var image = UIRect<Image>(canvas, new Vector2(100f, 1500f), new Vector2(300f, 200f));
        image.color = new Color(0.1f, 0.9f, 0.2f);
        // A black panel with the label's own rect: bright pixels counted there can then come only
        // from the glyphs, not from the scene behind.
        UIRect<Image>(canvas, new Vector2(400f, 200f), new Vector2(600f, 300f)).color = Color.black;
        var label = UIRect<Text>(canvas, new Vector2(400f, 200f), new Vector2(600f, 300f));
        label.text = "HIT";
        label.fontSize = 220;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;

        host.RunFrames(3, shot);
        Assert.True(File.Exists(shot), "the screenshot was not written");
        output.WriteLine($"screenshot: {shot}");

        var png = LoadImage(shot);
        try
        {
            var c = box.transform.position;
            // The box's centre plus its turned unit axis is the middle of the face; the camera
            // projects it to the pixel to read.
            var lit = Pixel(png, cam.WorldToScreenPoint(c + yaw * Vector3.right));
            var grazed = Pixel(png, cam.WorldToScreenPoint(c + yaw * Vector3.back));
            Assert.True(lit.R > 200 && lit.G < 110 && lit.B < 110, $"lit face should be bright red, was {lit}");
            Assert.True(grazed.R < 110 && grazed.R > 20, $"grazed face should show ambient only, was {grazed}");

            // The canvas is scaled to the window, so the place is asked for in screen pixels
            // instead of reusing (100, 1500).
            var ir = image.rectTransform!.GetScreenRect();
            var inImage = Pixel(png, new Vector3(ir.x + ir.width / 2f, ir.y + ir.height / 2f, 0f));
            Assert.True(inImage.G > 200 && inImage.R < 60 && inImage.B < 90, $"image centre should be green, was {inImage}");

            var tr = label.rectTransform!.GetScreenRect();
            int bright = 0, total = 0;
            // Steps of 2 both ways read about a quarter of the pixels; hits and total shrink
            // alike, so the share stays comparable.
            for (int y = (int)tr.y; y < (int)(tr.y + tr.height); y += 2)
                for (int x = (int)tr.x; x < (int)(tr.x + tr.width); x += 2)
                {
                    total++;
                    var p = Pixel(png, new Vector3(x, y, 0f));
                    if (p.R > 200 && p.G > 200 && p.B > 200) bright++;
                }
            double share = (double)bright / total;
            // Missing text would give a share near 0 and a rect filled with white near 1; both
            // fall outside the bounds.
            Assert.True(share > 0.04 && share < 0.6, $"text should cover part of its rect in white, covered {share:P1}");
            passed = true;
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when a check fails.
            UnloadImage(png);
            runtime.Shutdown();
        }
    }

    private static T UIRect<T>(GameObject canvas, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        var go = new GameObject(typeof(T).Name, canvas.transform);
        var rect = go.AddComponent<RectTransform>();
        // Anchors and pivot at zero make the position the lower left corner, measured from the
        // canvas's lower left corner.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go.AddComponent<T>();
    }

    // Screen points are bottom-left; image rows run from the top. The window is exactly the game area here.
    private static Raylib_cs.Color Pixel(RImage png, Vector3 screen) =>
        GetImageColor(png, (int)screen.x, Screen.height - 1 - (int)screen.y);
}
