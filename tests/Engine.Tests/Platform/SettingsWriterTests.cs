using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Engine.Hosting;
using Engine.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>
/// The end-of-frame save only hands a snapshot to a background writer: the frame never waits for
/// the disk, snapshots land in order with the newest last, and nothing handed over is lost when
/// the game shuts down, returns from Main or dies of a fault.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class SettingsWriterTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly LogCapture log = new();

    public SettingsWriterTests() => Settings.Close();

    public void Dispose()
    {
        Settings.Close();
        log.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void Frames_hand_over_without_waiting_and_the_newest_snapshot_is_written_last()
    {
        string path = temp.Combine("settings.json");
        var store = new SettingsStore(path);
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int writes = 0;
        bool heldTooLong = false;
        store.beforeWrite = () =>
        {
            if (Interlocked.Increment(ref writes) > 1) return;
            entered.Set();
            // A save that waited for the writer would sit here until the timeout.
            heldTooLong = !release.Wait(TimeSpan.FromSeconds(20));
        };

        store.SetInt("generation", 1);
        store.SaveInBackground();
        Assert.True(entered.Wait(TimeSpan.FromSeconds(20)), "the writer never started");
        for (int g = 2; g <= 50; g++)
        {
            store.SetInt("generation", g);
            store.SetString("note", "frame " + g);
            store.SaveInBackground();
        }

        Assert.False(File.Exists(path), "nothing may be on disk while the writer is held");
        Assert.True(store.isDirty);
        release.Set();
        store.WaitForWrites();

        Assert.False(heldTooLong, "a save waited for the writer");
        // The first snapshot was under way; the 48 between it and the newest were replaced unwritten.
        Assert.Equal(2, writes);
        Assert.False(store.isDirty);
        var reopened = new SettingsStore(path);
        Assert.Equal(50, reopened.GetInt("generation"));
        Assert.Equal("frame 50", reopened.GetString("note"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_failed_background_write_is_told_on_the_main_thread_and_retried_with_the_next_change()
    {
        string blocker = temp.Combine("blocker");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "settings.json");
        var store = new SettingsStore(path);
        int writes = 0;
        store.beforeWrite = () => Interlocked.Increment(ref writes);

        store.SetInt("level", 2);
        store.SaveInBackground();
        store.WaitForWrites();
        store.SaveInBackground(); // nothing changed: no write that is sure to fail again
        store.WaitForWrites();

        Assert.Equal(1, writes);
        Assert.True(store.isDirty);
        Assert.StartsWith("Progress could not be saved\n", Assert.Single(store.notices), StringComparison.Ordinal);
        Assert.StartsWith("warning: progress cannot be saved", Assert.Single(log.Lines), StringComparison.Ordinal);

        File.Delete(blocker);
        store.SetInt("level", 3);
        store.SaveInBackground();
        store.WaitForWrites();

        Assert.False(store.isDirty);
        Assert.Equal(3, new SettingsStore(path).GetInt("level"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Shutdown_writes_the_last_frame_before_it_returns()
    {
        string path = temp.Combine("settings.json");
        var store = new SettingsStore(path);
        // Slow enough that a shutdown which did not wait would return before the file exists.
        store.beforeWrite = () => Thread.Sleep(100);
        Settings.Open(store);
        var runtime = new Runtime();

        Settings.SetInt("currentLevel", 5);
        runtime.Tick(1f / 60f);
        Settings.SetInt("Wallet", 70);
        runtime.Shutdown();

        var reopened = new SettingsStore(path);
        Assert.Equal(5, reopened.GetInt("currentLevel"));
        Assert.Equal(70, reopened.GetInt("Wallet"));
    }

    [Theory]
    [InlineData("exit")]
    [InlineData("crash")]
    public void A_process_that_ends_without_shutting_down_still_finishes_the_write_under_way(string ending)
    {
        string path = temp.Combine("settings.json");

        using Process probe = ProbeProcess.Start(path, "set", "int", "currentLevel", "9", ending);
        string stderr = probe.StandardError.ReadToEnd();
        probe.StandardOutput.ReadToEnd();
        Assert.True(probe.WaitForExit(TimeSpan.FromSeconds(60)), "the probe did not end");
        Assert.True(ending == "exit" ? probe.ExitCode == 0 : probe.ExitCode != 0, $"{ending}: exit code {probe.ExitCode}: {stderr}");

        Assert.Equal(9, new SettingsStore(path).GetInt("currentLevel"));
        Assert.Empty(log.Lines);
        Assert.Single(Directory.GetFiles(temp.Path));
    }
}
