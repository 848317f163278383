using System.Collections.Generic;
using Engine.Platform;

namespace Game.Core;

/// <summary>
/// The player's progress in the settings store, each key named once with its type, default and
/// valid range; the game reads and writes progress only through these entries. A stored value
/// out of range (an edited or damaged file) reads as the nearest one in range and is written back
/// so the next save repairs the file; every sum stops at the ends of the range instead of wrapping.
/// The key names are those of existing files, misspellings included.
/// </summary>
public static class Progress
{
    /// <summary>The most coins a wallet or a level can hold: nine digits, which the panels show whole.</summary>
    public const int MaxCoins = 999_999_999;

    /// <summary>The highest main level, far past any a person plays: "Level 999999" still fits the start panel.</summary>
    public const int MaxLevel = 999_999;

    /// <summary>The top level of either upgrade: the shop's price table ends there.</summary>
    public const int TopUpgradeLevel = 22;

    /// <summary>What one damage upgrade adds to a machine-gun shot.</summary>
    public const float DamageStep = 0.3f;

    /// <summary>What one fire-speed upgrade takes off the seconds between shots.</summary>
    public const float FireSpeedStep = 0.007f;

    /// <summary>The damage of a shot before any upgrade.</summary>
    public const float StartDamage = 1.7f;

    /// <summary>The seconds between shots before any upgrade.</summary>
    public const float StartFireSpeed = 0.11f;

    /// <summary>The steps towards the next bonus level: one per main level.</summary>
    public const int BonusSteps = 4;

    /// <summary>The main level to play next, counted from 1.</summary>
    public static readonly IntSetting currentLevel = IntSetting.Progress("currentLevel", 1, 1, MaxLevel);

    /// <summary>The player's coins.</summary>
    public static readonly IntSetting wallet = IntSetting.Progress("Wallet", 0, 0, MaxCoins);

    /// <summary>The coins of the level being played; a hostage's penalty may take them below 0.</summary>
    public static readonly IntSetting levelWallet = IntSetting.Progress("levelWallet", 0, -MaxCoins, MaxCoins);

    /// <summary>The newest unlocked gun, which is the one in use: an index into the unlock order.</summary>
    public static readonly IntSetting selectedWeapon = IntSetting.Progress("selectedWeapon", 0, 0, WeaponUnlocks.Order.Length - 1);

    /// <summary>The progress from 0 to 1 towards the next gun.</summary>
    public static readonly FloatSetting gunFiil = FloatSetting.Progress("gunFiil", 0f, 0f, 1f);

    /// <summary>The progress towards the next bonus level, for the bonus progress bar.</summary>
    public static readonly IntSetting progressLevel = IntSetting.Progress("ProgressLevel", 0, 0, BonusSteps);

    public static readonly IntSetting damageLevel = IntSetting.Progress("DamageLevel", 1, 1, TopUpgradeLevel);

    /// <summary>The damage of one machine-gun shot, from the first level's to the top level's.</summary>
    public static readonly FloatSetting damage = FloatSetting.Progress("Damage", StartDamage, StartDamage, Upgraded(StartDamage, DamageStep));

    public static readonly IntSetting fireSpeedLevel = IntSetting.Progress("FireSpeedLevel", 1, 1, TopUpgradeLevel);

    /// <summary>
    /// Seconds between machine-gun shots. Below 0 from level 17 on, where the gun fires once per
    /// step; the top level's interval is the lowest a file can hold.
    /// </summary>
    public static readonly FloatSetting fireSpeed = FloatSetting.Progress("FireSpeed", StartFireSpeed, Upgraded(StartFireSpeed, -FireSpeedStep), StartFireSpeed);

    /// <summary>Every progress key.</summary>
    public static readonly IReadOnlyList<StoredSetting> all =
    [
        currentLevel, wallet, levelWallet, selectedWeapon, gunFiil, progressLevel, damageLevel, damage, fireSpeedLevel, fireSpeed,
    ];

    /// <summary>At startup: says at once which stored values are out of range, and repairs them.</summary>
    public static void CheckAll(SettingsStore store)
    {
        foreach (var key in all) key.Check(store);
    }

    /// <summary>
    /// The value at the top upgrade level, summed one step at a time as the shop does, so that
    /// the bound is the very float a fully upgraded file holds.
    /// </summary>
    private static float Upgraded(float start, float step)
    {
        float value = start;
        for (int level = 1; level < TopUpgradeLevel; level++) value += step;
        return value;
    }
}
