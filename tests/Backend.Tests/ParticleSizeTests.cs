/*
 * Counts how many pixels one distant glowing particle lights up, first without a smallest screen
 * size, then with one in a small window and in a window of twice the width and height. The test
 * builds a camera and a single motionless spark once; between measurements only minScreenSize and
 * the window size change. LitPixels runs a few frames, has the picture saved as a PNG and counts
 * its bright pixels, so the three counts can be compared directly.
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

/// <summary>Small particles far away keep a visible share of the screen, the same at any window size.</summary>
public sealed class ParticleSizeTests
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
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            RenderSettings.fog = false;
            // A 3 cm spark 40 m away: about a twentieth of a pixel across at 960 pixels high.
            var spark = new GameObject("spark");
            spark.transform.position = new Vector3(0f, 0f, 40f);
            var ps = spark.AddComponent<ParticleSystem>();
            // No looping, no steady rate and one burst of one particle at time zero leave a single
            // spark. Its long lifetime and zero speed hold it in place through all three
            // measurements, so a changed count cannot come from ageing or drifting.
            ps.loop = false;
            ps.rateOverTime = 0f;
            ps.bursts = new[] { new ParticleBurst(0f, 1) };
            ps.startLifetime = 1000f;
            ps.startSpeed = 0f;
            ps.startSize = 0.03f;
            ps.shape = ParticleShape.Sphere(0f);
            ps.renderMode = ParticleRenderMode.AdditiveGlow;
            ps.startColor = Color.white;
            ps.Play();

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
            runtime.Shutdown();
        }
    }

    private static int LitPixels(DesktopHost host, string name)
    {
        string path = Path.Combine(Path.GetTempPath(), $"fireline-spark-{name}.png");
        // A picture left by an earlier run would pass the existence check below and be counted, so
        // it goes first.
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
                    // The black background sums to 0. A pixel counts from a sum of 91, for example
                    // 31 + 30 + 30, which leaves out the faintest glow.
                    if (c.R + c.G + c.B > 90) lit++;
                }
            return lit;
        }
        finally
        {
            UnloadImage(png);
        }
    }
}
