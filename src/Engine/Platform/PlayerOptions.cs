using System.Collections.Generic;
using Engine.Publisher;

namespace Engine.Platform;

/// <summary>
/// The player's choices, each named once with its key, type, default and range, and kept in the
/// progress file beside the progress. Everything reads and writes them through these entries.
/// </summary>
public static class PlayerOptions
{
    /// <summary>Linear 0 to 1. The key predates the other options: files written before them keep their volume.</summary>
    public static readonly FloatSetting masterVolume = new("volume", 1f, 0f, 1f);

    public static readonly FloatSetting effectsVolume = new("effectsVolume", 1f, 0f, 1f);

    public static readonly FloatSetting musicVolume = new("musicVolume", 1f, 0f, 1f);

    /// <summary>Multiplies the drag speed of the view.</summary>
    public static readonly FloatSetting lookSensitivity = new("lookSensitivity", 1f, 0.25f, 4f);

    /// <summary>On: dragging up tilts the view down.</summary>
    public static readonly IntSetting invertLook = IntSetting.Switch("invertLook", false);

    /// <summary>On: full screen; off: a window.</summary>
    public static readonly IntSetting fullScreen = IntSetting.Switch("fullScreen", false);

    /// <summary>Off by default: a swap that waits for the display holds back input polling.</summary>
    public static readonly IntSetting vsync = IntSetting.Switch("vsync", false);

    /// <summary>A <see cref="GraphicsQuality"/>.</summary>
    public static readonly IntSetting quality = new("quality", (int)GraphicsQuality.High, (int)GraphicsQuality.Low, (int)GraphicsQuality.High);

    /// <summary>Every option, in the order the options screen lists them.</summary>
    public static readonly IReadOnlyList<StoredSetting> all =
    [
        masterVolume, effectsVolume, musicVolume, lookSensitivity, invertLook, fullScreen, vsync, quality,
    ];

    /// <summary>
    /// Keys a progress reset leaves alone besides the options: the privacy choices (consent is
    /// not progress, and forgetting it would switch analytics back on unasked) and whatever the
    /// desktop window keeps of itself.
    /// </summary>
    public static readonly List<string> keptOnReset = [PrivacyScreen.personalisedAdsKey, PrivacyScreen.analyticsKey, "windowWidth", "windowHeight", "windowX", "windowY"];

    /// <summary>At startup: says at once which stored options are unusable, and replaces them.</summary>
    public static void CheckAll(SettingsStore store)
    {
        foreach (var option in all) option.Check(store);
    }

    /// <summary>Forgets the progress (level, coins, guns, upgrades: every other key), keeping the options.</summary>
    public static void ClearProgress(SettingsStore store)
    {
        var keep = new HashSet<string>(keptOnReset);
        foreach (var option in all) keep.Add(option.key);
        store.DeleteAllExcept(keep);
    }
}
