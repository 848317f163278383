/*
 * Feeds damaged or extreme progress values to the game through a real settings file and checks
 * that they are read as usable ones. One theory covers single keys: the value read, the single
 * warning and the repaired file after a save. The other tests go through whole scenes, once with a
 * file the shop itself has filled to the limit and once with several bad values together. Each
 * opens a SettingsStore on the same path in the test's data folder, so what one store wrote is
 * what the next one reads.
 */
using System.Globalization;
using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Flow;
using Game.Tests.Content;
using Game.UI;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Core;

/// <summary>Progress files holding impossible values, read through the real store: the game plays them as sane ones.</summary>
public sealed class ProgressTests : GameTest
{
    /// <summary>
    /// Warnings that are told once must be forgotten between cases, or a key reported in one case
    /// would stay silent in the next and fail its count.
    /// </summary>
    public ProgressTests() => Log.ResetOnce();

    private string settingsPath => Path.Combine(dataFolder, "settings.json");

    /// <summary>Writes <paramref name="sections"/> as the settings file and opens it as the game does at startup.</summary>
    private void OpenFile(string sections)
    {
        Directory.CreateDirectory(dataFolder);
        // Callers pass only the sections, without the outer braces; the format field goes in front
        // of them.
        File.WriteAllText(settingsPath, "{ \"format\": 1, " + sections + " }");
        Settings.Open(new SettingsStore(settingsPath));
    }

    private static StoredSetting Key(string name)
    {
        // An unknown name throws, so a misspelt key in the test data fails at once and does not
        // pass unnoticed.
        foreach (var key in Progress.all)
            if (key.key == name) return key;
        throw new System.ArgumentException("no progress key " + name);
    }

    /// <summary>
    /// Ints widen to float so that both kinds of key share one comparison. Expected values take the
    /// same route, so any rounding of a large int is equal on both sides.
    /// </summary>
    private static float Read(StoredSetting key) => key is FloatSetting f ? f.Read() : ((IntSetting)key).Read();

