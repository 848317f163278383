/*
 * Checks when AdsManager stops time and sound around an advertisement and when it runs the
 * caller's callback. Each test picks a platform, asks for an advertisement and lets CloseAdAfter
 * keep the card open and then tap its close button. The granted list records the callbacks that
 * ran, in order.
 */
using System.Collections.Generic;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Publisher;
using Game.Ads;
using Xunit;

namespace Game.Tests.Ads;

/// <summary>The gateway: pausing around advertisements on iPhone only, and rewards only when watched.</summary>
public sealed class AdsManagerTests : AdsTest
{
    private readonly List<string> granted = new();

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.Desktop)]
    public void Off_iPhone_an_interstitial_leaves_time_and_sound_alone(RuntimePlatform platform)
    {
        Application.platform = platform;
        // A value other than 0 and 1 would reveal either a pause or a resume that wrote to the
        // time scale.
        Time.timeScale = 0.5f;
        AdsManager.ShowInterstitial(() => granted.Add("after"));
        host.AdvanceFrames(2);
        Assert.Equal((0.5f, false), (Time.timeScale, AudioListener.pause));

        CloseAdAfter(1f);
        Assert.Equal(["after"], granted);
        Assert.Equal((0.5f, false), (Time.timeScale, AudioListener.pause));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(5.5f, true)]
    public void On_iPhone_a_rewarded_ad_pauses_the_game_and_grants_only_when_watched(float openFor, bool watched)
    {
        Application.platform = RuntimePlatform.IPhonePlayer;
        Time.timeScale = 0.7f;
        AdsManager.ShowRewarded(() => granted.Add("reward"));
        Assert.Equal((0f, true), (Time.timeScale, AudioListener.pause));

        // The countdown runs on real time, so the paused game still gets to the end of it.
        CloseAdAfter(openFor);
        Assert.Equal(watched ? ["reward"] : [], granted);
        // Resuming sets the time scale to 1, not to the 0.7 from before the advertisement.
        Assert.Equal((1f, false), (Time.timeScale, AudioListener.pause));
    }

    [Fact]
    public void On_iPhone_the_game_stays_paused_until_the_last_queued_ad_answers()
    {
        Application.platform = RuntimePlatform.IPhonePlayer;
        AdsManager.ShowRewarded(() => granted.Add("reward"));
        AdsManager.ShowInterstitial(() => granted.Add("interstitial"));

        // Closes the rewarded card too early for a reward; the interstitial is still waiting, so
        // time stays stopped.
        CloseAdAfter(0.5f);
        Assert.Equal(0f, Time.timeScale);
        CloseAdAfter(0.5f);
        Assert.Equal(["interstitial"], granted);
        Assert.Equal((1f, false), (Time.timeScale, AudioListener.pause));
    }

    [Fact]
    public void A_skipped_interstitial_still_calls_back_and_on_iPhone_resumes()
    {
        Application.platform = RuntimePlatform.IPhonePlayer;
        PublisherSdk.interstitialInterval = 30f;
        // A null callback is accepted. This first interstitial starts the 30 second interval that
        // makes the next one be skipped.
        AdsManager.ShowInterstitial(null);
        CloseAdAfter(0.5f);

        AdsManager.ShowInterstitial(() => granted.Add("after"));
        // No frame has run since the call, so a skipped advertisement calls back at once.
        Assert.Equal(["after"], granted);
        Assert.Equal((1f, false), (Time.timeScale, AudioListener.pause));
    }
}
