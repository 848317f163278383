using System;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Raylib;
using TestSupport;
using Xunit;
using static Raylib_cs.Raylib;

namespace Backend.Tests;

/// <summary>The window as a player leaves it is the window they find at the next start.</summary>
[Collection(ProcessWideState.Name)]
public sealed class WindowMemoryTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("fireline-window-memory-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
            // A leftover under /tmp is not worth failing a test over.
        }
    }

    [DisplayFact]
    public void Size_and_place_come_back_at_the_next_start_and_a_lost_place_is_dropped()
    {
        string settings = Path.Combine(data, "settings.json");
        // Small enough for any test screen, even xvfb's default 640 x 480.
        var (fitted, screen) = Start(settings, host =>
        {
            SetWindowSize(200, 356);
            SetWindowPosition(40, 30);
            // Saved once it has settled, before the exit.
            host.RunFrames(40);
            // Handed to the background writer during those frames; on a busy machine it may still be writing.
            Settings.store.WaitForWriter();
            Assert.Equal(200, new SettingsStore(settings).GetInt("windowWidth"));
        });
        Assert.True(fitted.height == (int)(screen.height * 0.9f), $"the first window should take 90 % of the screen's height: {fitted} on {screen}");

        Assert.Equal(new WindowRect(40, 30, 200, 356), Start(settings, _ => { }).opened);

        // A monitor unplugged since: the size stays, the window comes back onto the screen.
        var store = new SettingsStore(settings);
        store.SetInt("windowX", 20000);
        store.Save();
        (var back, screen) = Start(settings, _ => { });
        Assert.True(back.width == 200 && back.height == 356, $"the size should have stayed: {back}");
        Assert.True(back.x >= screen.x && back.right <= screen.right, $"the window should be back on the screen: {back} on {screen}");
    }

    /// <summary>Opens the window as the game does for a player, runs <paramref name="play"/>, closes it; returns where it was at the start, and the screen.</summary>
    private static (WindowRect opened, WindowRect screen) Start(string settings, Action<DesktopHost> play)
    {
        Settings.Open(new SettingsStore(settings));
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        try
        {
            using var host = new DesktopHost(runtime, new DesktopOptions { title = "window memory", rememberWindow = true, uncapped = true });
            Assert.True(host.Open());
            host.RunFrames(2);
            var at = GetWindowPosition();
            var opened = new WindowRect((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
            int monitor = GetCurrentMonitor();
            var origin = GetMonitorPosition(monitor);
            var screen = new WindowRect((int)origin.X, (int)origin.Y, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            play(host);
            return (opened, screen);
        }
        finally
        {
            runtime.Shutdown();
        }
    }
}
