/*
 * Draws single particles in a real window, saves a screenshot and judges the result by its pixels.
 * Each test builds its own runtime, host, camera and scene, and OneStillParticle supplies a
 * particle that does not move or die while frames are drawn. The spark test counts bright pixels
 * with LitPixels, while the mark test reads the colours around the point where the mark should
 * appear. Screenshots go to fixed names in the temporary folder, so an old one is deleted before
 * each drawing.
 */
using System.IO;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Xunit;
using static Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;

namespace Backend.Tests;

/// <summary>How particles land on screen: small ones far away, and marks lying on a surface.</summary>
public sealed class ParticleDrawingTests
{
    [DisplayFact]
    public void A_far_spark_with_a_smallest_screen_size_stays_visible_and_covers_the_same_share_of_any_window()
    {
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using var host = new DesktopHost(runtime, new DesktopOptions { title = "spark test", uncapped = true, shadows = false, smoothing = false, windowWidth = 540, windowHeight = 960 });
        Assert.True(host.Open());
        try
        {
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            // A plain black background without fog leaves the spark as the only thing that can
            // light a pixel.
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            RenderSettings.fog = false;
            // A 3 cm spark 40 m away: about a twentieth of a pixel across at 960 pixels high.
            var spark = new GameObject("spark");
            spark.transform.position = new Vector3(0f, 0f, 40f);
            var ps = OneStillParticle(spark, 0.03f, ParticleRenderMode.AdditiveGlow, Color.white);

            // The same living particle is drawn three times with only the smallest size or the
            // window changed, so the counts can be compared.
            ps.minScreenSize = 0f;
            int bare = LitPixels(host, "bare");
            ps.minScreenSize = 0.004f;
            int small = LitPixels(host, "small-window");
            SetWindowSize(1080, 1920);
            int large = LitPixels(host, "large-window");

            Assert.True(bare <= 1, $"without a smallest size the far spark should be all but gone: {bare} pixels");
            Assert.True(small >= 4, $"with it the spark should show in a 540 x 960 window: {small} pixels");
            // Twice the window's height, four times the pixels: the same share of the screen.
            Assert.InRange(large, small * 2.5, small * 6.0);
        }
        finally
        {
            // Runs before the host is disposed at the end of the method, so the runtime shuts down
            // while the window is still open.
            runtime.Shutdown();
        }
    }

