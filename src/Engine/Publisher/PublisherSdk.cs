using System;
using System.Collections.Generic;
using Engine.Platform;

namespace Engine.Publisher;

/// <summary>
/// The local publisher SDK: advertisements as cards drawn over the game, level reports as JSON
/// lines, and a privacy screen. A static facade over the current runtime's state, so game code
/// calls it from anywhere while each runtime (each test) starts clean. Set <see cref="reportPath"/>
/// and <see cref="instantAds"/> after the runtime exists.
/// </summary>
/// <remarks>
/// One card is open at a time. A request made while a card is open (or while a delayed one waits)
/// is queued and shown after it, so every request gets exactly one callback.
/// </remarks>
public static class PublisherSdk
{
    public const float defaultRewardedSeconds = 5f;

    /// <summary>
    /// Shows an interstitial card after <paramref name="delay"/> real seconds (0 or less: now), and
    /// calls <paramref name="callback"/> once when it is closed. If the last interstitial closed
    /// less than <see cref="interstitialInterval"/> real seconds ago, none is shown and the callback
    /// runs at once, inside this call; <paramref name="force"/> shows it anyway.
    /// </summary>
    public static void ShowInterstitial(Action? callback, float delay = -1f, bool force = false) =>
        PublisherSdkModule.current.ShowInterstitial(callback, delay, force);

    /// <summary>
    /// Shows a rewarded card that counts down <see cref="rewardedSeconds"/> of real time, then calls
    /// <paramref name="callback"/> once when it is closed: true when the countdown had ended, false
    /// when the player closed it early.
    /// </summary>
    public static void ShowRewarded(Action<bool>? callback) => PublisherSdkModule.current.ShowRewarded(callback);

    /// <summary>Opens the privacy screen over the game; does nothing when it is already open.</summary>
    public static void ShowSettingsScreen() => PublisherSdkModule.current.ShowSettingsScreen();

    /// <summary>Records that level <paramref name="level"/> began (unless the player turned analytics off).</summary>
    public static void ReportLevelStart(int level) => PublisherSdkModule.current.ReportLevelStart(level);

    /// <summary>Records how a level ended (unless the player turned analytics off).</summary>
    public static void ReportLevelEnd(bool success, float score) => PublisherSdkModule.current.ReportLevelEnd(success, score);

    /// <summary>
    /// The JSON-lines file reports are appended to (the app uses
    /// &lt;data folder&gt;/publisher-reports.jsonl); null keeps them in memory only.
    /// </summary>
    public static string? reportPath
    {
        get => PublisherSdkModule.current.reportPath;
        set => PublisherSdkModule.current.reportPath = value;
    }

    /// <summary>Every advertisement shows for zero seconds and counts as watched: the callback runs inside the request.</summary>
    public static bool instantAds
    {
        get => PublisherSdkModule.current.instantAds;
        set => PublisherSdkModule.current.instantAds = value;
    }

    /// <summary>
    /// Least real seconds between the close of one interstitial and the next one shown. While a
    /// <see cref="PublisherSdkManager"/> is enabled this is its configuration's value (and setting
    /// it sets that); without one, the last value the SDK had (0 at first: no interval).
    /// </summary>
    public static float interstitialInterval
    {
        get => PublisherSdkModule.current.interstitialInterval;
        set => PublisherSdkModule.current.interstitialInterval = value;
    }

    /// <summary>Real seconds a rewarded advertisement must stay open to count as watched.</summary>
    public static float rewardedSeconds
    {
        get => PublisherSdkModule.current.rewardedSeconds;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a countdown lasts a finite time of 0 or more");
            PublisherSdkModule.current.rewardedSeconds = value;
        }
    }

    /// <summary>True while a card is open or a request waits for its turn.</summary>
    public static bool isShowing => PublisherSdkModule.current.isShowing;

    /// <summary>The open card, or null; its close button is a real button a pointer can press.</summary>
    public static AdCard? activeCard => PublisherSdkModule.current.activeCard;

    /// <summary>The open privacy screen, or null.</summary>
    public static PrivacyScreen? privacyScreen => PublisherSdkModule.current.privacyScreen;

    /// <summary>The last reports made in this runtime, oldest first, each the JSON line as written.</summary>
    public static IReadOnlyList<string> recentReports => PublisherSdkModule.current.recentReports;

    /// <summary>The player's choice on the privacy screen; off until they turn it on.</summary>
    public static bool personalisedAds
    {
        get => Settings.GetInt(PrivacyScreen.personalisedAdsKey, 0) != 0;
        set => Settings.SetInt(PrivacyScreen.personalisedAdsKey, value ? 1 : 0);
    }

    /// <summary>The player's choice on the privacy screen; on until they turn it off. Off stops the level reports.</summary>
    public static bool analytics
    {
        get => Settings.GetInt(PrivacyScreen.analyticsKey, 1) != 0;
        set => Settings.SetInt(PrivacyScreen.analyticsKey, value ? 1 : 0);
    }
}
