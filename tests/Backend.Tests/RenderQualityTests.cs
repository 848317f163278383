/*
 * Checks the renderer's smoothing and shadow switches by drawing small scenes in a real window and
 * reading pixels back from screenshots. One theory needs no window: it checks only the arithmetic
 * that chooses between an off-screen target and the window. The display tests share a pattern:
 * open a host, build a scene, flip a switch on host.renderer, take a picture with Shot, then
 * compare colours at points that WindowPixel maps from game space to the window. Every picture
 * from Shot is native memory that the caller must unload, and each runtime is shut down in a
 * finally block before its host is disposed.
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
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Backend.Tests;

/// <summary>The renderer's quality switches: where the 3D scene is drawn, smoothed edges and shadows.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RenderQualityTests
{
    /// <summary>
    /// The game area keeps the shape 9:16, so a 3840 x 2160 window gives a width of 2160 * 0.5625 =
    /// 1215. Drawn straight into the window, the area is centred: 900 wide leaves (900 - 540) / 2 =
    /// 180 at the left, 1200 high leaves (1200 - 960) / 2 = 120 above and below. Off screen the
    /// picture holds nothing but the game area, so x and y are 0 whatever the window. A window of
    /// no size still gives a 1 x 1 area, never an empty one.
    /// </summary>
    [Theory]
    // window, smoothing, minimised -> off screen?, x, y, width, height, GL's y of the area
    [InlineData(540, 960, true, false, true, 0, 0, 540, 960, 0)]
    [InlineData(900, 960, true, false, true, 0, 0, 540, 960, 0)] // the picture is the game area, not the window with its bars
    [InlineData(3840, 2160, true, false, true, 0, 0, 1215, 2160, 0)]
    [InlineData(900, 960, false, false, false, 180, 0, 540, 960, 0)]
    [InlineData(540, 1200, false, false, false, 0, 120, 540, 960, 120)] // GL counts from the bottom of the window
    [InlineData(540, 960, true, true, false, 0, 0, 540, 960, 0)] // minimised: nothing to smooth, keep the picture
    [InlineData(0, 0, true, false, false, 0, 0, 1, 1, 0)] // a window of no size
    public void The_scene_target_is_the_game_area_off_screen_when_smoothing_and_the_window_otherwise(
        int windowWidth, int windowHeight, bool smoothing, bool minimised, bool offscreen, int x, int y, int width, int height, int glY)
    {
        var target = SceneTarget.For(new Letterbox(windowWidth, windowHeight), smoothing, minimised);
        Assert.Equal((offscreen, x, y, width, height, glY), (target.offscreen, target.x, target.y, target.width, target.height, target.glY));
    }

    [DisplayFact]
    public void Smoothing_softens_the_scene_s_edges_only_leaves_the_ui_sharp_and_follows_a_resize()
    {
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        // Bars at the sides: the smoothed picture must land in the game area, not at the window's corner.
        using var host = new DesktopHost(runtime, new DesktopOptions { title = "smoothing test", uncapped = true, windowWidth = 700, windowHeight = 960, shadows = false });
        Assert.True(host.Open());
        try
        {
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 0f, -6f);
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.05f, 0.05f, 0.1f);
            RenderSettings.fog = false;
            // A flat white box rolled 25 degrees, in the upper half: slanted edges, and a picture turned upside down would miss it.
            var box = new GameObject("box");
            box.transform.SetPositionAndRotation(new Vector3(0f, 1.2f, 0f), Quaternion.Euler(0f, 0f, 25f));
            box.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(new Vector3(1.6f, 1.6f, 1.6f));
            box.AddComponent<MeshRenderer>().sharedMaterial = new Material("white") { color = Color.white, emission = Color.white };
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            var panel = UIRect(canvas, new Vector2(300f, 300f), new Vector2(400f, 300f));
            panel.color = new Color(0.1f, 0.9f, 0.2f);

            // Nothing in the scene moves between the two pictures, so the smoothing switch is the
            // only thing that can make them differ.
            host.renderer.smoothing = false;
            var off = Shot(host, "off");
            host.renderer.smoothing = true;
            var on = Shot(host, "on");
            try
            {
                var lb = host.renderer.letterbox;
                var pr = panel.rectTransform!.GetScreenRect();
                // Screen points count y upwards and window pixels count it downwards, so the
                // panel's upper edge, y + height, gives the top left pixel and its plain y the
                // bottom right one.
                var topLeft = WindowPixel(lb, new Vector3(pr.x, pr.y + pr.height, 0f));
                var bottomRight = WindowPixel(lb, new Vector3(pr.x + pr.width, pr.y, 0f));
                var centre = WindowPixel(lb, cam.WorldToScreenPoint(box.transform.position));
                // The row the box would land on if the game area were flipped top to bottom. With
                // an offset of 0 and a height of 960, row 300 mirrors to 959 - 300 = 659, where a
                // correct picture shows only the dark background.
                int mirroredY = 2 * (int)lb.offset.Y + lb.height - 1 - centre.y;
                foreach (var (name, png) in new[] { ("off", off), ("on", on) })
                {
                    Assert.True(Luma(Pixel(png, centre.x, centre.y)) > 240, $"smoothing {name}: the box should be white at {centre}");
                    Assert.True(Luma(Pixel(png, centre.x, mirroredY)) < 40, $"smoothing {name}: the scene is upside down");
                    // At 700 x 960 the game area is 540 wide and begins at x = 80, so column 20
                    // lies well inside the left bar.
                    var bar = Pixel(png, 20, 480);
                    Assert.True(bar.R + bar.G + bar.B == 0, $"smoothing {name}: the bar beside the game area should stay black, was {bar}");
                }

                // Along the edges the smoothed picture has grey between white and the background; everywhere else it is the same picture.
                int greysOff = 0, greysOn = 0, changedAwayFromEdges = 0;
                // The two-pixel margin matches the reach of NearEdge: its neighbours stay inside
                // the game area, so the black bars are not taken for an edge and no read leaves
                // the picture.
                for (int py = (int)lb.offset.Y + 2; py < (int)lb.offset.Y + lb.height - 2; py++)
                    for (int px = (int)lb.offset.X + 2; px < (int)lb.offset.X + lb.width - 2; px++)
                    {
                        // The panel's green has a luma of about 148 and would count as grey all
                        // over, drowning the edge count. It is skipped here with a three-pixel rim
                        // and compared exactly, over the same rectangle, further down.
                        if (px >= topLeft.x - 3 && px <= bottomRight.x + 3 && py >= topLeft.y - 3 && py <= bottomRight.y + 3) continue;
                        if (IsGrey(Pixel(off, px, py))) greysOff++;
                        if (IsGrey(Pixel(on, px, py))) greysOn++;
                        if (!Same(Pixel(off, px, py), Pixel(on, px, py)) && !NearEdge(off, px, py)) changedAwayFromEdges++;
                    }
                // Two conditions, because either alone could mislead: the minimum of 200 proves
                // that there are softened edges, and the factor of four proves that the smoothing
                // made them rather than the scene's own shading.
                Assert.True(greysOn > 200 && greysOn > 4 * greysOff, $"smoothed edges should be grey: {greysOn} grey pixels with smoothing, {greysOff} without");
                Assert.Equal(0, changedAwayFromEdges);

                // The UI is drawn after the pass at the window's size: identical, its edges as sharp.
                for (int py = topLeft.y - 3; py <= bottomRight.y + 3; py++)
                    for (int px = topLeft.x - 3; px <= bottomRight.x + 3; px++)
                        Assert.True(Same(Pixel(off, px, py), Pixel(on, px, py)), $"the UI changed at ({px}, {py}) with smoothing");
            }
            finally
            {
                UnloadImage(off);
                UnloadImage(on);
            }

            // A new game area needs a new picture: an old one would be cut or stretched.
            SetWindowSize(450, 800);
            var resized = Shot(host, "resized");
            try
            {
                var lb = host.renderer.letterbox;
                Assert.Equal((450, 800), (lb.width, lb.height));
                var c = WindowPixel(lb, cam.WorldToScreenPoint(box.transform.position));
                // The point lies 1.6 below the box's centre. Straight down from the centre, a
                // square of half side 0.8 rolled by 25 degrees ends after 0.8 / cos 25 = 0.88, so
                // background shows there.
                var below = WindowPixel(lb, cam.WorldToScreenPoint(box.transform.position + new Vector3(0f, -1.6f, 0f)));
                Assert.True(Luma(Pixel(resized, c.x, c.y)) > 240 && Luma(Pixel(resized, below.x, below.y)) < 40,
                    $"after the resize the box should be white at {c} with the background below it at {below}");
                // 450 x 800 is exactly 9:16, so there are no bars and all four corners belong to
                // the scene. A target kept at its old size would show up here first.
                foreach (var (x, y) in new[] { (1, 1), (448, 1), (1, 798), (448, 798) })
                {
                    var corner = Pixel(resized, x, y);
                    // The background's blue is 0.1 * 255, about 25. The lower limit rejects black,
                    // the upper one anything brighter than the background.
                    Assert.True(corner.B > 15 && corner.B < 35, $"after the resize the corner ({x}, {y}) should show the background, was {corner}");
                }
            }
            finally
            {
                UnloadImage(resized);
            }
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    [DisplayFact]
    public void A_frame_with_nothing_in_3D_is_drawn_straight_into_the_window_and_one_with_a_mesh_through_the_smoothed_picture()
    {
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using var host = new DesktopHost(runtime, new DesktopOptions { title = "smoothing skip test", uncapped = true, windowWidth = 540, windowHeight = 960, shadows = false });
        Assert.True(host.Open());
        try
        {
            host.renderer.smoothing = true;
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 0f, -6f);
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.1f, 0.3f, 0.6f);
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            UIRect(canvas, new Vector2(300f, 300f), new Vector2(400f, 300f)).color = new Color(0.1f, 0.9f, 0.2f);

            // The canvas and the background are all there is at this point: the box is created
            // only after this picture, so the renderer has no mesh to smooth.
            var uiOnly = Shot(host, "ui-only");
            try
            {
                Assert.False(host.renderer.sceneTarget.offscreen, "a screen of UI alone should not go through the smoothed picture");
                // Drawn straight, the background still fills the game area.
                var corner = Pixel(uiOnly, 5, 5);
                // The background colour (0.1, 0.3, 0.6) comes to about (25, 76, 153) in bytes; the
                // ranges leave room for rounding but reject black bars and the panel's green.
                Assert.True(corner.B > 140 && corner.B < 170 && corner.G > 65 && corner.G < 90, $"the background should fill the window, was {corner}");
            }
            finally
            {
                UnloadImage(uiOnly);
            }

            var box = new GameObject("box");
            box.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(Vector3.one);
            box.AddComponent<MeshRenderer>().sharedMaterial = new Material("white") { color = Color.white, emission = Color.white };
            // sceneTarget tells where the latest frame was drawn, so a frame has to run after each
            // change to the scene before it is read again.
            host.RunFrames(1);
            Assert.True(host.renderer.sceneTarget.offscreen, "a mesh in view should be drawn through the smoothed picture");
            EngineObject.Destroy(box);
            host.RunFrames(2);
            Assert.False(host.renderer.sceneTarget.offscreen, "with the mesh gone the frames should draw straight again");
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    [DisplayFact]
    public void Shadows_switched_off_leave_the_ground_lit_where_the_light_asks_for_shadows()
    {
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using var host = new DesktopHost(runtime, new DesktopOptions { title = "shadow test", uncapped = true, shadows = true });
        Assert.True(host.Open());
        try
        {
            var (cam, box, sun) = ShadowScene.Build();

            // Measures the brightness of one fixed ground point in a fresh picture. Camera and box
            // stay put between calls, so the three results differ only through the shadow switch.
            int Under(string name)
            {
                var png = Shot(host, name);
                try
                {
                    // The ground just in front of the box, seen past its near edge.
                    var s = cam.WorldToScreenPoint(new Vector3(0f, 0f, -0.8f));
                    var p = WindowPixel(host.renderer.letterbox, s);
                    return Luma(Pixel(png, p.x, p.y));
                }
                finally
                {
                    UnloadImage(png);
                }
            }
            int shaded = Under("shadows-on");
            host.renderer.shadows = false;
            int lit = Under("shadows-off");
            host.renderer.shadows = true;
            // The third picture shows that the switch works both ways: turning shadows off must
            // not lose what is needed to draw them again.
            int again = Under("shadows-on-again");
            // The margin of 60 luma steps is far above rounding: a shaded value of 80 needs a lit
            // one of at least 141. The return to shadow is held to 2 steps, since it should be the
            // same picture.
            Assert.True(lit > shaded + 60, $"with shadows off the ground under the box should be lit: {lit} against {shaded} in shadow");
            Assert.True(Math.Abs(again - shaded) <= 2, $"switched back on the shadow should return: {again} against {shaded}");
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>
    /// Runs three frames with the current settings and loads the picture saved from them. The old
    /// file is deleted first, so that a screenshot that was never written fails the check instead
    /// of passing with an earlier run's picture. The caller owns the returned image and must call
    /// UnloadImage on it.
    /// </summary>
    private static RImage Shot(DesktopHost host, string name)
    {
        string path = Path.Combine(Path.GetTempPath(), $"fireline-quality-{name}.png");
        File.Delete(path);
        host.RunFrames(3, path);
        Assert.True(File.Exists(path), $"the screenshot {path} was not written");
        return LoadImage(path);
    }

    private static Image UIRect(GameObject canvas, Vector2 position, Vector2 size)
    {
        var go = new GameObject("image", canvas.transform);
        var rect = go.AddComponent<RectTransform>();
        // With anchors and pivot all at zero, the position is the rectangle's bottom left corner
        // measured from the canvas's bottom left, and sizeDelta is its full size.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go.AddComponent<Image>();
    }

    /// <summary>A game-area screen point (origin bottom left) as a window pixel (origin top left).</summary>
    private static (int x, int y) WindowPixel(Letterbox lb, Vector3 screen)
    {
        var w = lb.GameToWindow(screen.x, screen.y);
        // The casts drop the fraction, which gives the pixel that contains the point.
        return ((int)w.X, (int)w.Y);
    }

    private static RColor Pixel(RImage png, int x, int y) => GetImageColor(png, x, y);

    /// <summary>
    /// Integer brightness from 0 to 255: the weights add up to 1000, so white gives exactly 255.
    /// The whole sum is divided once, at the end, to lose as little as possible.
    /// </summary>
    private static int Luma(RColor c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    /// <summary>
    /// The smoothing scene's dark background has a luma of about 14 and its box 255; both lie
    /// outside the limits, so only blends of the two count.
    /// </summary>
    private static bool IsGrey(RColor c) => Luma(c) is > 50 and < 220;

    /// <summary>
    /// Alpha is left out: only the visible colour matters.
    /// </summary>
    private static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B;

    // Within two pixels of a change of colour in the unsmoothed picture.
    private static bool NearEdge(RImage png, int x, int y)
    {
        var c = Pixel(png, x, y);
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
                if (!Same(c, Pixel(png, x + dx, y + dy))) return true;
        return false;
    }
}