    /// <summary>"min", "max" and "default" name the key's own bounds; anything else is a number.</summary>
    private static float Expected(StoredSetting key, string expected) => (key, expected) switch
    {
        (FloatSetting f, "min") => f.min,
        (FloatSetting f, "max") => f.max,
        (FloatSetting f, "default") => f.defaultValue,
        (IntSetting i, "min") => i.min,
        (IntSetting i, "max") => i.max,
        (IntSetting i, "default") => i.defaultValue,
        _ => float.Parse(expected, CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// A row holds the key, the section it is written to, the raw JSON text and the expected
    /// reading. The text is pasted as it stands, so string values carry their own quotes. The last
    /// row puts a float key among the ints, which must read as its default.
    /// </summary>
    [Theory]
    [InlineData("selectedWeapon", "ints", "99", "5")] // no gun in hand: the player could not shoot
    [InlineData("selectedWeapon", "ints", "-1", "0")]
    [InlineData("currentLevel", "ints", "-5", "1")]
    [InlineData("currentLevel", "ints", "2147483647", "max")] // one win from wrapping negative
    [InlineData("Wallet", "ints", "2147483647", "max")]
    [InlineData("Wallet", "ints", "-40", "0")]
    [InlineData("Wallet", "strings", "\"lots\"", "default")]
    [InlineData("levelWallet", "ints", "-2147483648", "min")]
    [InlineData("gunFiil", "floats", "7", "1")]
    [InlineData("ProgressLevel", "ints", "9", "4")]
    [InlineData("DamageLevel", "ints", "40", "22")]
    [InlineData("FireSpeedLevel", "ints", "0", "1")]
    [InlineData("FireSpeed", "floats", "-1", "min")]
    [InlineData("FireSpeed", "floats", "\"NaN\"", "0.11")]
    [InlineData("Damage", "floats", "\"NaN\"", "1.7")]
    [InlineData("Damage", "floats", "\"Infinity\"", "1.7")]
    [InlineData("Damage", "floats", "1000", "max")] // one stray shot would kill a hostage
    [InlineData("Damage", "ints", "3", "default")]
    public void An_impossible_stored_value_reads_as_a_sane_one_is_told_once_and_repaired_on_save(string name, string section, string text, string expected)
    {
        // With two dollar signs only doubled braces interpolate and single ones stay JSON: one row
        // becomes "ints": { "Wallet": -40 }.
        OpenFile($$"""
            "{{section}}": { "{{name}}": {{text}} }
            """);
        var key = Key(name);
        float sane = Expected(key, expected);

        Assert.Equal(sane, Read(key));
        // The second read must agree with the first and add no second warning.
        Assert.Equal(sane, Read(key));
        Assert.Single(logLines, l => l.StartsWith("warning: ") && l.Contains($"\"{name}\""));

        Settings.Save();
        // A fresh store reads the file without the key's own bounds, so a value that was only
        // corrected in memory would show here. The fallbacks NaN and int.MinValue expose a key
        // that was not written.
        var reopened = new SettingsStore(settingsPath);
        Assert.Equal(sane, key is FloatSetting ? reopened.GetFloat(name, float.NaN) : reopened.GetInt(name, int.MinValue));
    }

    [Fact]
    public void A_fully_upgraded_file_reads_as_stored_without_a_word()
    {
        // The coins go in before the scene loads and are as many as allowed, because the buying
        // loops end only when the shop reports each upgrade as maxed.
        Settings.SetInt(Progress.wallet.key, Progress.MaxCoins);
        ScenePart.Load(host, SceneIndex.MainGame);
        var shop = UpgradeManager.instance!;
        while (!shop.damageMaxed) shop.BuyDamage();
        while (!shop.fireSpeedMaxed) shop.BuyFireSpeed();
        host.AdvanceFrames(1); // handed to the writer at the end of the frame
        // Writing happens apart from the frame, so reopening the file without this wait could read
        // it too early.
        Settings.store.WaitForWrites();

        Settings.Open(new SettingsStore(settingsPath));
        Assert.Equal((shop.damage, shop.fireSpeed), (Progress.damage.Read(), Progress.fireSpeed.Read()));
        // Fire speed improves downwards: fully upgraded damage equals its max, but fully upgraded
        // fire speed equals its min.
        Assert.Equal((Progress.damage.max, Progress.fireSpeed.min), (shop.damage, shop.fireSpeed));
        Assert.DoesNotContain(logLines, l => l.StartsWith("warning: "));
    }

    [Fact]
    public void A_file_of_impossible_values_plays_as_a_sane_one()
    {
        OpenFile("""
            "ints": { "currentLevel": 2147483647, "Wallet": -40, "selectedWeapon": 99 },
            "floats": { "Damage": 1000, "FireSpeed": "NaN" }
            """);
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        host.AdvanceFrames(10);

        Assert.Equal("Level " + Progress.MaxLevel, ScenePart.OnStartScreen("StartPanel").GetComponent<StartPanel>()!.levelText!.text);
        Assert.Equal("0", GameObject.Find("ResultCanvas")!.GetComponentInChildren<CoinFinalArea>(true)!.coinCountText!.text);
        var rig = EngineObject.FindObjectOfType<FPSWeaponParent>()!;
        // An index of 99 must end at the last gun in the unlock order, not at no gun.
        Assert.Equal(WeaponUnlocks.Order[^1], rig.weapon!.Weapon_Type);
        var shop = UpgradeManager.instance!;
        Assert.Equal((Progress.damage.max, Progress.StartFireSpeed), (shop.damage, shop.fireSpeed));

        // The stored level was the largest int; held at MaxLevel, a win must leave it there and
        // not count past it.
        EventManager.Fire_increaseLevel(); // a win
        Assert.Equal(Progress.MaxLevel, LevelManager.currentLevel);
    }
}
