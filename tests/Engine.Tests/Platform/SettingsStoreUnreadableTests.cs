/*
 * Checks what SettingsStore does when its path holds something it cannot read, when the path is a
 * symbolic link, and when saving is stopped from outside. Each test puts its state under one path
 * in a fresh temporary folder, opens a store on it, changes a value and saves, then compares the
 * disk with what was there before. The theory hands the store its own read function, which lets
 * two cases throw on demand while the folder and pipe cases meet the real failure.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading.Tasks;
using Engine.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>
/// A progress file that exists but cannot be read may be all the player has: it is never moved
/// and never written over. Tests run as root, where no file is unreadable by permission, so that
/// case fails the read the way the system would.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class SettingsStoreUnreadableTests : IDisposable
{
    /// <summary>
    /// A store that had loaded this text would return 25864 for Wallet, so the 0 the theory expects
    /// shows that nothing was read from it.
    /// </summary>
    const string saved = "{ \"format\": 1, \"ints\": { \"currentLevel\": 12, \"Wallet\": 25864 } }";

    readonly TempFolder temp = new();
    // The store is read on a pool thread, so its lines come from there.
    readonly LogCapture log = new(allThreads: true);
    readonly string path;

    /// <summary>
    /// Set in the constructor because a field initializer cannot use temp, another instance field.
    /// Nothing exists at the path until a test creates it.
    /// </summary>
    public SettingsStoreUnreadableTests() => path = temp.Combine("settings.json");

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// The first string picks the branch in both switches of the theory, and the second is the
    /// exact middle line of the expected notice. A new label also needs a setup branch there, or
    /// the path stays empty and the default check fails on a missing file.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>
        {
            { "permission denied", "No permission to read it." },
            { "read error", "The disk reported a read error." },
            { "folder", "settings.json is a folder, not a file." },
        };
        // A pipe opened for reading waits for a writer: the start would hang.
        if (!OperatingSystem.IsWindows()) cases.Add("pipe", "settings.json is not a regular file.");
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_unreadable_file_is_left_as_it_is_and_the_game_plays_on_without_saving(string what, string reason)
    {
        // The two throwing cases replace only this function. Their file on disk stays readable, so
        // its text can still be compared at the end.
        Func<string, byte[]> read = File.ReadAllBytes;
        switch (what)
        {
            case "permission denied":
                File.WriteAllText(path, saved);
                read = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
                break;
            case "read error":
                File.WriteAllText(path, saved);
                read = p => throw new IOException("Input/output error : '" + p + "'", 5);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), saved);
                break;
            case "pipe":
                // Waits for the command to end so that the pipe is there before the folder is
                // listed and the store opened.
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
        }
        // Taken after the setup and before the store opens, so a file moved aside, added or left
        // over by the store shows up as a difference.
        string[] before = temp.FileNames();

        // On a worker, so that a store that blocks fails the test instead of hanging the run.
        var store = await Task.Run(() => new SettingsStore(path, read)).WaitAsync(TimeSpan.FromSeconds(30));
        // Gives the store something to save. Saving twice then shows that a repeated attempt adds
        // neither a second log line nor a second notice.
        store.SetInt("currentLevel", 1);
        store.Save();
        store.Save();

        Assert.Equal(0, store.GetInt("Wallet"));
        Assert.True(store.savingStopped, what);
        // The change stays marked as unsaved, because the store must not pretend that it reached
        // the disk.
        Assert.True(store.isDirty, what);
        Assert.Equal(before, temp.FileNames());
        // The listing covers only the top folder, so the folder case also checks the file inside.
        // The pipe is checked by its kind, since opening it to read would block.
        switch (what)
        {
            case "folder":
                Assert.Equal(saved, File.ReadAllText(Path.Combine(path, "inside")));
                break;
            case "pipe":
                Assert.Equal(PathKind.Special, PathKinds.Of(path));
                break;
            default:
                Assert.Equal(saved, File.ReadAllText(path));
                break;
        }
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("warning: progress cannot be read from " + path, line, StringComparison.Ordinal);
        Assert.Equal(["Progress could not be read", reason, "Your file is left as it is; this game will not be saved."], Assert.Single(store.notices).Split('\n'));
    }

    [Fact]
    public void A_linked_file_is_written_through_the_link_and_kept_aside_at_its_target()
    {
        string real = temp.Combine("real");
        Directory.CreateDirectory(real);
        string target = Path.Combine(real, "progress.json");
        // A relative link target is resolved from the link's own folder, not the working
        // directory. The target does not exist yet, so the first save has to create it through the
        // link.
        File.CreateSymbolicLink(path, Path.Combine("real", "progress.json"));

        var store = new SettingsStore(path);
        store.SetInt("currentLevel", 4);
        store.Save();

        // LinkTarget is null for an ordinary file, so this fails if saving replaced the link with
        // a file.
        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Equal(4, new SettingsStore(target).GetInt("currentLevel"));
        Assert.Equal(["progress.json"], Directory.GetFiles(real).Select(Path.GetFileName!));

        // Replaces the saved text with something that cannot be parsed, so the second store has to
        // keep it aside before writing level 2.
        File.WriteAllText(target, "damaged");
        store = new SettingsStore(path);
        store.SetInt("currentLevel", 2);
        store.Save();

        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Equal(2, new SettingsStore(path).GetInt("currentLevel"));
        string aside = Assert.Single(Directory.GetFiles(real, "progress.corrupt-*.json"));
        Assert.Equal("damaged", File.ReadAllText(aside));
        // Only the folder and the link remain at the top, so the damaged copy went beside the
        // target and not beside the link.
        Assert.Equal(["real", "settings.json"], temp.FileNames());
        Assert.StartsWith("Progress was damaged\nKept aside as progress.corrupt-", Assert.Single(store.notices), StringComparison.Ordinal);
    }

    [Fact]
    public void StopSaving_keeps_the_file_and_each_problem_is_told_once()
    {
        File.WriteAllText(path, saved, new UTF8Encoding(false));
        var store = new SettingsStore(path);

        store.StopSaving("Another game owns the folder\nNothing is saved.");
        store.StopSaving("Another game owns the folder\nNothing is saved.");
        store.SetInt("Wallet", 5);
        store.Save();

        // Stopping affects only writing: the level loaded earlier is still 12, while the file
        // keeps its old Wallet value despite the change to 5.
        Assert.Equal(12, store.GetInt("currentLevel"));
        Assert.Equal(saved, File.ReadAllText(path));
        Assert.Equal(["settings.json"], temp.FileNames());
        Assert.Single(store.notices);
    }
}
