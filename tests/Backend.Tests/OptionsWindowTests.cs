/*
 * Opens a real DesktopHost on a temporary settings file and checks that the stored options reach
 * the window, the sound and the options page. Settings must be opened and written before the host
 * opens, because that is when they are first applied. Later changes reach the window through
 * ApplyOptions. Each test disposes the host first, then shuts the runtime down and deletes the
 * folder.
 */
using System.IO;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Publisher;
using Engine.Raylib;
using TestSupport;
using Xunit;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Backend.Tests;

/// <summary>The stored options in a real window: applied when it opens, shown as stored on the options page.</summary>
[Collection(ProcessWideState.Name)]
public sealed class OptionsWindowTests
{
    private readonly ITestOutputHelper output;

    public OptionsWindowTests(ITestOutputHelper output) => this.output = output;

    [DisplayFact]
    public void Stored_options_are_applied_at_open_and_shown_as_stored_with_or_without_a_sound_device()
    {
        var folder = Directory.CreateTempSubdirectory("fireline-options-window-").FullName;
        string shot = Path.Combine(folder, "options.png");
        var store = new SettingsStore(Path.Combine(folder, "settings.json"));
        Settings.Open(store);
        PlayerOptions.masterVolume.Write(0.7f);
        PlayerOptions.effectsVolume.Write(0.4f);
        PlayerOptions.fullScreen.Write(true);

        // Rethrow lets an exception inside the runtime fail the test.
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using (var host = new DesktopHost(runtime, new DesktopOptions { title = "options test", uncapped = true }))
        {
            Assert.True(host.Open());
            output.WriteLine(host.audio == null ? "no sound device" : "a sound device opened");
            // The effects volume is held by AudioListener, so it can be checked without a sound
            // device. The master volume is checked on host.audio, which is null when no device
            // opened.
            Assert.Equal(0.4f, AudioListener.effectsVolume);
            if (host.audio != null) Assert.Equal(0.7f, host.audio.masterVolume, 3);
            Assert.True(FullScreen(), "a stored full screen did not open full screen");

            // The start panel's gear asks for the options; the window answers by pausing on them.
            OptionsScreen.Open();
            // The request is answered while frames run, so the pause and the page can be checked
            // only after this call, which also writes the screenshot.
            host.RunFrames(2, shot);
            Assert.True(host.isPaused);
            Assert.Equal(HostMenuPage.Options, host.menu.page);
            Assert.Equal("70%", host.menu.rows[0].valueText);
            Assert.Equal("40%", host.menu.rows[1].valueText);
            Assert.True(File.Exists(shot));
            output.WriteLine($"screenshot: {shot}");
        }
        // Disposing the host must also unhook it from the static opener, or a later request would
        // reach a closed window.
        Assert.Null(OptionsScreen.opener);
        runtime.Shutdown();
        Directory.Delete(folder, recursive: true);
    }

    [DisplayFact]
    public void A_full_screen_forced_from_the_command_line_outlasts_other_changes_until_the_window_mode_is_picked()
    {
        var folder = Directory.CreateTempSubdirectory("fireline-options-window-").FullName;
        Settings.Open(new SettingsStore(Path.Combine(folder, "settings.json")));
        var runtime = new Runtime { exceptionPolicy = ExceptionPolicy.Rethrow };
        using (var host = new DesktopHost(runtime, new DesktopOptions { title = "options test", uncapped = true, fullscreen = true }))
        {
            Assert.True(host.Open());
            Assert.True(FullScreen());
            PlayerOptions.effectsVolume.Write(0.5f);
            // The store does not ask for full screen here, so applying it after an unrelated
            // change must not undo what the command line forced.
            host.ApplyOptions(opening: false);
            Assert.True(FullScreen(), "changing the volume left the forced full screen");

            // Full screen is stored and applied first so that the false after it is a real change
            // of the option, as when a player picks the window mode.
            PlayerOptions.fullScreen.Write(true);
            host.ApplyOptions(opening: false);
            PlayerOptions.fullScreen.Write(false);
            host.ApplyOptions(opening: false);
            Assert.False(FullScreen());
        }
        runtime.Shutdown();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Full screen here means raylib's borderless window mode, so that is the flag to test.
    /// </summary>
    private static bool FullScreen() => IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
}
