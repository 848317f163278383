using System;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Publisher;

namespace Game.Ads;

/// <summary>
/// The game's one way to advertisements. On iPhone the game is paused (time scale 0, audio held)
/// from the request until the SDK answers; elsewhere neither time nor audio is touched.
/// </summary>
public static class AdsManager
{
    /// <summary>Shows an interstitial, then calls <paramref name="action"/>, also when none was shown.</summary>
    public static void ShowInterstitial(Action? action)
    {
        bool paused = PauseOnPhone();
        PublisherSdk.ShowInterstitial(() =>
        {
            if (paused) ResumeWhenNoAdLeft();
            action?.Invoke();
        }, -1f, false);
    }

    /// <summary>Shows a rewarded advertisement; <paramref name="action"/> runs only when it was watched to the end.</summary>
    public static void ShowRewarded(Action? action)
    {
        bool paused = PauseOnPhone();
        PublisherSdk.ShowRewarded(ok =>
        {
            if (paused) ResumeWhenNoAdLeft();
            if (!ok) return;
            action?.Invoke();
        });
    }

    /// <summary>Normal time and sound again.</summary>
    public static void Resume()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
    }

    private static bool PauseOnPhone()
    {
        if (Application.platform != RuntimePlatform.IPhonePlayer) return false;
        Time.timeScale = 0f;
        AudioListener.pause = true;
        return true;
    }

    /// <summary>A second request queued behind the first keeps the game paused until its own answer.</summary>
    private static void ResumeWhenNoAdLeft()
    {
        if (!PublisherSdk.isShowing) Resume();
    }
}