    [DisplayFact]
    public void A_surface_mark_seen_at_a_grazing_angle_covers_its_patch_of_ground_solidly()
    {
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using var host = new DesktopHost(runtime, new DesktopOptions { title = "decal test", uncapped = true, shadows = false, smoothing = false, windowWidth = 540, windowHeight = 960 });
        Assert.True(host.Open());
        try
        {
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 1.7f, 0f);
            var spot = new Vector3(0f, 0f, 25f);
            cam.transform.LookAt(spot);
            RenderSettings.fog = false;
            new GameObject("sun").AddComponent<Light>().transform.rotation = Quaternion.Euler(60f, 0f, 0f);
            var ground = new GameObject("ground");
            ground.AddComponent<MeshFilter>().mesh = MeshBuilder.Plane(200f, 200f);
            ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("ground") { color = new Color(0.8f, 0.8f, 0.8f) };
            // A big black mark lying on the ground, 25 m out: the view skims the ground at 4 degrees.
            var mark = new GameObject("mark");
            // Turns the mark's forward axis straight up, along the ground's normal, so that it
            // lies flat on the ground.
            mark.transform.SetPositionAndRotation(spot, Quaternion.LookRotation(Vector3.up, Vector3.forward));
            OneStillParticle(mark, 3f, ParticleRenderMode.SurfaceDecal, Color.black);

            string path = Path.Combine(Path.GetTempPath(), "fireline-decal.png");
            // Without this a screenshot from an earlier run could be judged instead. Deleting a
            // file that is not there does nothing.
            File.Delete(path);
            host.RunFrames(3, path);
            RImage png = LoadImage(path);
            try
            {
                var centre = cam.WorldToScreenPoint(spot);
                // The camera gives a point in the game's picture, but the screenshot holds window
                // pixels, so the letterbox has to convert it.
                var w = host.renderer.letterbox.GameToWindow(centre.x, centre.y);
                int cx = (int)w.X, cy = (int)w.Y;
                // The mark is flattened by the angle to a few rows; take its darkest row near the centre.
                int Sum(int x, int y)
                {
                    var c = GetImageColor(png, x, y);
                    return c.R + c.G + c.B;
                }
                // Searches the 9 by 9 pixels around the computed centre, because rounding can miss
                // a mark only a few rows high. The walk outwards below then starts from the
                // darkest pixel found.
                int row = cy, col = cx;
                for (int y = cy - 4; y <= cy + 4; y++)
                    for (int x = cx - 4; x <= cx + 4; x++)
                        if (Sum(x, y) < Sum(col, row)) (col, row) = (x, y);
                cx = col;
                // The sum of three channels runs from 0 to 765, so over 600 is light ground and
                // under 100 is close to black.
                var beside = GetImageColor(png, cx + 150, row);
                Assert.True(beside.R + beside.G + beside.B > 600, $"the ground beside the mark should be light, was {beside}");
                Assert.True(Sum(cx, row) < 100, $"the mark's middle should be black, was {Sum(cx, row)}");
                // From the middle out it lightens smoothly into the ground: the ground must not show
                // through it in speckles or stripes.
                for (int dir = -1; dir <= 1; dir += 2)
                    for (int i = 1; i <= 40; i++)
                    {
                        int inner = Sum(cx + dir * (i - 1), row), outer = Sum(cx + dir * i, row);
                        // Going outwards a pixel may be brighter by any amount but darker by at
                        // most 12. After an inner sum of 300, an outer 288 passes and 287 fails,
                        // as a dark stripe beyond a lighter one would.
                        Assert.True(outer + 12 >= inner, $"the mark breaks up {i} pixels from its middle: {inner} then {outer}");
                    }
            }
            finally
            {
                UnloadImage(png);
            }
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>A single particle that stays where it was emitted, at its size, for the whole test.</summary>
    private static ParticleSystem OneStillParticle(GameObject owner, float size, ParticleRenderMode mode, Color color)
    {
        var ps = owner.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.rateOverTime = 0f;
        // With no loop and no steady rate, this burst of one at time zero is the only source of
        // particles.
        ps.bursts = new[] { new ParticleBurst(0f, 1) };
        // Far longer than the few frames a test draws, so the particle cannot expire between
        // screenshots.
        ps.startLifetime = 1000f;
        ps.startSpeed = 0f;
        ps.startSize = size;
        // A sphere of radius zero emits exactly at the owner's position.
        ps.shape = ParticleShape.Sphere(0f);
        ps.renderMode = mode;
        ps.startColor = color;
        // Comes after the settings above so that the particle is born with them.
        ps.Play();
        return ps;
    }

    /// <summary>
    /// Runs three frames, saves the last as a picture and counts the pixels clearly brighter than
    /// black. The name keeps the pictures of one test apart.
    /// </summary>
    private static int LitPixels(DesktopHost host, string name)
    {
        string path = Path.Combine(Path.GetTempPath(), $"fireline-spark-{name}.png");
        File.Delete(path);
        host.RunFrames(3, path);
        Assert.True(File.Exists(path), $"the screenshot {path} was not written");
        RImage png = LoadImage(path);
        try
        {
            int lit = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                {
                    var c = GetImageColor(png, x, y);
                    // The limit is on the sum of the channels: a grey of 30 in each gives 90 and
                    // is not counted, while 31 in each gives 93 and is.
                    if (c.R + c.G + c.B > 90) lit++;
                }
            return lit;
        }
        finally
        {
            // LoadImage takes memory outside the garbage collector's reach, so it is freed here
            // even when reading the pixels throws.
            UnloadImage(png);
        }
    }
}
