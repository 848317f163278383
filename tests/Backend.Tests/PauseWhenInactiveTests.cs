using System;
using System.IO;
using System.Threading.Tasks;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Raylib;
using TestSupport;
using Xunit;

namespace Backend.Tests;

/// <summary>The player leaves the window during play: the game must wait for them on the pause menu.</summary>
[Collection(RunsAlone.Name)]
public sealed class PauseWhenInactiveTests
{
    [DisplayTheory]
    [InlineData("another window takes the focus")]
    [InlineData("the window is minimised")]
    public void Leaving_the_window_pauses_the_game_until_the_player_resumes(string how)
    {
        // A title of its own, so that the window of the other case, closing, is never taken for this one.
        string title = "pause when " + how;
        // A store of its own: options another test left in the open one (full screen, vsync) would change how the window leaves and comes back.
        string data = Directory.CreateTempSubdirectory("fireline-pause-").FullName;
        Settings.Open(new SettingsStore(Path.Combine(data, "settings.json")));
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        try
        {
            using var host = new DesktopHost(runtime, new DesktopOptions { title = title, pauseWhenInactive = true, uncapped = true });
            Assert.True(host.Open());
            host.RunFrames(2);
            Assert.True(X11Iconify.Focus(title), "the test window should be found on the X server");
            host.RunFrames(10);
            Assert.False(host.isPaused, $"{how}: the game paused while the window had the focus");
            int before = Time.frameCount;

            if (how.StartsWith("another", StringComparison.Ordinal))
            {
                Assert.True(X11Iconify.Focus(null));
                host.RunFrames(10);
                Assert.True(X11Iconify.Focus(title));
            }
            else
            {
                Assert.True(X11Iconify.Iconify(title));
                // raylib waits inside the frame while minimised; the player comes back a moment later.
                int presented = host.framesPresented;
                var restorer = Task.Run(async () =>
                {
                    await Task.Delay(TimeSpan.FromMilliseconds(300));
                    // Not focused here as well: the window may not be on screen yet, and focusing it then is an X error that ends the process.
                    bool restored = X11Iconify.Restore(title);
                    // On a busy server the request can land before the window is iconified and be lost: asked again until frames run.
                    for (int i = 0; restored && i < 50 && host.framesPresented == presented; i++)
                    {
                        await Task.Delay(TimeSpan.FromMilliseconds(200));
                        if (host.framesPresented == presented) restored = X11Iconify.Restore(title);
                    }
                    return restored;
                });
                host.RunFrames(10);
                Assert.True(restorer.Result, "the window should have been restored");
            }
            host.RunFrames(10);

            Assert.True(host.isPaused, $"{how}: the game should wait on the pause menu when the player comes back");
            Assert.True(Time.frameCount <= before + 1, $"{how}: {Time.frameCount - before} frames of play ran after the player left");
        }
        finally
        {
            runtime.Shutdown();
            Directory.Delete(data, recursive: true);
        }
    }
}
