/*
 * Opens a window while the X server reports a desktop scale of 200 % and checks that a screenshot
 * has the size and content of the rendered frame. The scale is set before the host opens, and the
 * test confirms that the window library sees it, since otherwise the rest would prove nothing. The
 * host lives inside the try block, so the window closes before the runtime shuts down and the
 * temporary directory is deleted.
 */
using System;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using TestSupport;
using Xunit;
using static Raylib_cs.Raylib;

namespace Backend.Tests;

/// <summary>The window on a desktop scaled to 200 %, as high-density screens are set up.</summary>
[Collection(ProcessWideState.Name)]
public sealed class ScaledDesktopTests
{
    [DisplayFact]
    public void A_screenshot_on_a_scaled_desktop_is_the_frame_at_the_window_size()
    {
        string shot = Path.Combine(Directory.CreateTempSubdirectory("fireline-scaled-").FullName, "frame.png");
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        // 96 dpi is the unscaled value, so 192 stands for 200 %.
        using var scaled = X11Iconify.SetResources("Xft.dpi:\t192\n");
        Assert.True(scaled != null, "the X server should take the desktop's scale");
        try
        {
            using var host = new DesktopHost(runtime, new DesktopOptions { title = "scaled desktop", uncapped = true });
            Assert.True(host.Open());
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.2f, 0.6f, 1f);
            Assert.True(GetWindowScaleDPI().X > 1.5f, "the window library should see the 200 % desktop");
            host.RunFrames(3, shot);

            var png = LoadImage(shot);
            try
            {
                // The render size is asked of the open window, so this comparison has to run while
                // the host is alive.
                Assert.True(png.Width == GetRenderWidth() && png.Height == GetRenderHeight(),
                    $"the screenshot is {png.Width}x{png.Height}, the frame {GetRenderWidth()}x{GetRenderHeight()}");
                // The letterbox fills a 540 x 960 window exactly: the far corner is the sky blue of the frame.
                var corner = GetImageColor(png, png.Width - 2, 2);
                // The background (0.2, 0.6, 1) is about (51, 153, 255) in bytes. A black or
                // missing corner fails on blue, a white one on red.
                Assert.True(corner.B > 200 && corner.R < 100, $"the top right corner should be the frame's blue, is {corner}");
            }
            finally
            {
                UnloadImage(png);
            }
        }
        finally
        {
            runtime.Shutdown();
            Directory.Delete(Path.GetDirectoryName(shot)!, recursive: true);
        }
    }
}
