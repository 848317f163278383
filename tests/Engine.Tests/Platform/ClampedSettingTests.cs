/*
 * Checks that settings made with Progress keep what they read and add up within their range. One
 * theory writes a settings file by hand, reads it through a SettingsStore, then saves and reopens
 * it to see the repaired value; the other adds to a stored integer near the ends of its range.
 * Each test has its own temporary folder and log capture, and the collection keeps the class from
 * running in parallel with others in it.
 */
using System;
using System.Globalization;
using System.IO;
using Engine.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>Progress keys: a value out of range reads as the nearest end of it, and sums stop at the ends.</summary>
[Collection(ProcessWideState.Name)]
public sealed class ClampedSettingTests : IDisposable
{
    /// <summary>
    /// The arguments are key, default, lowest and highest value. The default, 5 or 0.5, is what a
    /// stored value with no nearest end falls back to.
    /// </summary>
    static readonly IntSetting count = IntSetting.Progress("count", 5, 1, 10);
    static readonly FloatSetting share = FloatSetting.Progress("share", 0.5f, 0f, 1f);

    readonly TempFolder temp = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Widens the integer to float so that one theory serves both kinds; the small values used here
    /// convert exactly.
    /// </summary>
    static float Read(string key, SettingsStore store) => key == count.key ? count.Read(store) : share.Read(store);

    // The section and the text are what the file holds; not a number, infinite or of another type, there is no nearest end.
    [Theory]
    [InlineData("count", "ints", "-3", 1f)]
    [InlineData("count", "ints", "2147483647", 10f)]
    [InlineData("count", "ints", "-2147483648", 1f)]
    [InlineData("count", "floats", "3", 5f)]
    [InlineData("share", "floats", "7.5", 1f)]
    [InlineData("share", "floats", "-2", 0f)]
    [InlineData("share", "floats", "\"NaN\"", 0.5f)]
    [InlineData("share", "floats", "\"Infinity\"", 0.5f)]
    [InlineData("share", "floats", "\"-Infinity\"", 0.5f)]
    [InlineData("share", "strings", "\"half\"", 0.5f)]
    public void A_stored_value_out_of_range_reads_as_the_nearest_end_says_so_once_and_is_repaired_on_save(string key, string section, string text, float expected)
    {
        string path = temp.Combine("settings.json");
        // NaN and the infinities are given as quoted strings in the cases because JSON has no
        // number literal for them.
        File.WriteAllText(path, $$"""{ "format": 1, "{{section}}": { "{{key}}": {{text}} } }""");
        var store = new SettingsStore(path);

        Assert.Equal(expected, Read(key, store));
        // The second read must give the same value without a second warning. The settings are
        // static and shared by the cases, yet each case expects its own line, so the warning can't
        // be limited to once per setting for the whole run.
        Assert.Equal(expected, Read(key, store));
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("warning: the stored value \"" + key + "\"", line);
        Assert.EndsWith(expected.ToString(CultureInfo.InvariantCulture), line);

        store.Save();
        var reopened = new SettingsStore(path);
        // The fallbacks are values no case expects, so a key that is missing after the save fails
        // the test.
        Assert.Equal(expected, key == count.key ? reopened.GetInt(key, int.MinValue) : reopened.GetFloat(key, float.NaN));
    }

    [Theory]
    [InlineData(int.MinValue, int.MaxValue, int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, int.MaxValue, int.MinValue, -1, int.MinValue)]
    [InlineData(int.MinValue, int.MaxValue, int.MinValue, int.MaxValue, -1)]
    [InlineData(0, 100, 90, 30, 100)]
    [InlineData(0, 100, 20, -50, 0)]
    [InlineData(0, 100, 20, 30, 50)]
    public void Sums_stop_at_the_ends_of_the_range_instead_of_wrapping(int min, int max, int stored, int delta, int expected)
    {
        // The default is the low end, so in the rows where the stored value differs from it, an
        // Add that ignored the store would give a wrong sum.
        var setting = IntSetting.Progress("n", min, min, max);
        var store = new SettingsStore(temp.Combine("settings.json"));
        store.SetInt(setting.key, stored);

        // Sum works on the numbers alone, while Add also writes the result to the store. For
        // example 90 + 30 = 120 stops at 100, and int.MaxValue + 1 stays put where plain int
        // arithmetic would wrap to int.MinValue.
        Assert.Equal(expected, setting.Sum(stored, delta));
        Assert.Equal(expected, setting.Add(store, delta));
        Assert.Equal(expected, store.GetInt(setting.key));
        // Stopping at an end is normal for a sum and logs nothing, unlike reading a stored value
        // that is out of range.
        Assert.Empty(log.Lines);
    }
}
