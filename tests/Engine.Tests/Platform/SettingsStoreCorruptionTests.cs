/*
 * Checks how SettingsStore treats files it cannot accept, odd files it must still accept, and a
 * folder it cannot write to. The tests put raw bytes or text at the path, open a store on it, and
 * then look at the values, the folder's contents and the captured log. A rejected file is renamed
 * with a time stamp and reported in one warning, and the store starts empty.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Engine.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Platform;

[Collection(ProcessWideState.Name)]
public sealed class SettingsStoreCorruptionTests : IDisposable
{
    /// <summary>
    /// The folder starts empty for each case, so the counts of files below include just what the
    /// test and the store put there.
    /// </summary>
    readonly TempFolder temp = new();
    readonly LogCapture log = new();
    readonly string path;

    public SettingsStoreCorruptionTests() => path = temp.Combine("settings.json");

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Each row breaks one rule: the JSON syntax, the type of a value, its range (1e40 is above the
    /// float maximum of about 3.4e38), the uniqueness of a key, the format number or the encoding.
    /// The bytes 0xFF and 0xFE never occur in valid UTF-8, which is why the rows hold bytes and not
    /// text.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("this is not json at all") },
        { "empty file", [] },
        { "truncated", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": { \"level\": 3, \"lives\"") },
        { "top-level array", Encoding.UTF8.GetBytes("[ { \"format\": 1 } ]") },
        { "string for an int", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": { \"level\": \"3\" } }") },
        { "fraction for an int", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": { \"level\": 3.5 } }") },
        { "float beyond range", Encoding.UTF8.GetBytes("{ \"format\": 1, \"floats\": { \"speed\": 1e40 } }") },
        { "unknown float word", Encoding.UTF8.GetBytes("{ \"format\": 1, \"floats\": { \"speed\": \"fast\" } }") },
        { "number for a string", Encoding.UTF8.GetBytes("{ \"format\": 1, \"strings\": { \"name\": 5 } }") },
        { "null value", Encoding.UTF8.GetBytes("{ \"format\": 1, \"strings\": { \"name\": null } }") },
        { "section not an object", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": [ 3 ] }") },
        { "one bad value among good", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": { \"level\": 3, \"bad\": true } }") },
        { "key in two sections", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": { \"level\": 3 }, \"strings\": { \"level\": \"3\" } }") },
        { "duplicate key", Encoding.UTF8.GetBytes("{ \"format\": 1, \"ints\": { \"level\": 3, \"level\": 4 } }") },
        { "no format", Encoding.UTF8.GetBytes("{ \"ints\": { \"level\": 3 } }") },
        { "future format", Encoding.UTF8.GetBytes("{ \"format\": 2, \"ints\": { \"level\": 3 } }") },
        { "invalid utf-8", [.. Encoding.UTF8.GetBytes("{ \"format\": 1, \"strings\": { \"name\": \""), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("\" } }")] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_kept_aside_once_and_play_goes_on_with_defaults(string what, byte[] content)
    {
        File.WriteAllBytes(path, content);

        var store = new SettingsStore(path);

        // Several rows contain a sound "level" of 3 next to the fault. It must be gone as well,
        // since a file is taken whole or not at all.
        Assert.False(store.HasKey("level"), what);
        Assert.Equal(-1, store.GetInt("level", -1));
        Assert.False(File.Exists(path));
        string aside = Assert.Single(Directory.GetFiles(temp.Path));
        // The pattern is anchored at both ends, so a numbered suffix would fail here: it is added
        // only when the plain name is taken.
        Assert.Matches(@"^settings\.corrupt-\d{8}-\d{6}\.json$", Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllBytes(aside));
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("warning: ", line, StringComparison.Ordinal);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(aside, line, StringComparison.Ordinal);
        // A parser's message may span lines, but the log entry must stay on one.
        Assert.DoesNotContain('\n', line);

        store.SetInt("level", 1);
        store.Save();

        // Saving after the rejection writes a normal file at the old path. Opening it adds no
        // warning, and the copy kept aside is not touched.
        Assert.Equal(1, new SettingsStore(path).GetInt("level"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_second_corruption_keeps_both_copies()
    {
        File.WriteAllText(path, "first garbage");
        _ = new SettingsStore(path);
        File.WriteAllText(path, "second garbage");
        // Both openings usually fall within the same second and so want the same time stamp; the
        // second must not overwrite the first copy.
        _ = new SettingsStore(path);

        string[] asides = Directory.GetFiles(temp.Path);
        Assert.Equal(2, asides.Length);
        // Sorted by content, because Directory.GetFiles promises no order.
        Assert.Equal(["first garbage", "second garbage"], asides.Select(File.ReadAllText).Order(StringComparer.Ordinal));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void An_existing_kept_aside_name_gets_a_numbered_suffix()
    {
        // Occupy the names for this second and the next, so the test cannot straddle a clock tick.
        DateTime now = DateTime.Now;
        foreach (DateTime t in new[] { now, now.AddSeconds(1) })
        {
            string stamp = t.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.WriteAllText(temp.Combine($"settings.corrupt-{stamp}.json"), "older copy");
            // With the plain name and "-2" both taken, the next free name ends in "-3". Two names
            // for each of two seconds make the four older copies counted at the end.
            File.WriteAllText(temp.Combine($"settings.corrupt-{stamp}-2.json"), "older copy");
        }
        File.WriteAllText(path, "garbage");

        _ = new SettingsStore(path);

        // Found by its content, since the test cannot know which of the two seconds the store
        // used.
        string moved = Assert.Single(Directory.GetFiles(temp.Path), f => File.ReadAllText(f) == "garbage");
        Assert.EndsWith("-3.json", moved, StringComparison.Ordinal);
        Assert.Equal(4, Directory.GetFiles(temp.Path).Count(f => File.ReadAllText(f) == "older copy"));
    }

    /// <summary>
    /// Unknown properties are skipped whatever their value, absent sections count as empty, and a
    /// whole number is a valid float. Each row holds a "level" of 3, which the test reads back.
    /// </summary>
    public static TheoryData<string, string> AcceptedFiles => new()
    {
        { "unknown top-level properties", "{ \"format\": 1, \"achievements\": [ 1, 2 ], \"ints\": { \"level\": 3 }, \"note\": null }" },
        { "missing sections", "{ \"format\": 1, \"ints\": { \"level\": 3 } }" },
        { "byte order mark", "\uFEFF{ \"format\": 1, \"ints\": { \"level\": 3 }, \"floats\": {}, \"strings\": {} }" },
        { "int written as a whole float", "{ \"format\": 1, \"ints\": { \"level\": 3 }, \"floats\": { \"speed\": 2 } }" },
    };

    [Theory]
    [MemberData(nameof(AcceptedFiles))]
    public void Files_a_newer_build_or_a_text_editor_might_leave_still_load(string what, string content)
    {
        File.WriteAllText(path, content, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        var store = new SettingsStore(path);

        Assert.Equal(3, store.GetInt("level"));
        Assert.True(File.Exists(path), what);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_unwritable_folder_warns_once_keeps_values_and_retries()
    {
        // A path below a regular file fails for every user, root included.
        string blocker = temp.Combine("blocker");
        File.WriteAllText(blocker, "");
        string blockedPath = Path.Combine(blocker, "sub", "settings.json");
        var store = new SettingsStore(blockedPath);

        store.SetInt("level", 3);
        store.Save();
        store.SetString("name", "Zoë");
        // This save fails like the first but must not repeat the warning, so one captured line is
        // expected after two failures.
        store.Save();

        string line = Assert.Single(log.Lines);
        Assert.StartsWith("warning: progress cannot be saved", line, StringComparison.Ordinal);
        Assert.Contains(blockedPath, line, StringComparison.Ordinal);
        // A failed save leaves the store dirty. If it were marked as saved, the next Save would
        // have nothing to do and the values would be lost.
        Assert.True(store.isDirty);
        Assert.Equal(3, store.GetInt("level"));
        Assert.Equal("Zoë", store.GetString("name"));

        // With the blocking file gone, the missing folders can be created. The next Save writes
        // both values without any new Set call, and success is not logged.
        File.Delete(blocker);
        store.Save();

        Assert.False(store.isDirty);
        var reopened = new SettingsStore(blockedPath);
        Assert.Equal(3, reopened.GetInt("level"));
        Assert.Equal("Zoë", reopened.GetString("name"));
        Assert.Single(log.Lines);
    }
}
