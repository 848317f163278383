/*
 * Checks the player options on top of a SettingsStore: defaults, allowed ranges, repair of bad
 * stored values, and what a progress reset leaves alone. Tests write through an option or straight
 * into the store, save, and often open a second store on the same file to see what reached the
 * disk. LogCapture shows whether a read or write was silent or gave a warning.
 */
using System;
using System.IO;
using Engine.Platform;
using Engine.Publisher;
using TestSupport;
using Xunit;

namespace Engine.Tests.Platform;

[Collection(ProcessWideState.Name)]
public sealed class PlayerOptionsTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so the folder, the capture and
    /// the store are not shared between rows.
    /// </summary>
    readonly TempFolder temp = new();
    readonly LogCapture log = new();
    readonly SettingsStore store;

    public PlayerOptionsTests() => store = new SettingsStore(temp.Combine("settings.json"));

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Throws on an unknown key, so a mistyped row fails instead of testing nothing.
    /// </summary>
    static StoredSetting Option(string key)
    {
        foreach (var option in PlayerOptions.all)
            if (option.key == key) return option;
        throw new ArgumentException("no option " + key);
    }

    /// <summary>
    /// Widens int options to float so that one theory can hold both kinds; the small values used
    /// here convert exactly.
    /// </summary>
    static float ReadAsFloat(StoredSetting option, SettingsStore from) =>
        option is FloatSetting f ? f.Read(from) : ((IntSetting)option).Read(from);

    /// <summary>
    /// Writes through the store's own setters and so skips the clamping in the options' Write. That
    /// is how a value of the wrong type or out of range gets in. The invariant culture makes "1.5"
    /// parse the same on a machine that uses a decimal comma.
    /// </summary>
    static void Store(SettingsStore into, string key, string type, string value)
    {
        switch (type)
        {
            case "int": into.SetInt(key, int.Parse(value)); break;
            case "float": into.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: into.SetString(key, value); break;
        }
    }

    /// <summary>
    /// The rows cover values just outside a range (0.2 and 4.01 for a range of 0.25 to 4),
    /// non-finite floats and wrong types. An int 1 for "volume" is bad although it equals the
    /// default, because the option reads floats.
    /// </summary>
    [Theory]
    [InlineData("volume", "float", "1.5", 1f)]
    [InlineData("volume", "float", "-0.01", 1f)]
    [InlineData("effectsVolume", "float", "NaN", 1f)]
    [InlineData("musicVolume", "float", "Infinity", 1f)]
    [InlineData("volume", "int", "1", 1f)]
    [InlineData("volume", "string", "loud", 1f)]
    [InlineData("lookSensitivity", "float", "0.2", 1f)]
    [InlineData("lookSensitivity", "float", "4.01", 1f)]
    [InlineData("invertLook", "int", "2", 0f)]
    [InlineData("fullScreen", "int", "-1", 0f)]
    [InlineData("vsync", "float", "1", 0f)]
    [InlineData("quality", "int", "-2147483648", 1f)]
    [InlineData("quality", "string", "ultra", 1f)]
    public void A_bad_stored_value_reads_as_the_default_says_so_once_and_is_repaired_on_save(string key, string type, string stored, float expected)
    {
        var option = Option(key);
        Store(store, key, type, stored);
        // Saving first leaves the store with nothing to write, so the later Save can only repair
        // the file if reading the bad value changed the store.
        store.Save();

        Assert.Equal(expected, ReadAsFloat(option, store));
        // The second read must give the same default without a second warning, which the single
        // log line below proves.
        Assert.Equal(expected, ReadAsFloat(option, store));
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("warning: ", line);
        Assert.Contains($"\"{key}\"", line);

        store.Save();
        var reopened = new SettingsStore(store.filePath);
        // The fallbacks NaN and int.MinValue match no expected value, so a key that is missing or
        // still of the wrong type fails the comparison.
        float repaired = option is FloatSetting ? reopened.GetFloat(key, float.NaN) : reopened.GetInt(key, int.MinValue);
        Assert.Equal(expected, repaired);
    }

    /// <summary>
    /// Takes in both ends of the ranges, such as 0.25 and 4 for "lookSensitivity", to show that the
    /// limits themselves are allowed.
    /// </summary>
    [Theory]
    [InlineData("volume", 0f)]
    [InlineData("volume", 0.7f)]
    [InlineData("effectsVolume", 1f)]
    [InlineData("lookSensitivity", 0.25f)]
    [InlineData("lookSensitivity", 4f)]
    [InlineData("invertLook", 1f)]
    [InlineData("quality", 0f)]
    public void A_good_value_is_kept_across_a_restart_without_a_word(string key, float value)
    {
        var option = Option(key);
        if (option is FloatSetting f) f.Write(store, value);
        else ((IntSetting)option).Write(store, (int)value);
        store.Save();

        Assert.Equal(value, ReadAsFloat(option, new SettingsStore(store.filePath)));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Absent_options_read_as_their_defaults_and_writes_are_clamped_into_range()
    {
        Assert.Equal(
            (1f, 1f, 1f, 1f, 0, 0, 0, (int)GraphicsQuality.High),
            (PlayerOptions.masterVolume.Read(store), PlayerOptions.effectsVolume.Read(store), PlayerOptions.musicVolume.Read(store),
             PlayerOptions.lookSensitivity.Read(store), PlayerOptions.invertLook.Read(store), PlayerOptions.fullScreen.Read(store),
             PlayerOptions.vsync.Read(store), PlayerOptions.quality.Read(store)));
        // Out-of-range writes are clamped silently, unlike bad stored values: 9 becomes 4 and 5
        // becomes 1, and the log stays empty.
        PlayerOptions.lookSensitivity.Write(store, 9f);
        PlayerOptions.quality.Write(store, 5);
        Assert.Equal((4f, 1), (PlayerOptions.lookSensitivity.Read(store), PlayerOptions.quality.Read(store)));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_file_from_before_the_options_keeps_its_volume_as_the_master_volume()
    {
        // The master volume is stored under the plain key "volume"; renaming that key would lose
        // the setting of players who have such a file.
        File.WriteAllText(store.filePath, """{ "format": 1, "ints": { "currentLevel": 4 }, "floats": { "volume": 0.7 } }""");
        Assert.Equal(0.7f, PlayerOptions.masterVolume.Read(new SettingsStore(store.filePath)));
    }

    [Fact]
    public void Clearing_the_progress_keeps_the_options_and_the_privacy_choices()
    {
        store.SetInt("currentLevel", 9);
        store.SetInt("Wallet", 1200);
        store.SetInt("selectedWeapon", 3);
        store.SetFloat("Damage", 2.4f);
        store.SetFloat("gunFiil", 0.5f);
        // A key that belongs to no option must go too, so a reset has to work from what it keeps,
        // not from a list of what it deletes.
        store.SetString("someday", "a new key");
        PlayerOptions.masterVolume.Write(store, 0.3f);
        PlayerOptions.lookSensitivity.Write(store, 2f);
        PlayerOptions.fullScreen.Write(store, 1);
        store.SetInt(PrivacyScreen.analyticsKey, 0);
        store.Save();

        PlayerOptions.ClearProgress(store);
        store.Save();

        var reopened = new SettingsStore(store.filePath);
        foreach (string key in new[] { "currentLevel", "Wallet", "selectedWeapon", "Damage", "gunFiil", "someday" })
            Assert.False(reopened.HasKey(key), key + " survived the reset");
        // The privacy choice is read with a fallback of 1, so the expected 0 can only come from
        // the file.
        Assert.Equal((0.3f, 2f, 1, 0),
            (PlayerOptions.masterVolume.Read(reopened), PlayerOptions.lookSensitivity.Read(reopened),
             PlayerOptions.fullScreen.Read(reopened), reopened.GetInt(PrivacyScreen.analyticsKey, 1)));
    }
}
