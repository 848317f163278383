/*
 * Checks the static Settings class in both states: with no store open, reads throw while the
 * end-of-frame save does nothing, and with one open, calls reach that store. The open store is
 * shared by the whole process, so it is closed before and after each test.
 */
using System;
using System.IO;
using Engine.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Platform;

[Collection(ProcessWideState.Name)]
public sealed class SettingsTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly LogCapture log = new();

    /// <summary>
    /// Drops a store that an earlier test may have left open; the first test relies on there being
    /// none.
    /// </summary>
    public SettingsTests() => Settings.Close();

    public void Dispose()
    {
        Settings.Close();
        log.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void Using_settings_before_one_is_opened_fails_clearly_but_the_frame_loop_does_not()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => Settings.GetInt("level"));
        Assert.Contains("Settings.Open", ex.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => Settings.store);

        Settings.SaveIfDirty();
    }

    [Fact]
    public void The_game_wide_store_forwards_and_is_saved_at_the_end_of_a_frame()
    {
        string path = temp.Combine("settings.json");
        var store = new SettingsStore(path);
        Settings.Open(store);

        Settings.SetInt("currentLevel", 3);
        Settings.SetFloat("FireSpeed", 0.11f);
        Settings.SetString("name", "Zoë");
        Settings.SetInt("gone", 1);
        Settings.DeleteKey("gone");

        Assert.Same(store, Settings.store);
        Assert.Equal(3, Settings.GetInt("currentLevel"));
        Assert.Equal(0.11f, Settings.GetFloat("FireSpeed"));
        Assert.Equal("Zoë", Settings.GetString("name"));
        Assert.False(Settings.HasKey("gone"));
        Assert.Equal(7, Settings.GetInt("gone", 7));
        // Setting values changes memory only; the file appears with the save below.
        Assert.False(File.Exists(path));

        Settings.SaveIfDirty();
        // The save is written in the background, so the dirty flag and the file can be checked
        // only after this wait.
        store.WaitForWrites();

        Assert.False(store.isDirty);
        var reopened = new SettingsStore(path);
        Assert.Equal(3, reopened.GetInt("currentLevel"));
        Assert.Equal("Zoë", reopened.GetString("name"));
    }
}
