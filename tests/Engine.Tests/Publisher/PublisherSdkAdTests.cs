/*
 * Drives PublisherSdk through a test scene whose clock moves only when told to, and checks when an
 * advertisement's callback runs, what it receives and how often. The helpers add each answer to
 * one list, calls, so a single comparison covers both count and order across the two kinds of
 * card. A typical path is to request a card, advance time, tap its close button, then compare
 * calls with isShowing and activeCard.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Publisher;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.Publisher;

/// <summary>Advertisement cards: when callbacks run, with what, and how often.</summary>
[Collection(ProcessWideState.Name)]
public sealed class PublisherSdkAdTests : IDisposable
{
    private readonly PublisherSdkScene scene = new();
    private readonly List<string> calls = new();

    public void Dispose() => scene.Dispose();

    private void Interstitial(bool force = false) => PublisherSdk.ShowInterstitial(() => calls.Add("interstitial"), force: force);

    /// <summary>
    /// The flag becomes part of the entry, giving "rewarded:True" or "rewarded:False".
    /// </summary>
    private void Rewarded() => PublisherSdk.ShowRewarded(ok => calls.Add("rewarded:" + ok));

    /// <summary>
    /// Needs an open card. It taps the real button on screen instead of calling a close method, so
    /// input handling is exercised too.
    /// </summary>
    private void CloseCard() => scene.Tap(PublisherSdk.activeCard!.closeButton);

    [Fact]
    public void Interstitial_calls_back_once_when_closed_and_blocks_the_game_ui_meanwhile()
    {
        var gameCanvas = new GameObject("Game").AddComponent<Canvas>();
        // A high order for the game's canvas, so the card has to block presses even over this one.
        gameCanvas.sortingOrder = 500;
        var gameRect = new GameObject("Everywhere", gameCanvas.transform).AddComponent<RectTransform>();
        gameRect.anchorMin = Vector2.zero;
        gameRect.anchorMax = Vector2.one;
        gameRect.sizeDelta = Vector2.zero;
        gameRect.gameObject.AddComponent<Image>();
        int gameClicks = 0;
        gameRect.gameObject.AddComponent<Button>().onClick.AddListener(() => gameClicks++);

        Interstitial();
        scene.host.AdvanceSeconds(3f);
        Assert.True(PublisherSdk.isShowing);
        Assert.Equal(AdCard.Kind.Interstitial, PublisherSdk.activeCard!.kind);
        Assert.Empty(calls);

        // A point away from the close button. The game's button fills the screen and would count
        // this tap if the card let it through.
        scene.Tap(new Vector2(20f, 940f));
        Assert.Equal(0, gameClicks);
        Assert.Empty(calls);

        // Read while the card still exists. The later tap at the same spot must reach the game's
        // button, giving one click, and must not run the callback again.
        var closeAt = ((RectTransform)PublisherSdk.activeCard.closeButton.transform).GetScreenRect().center;
        CloseCard();
        Assert.Equal(["interstitial"], calls);
        Assert.False(PublisherSdk.isShowing);
        Assert.Null(PublisherSdk.activeCard);

        scene.Tap(closeAt);
        scene.host.AdvanceFrames(10);
        Assert.Equal(["interstitial"], calls);
        Assert.Equal(1, gameClicks);
    }

    /// <summary>
    /// Each row holds the seconds since the last close, whether the request is forced, and whether
    /// a card is expected. Against an interval of 10, a request after 3 seconds is skipped unless
    /// forced, and one after 10.5 is shown.
    /// </summary>
    public static TheoryData<float, bool, bool> IntervalCases() => new()
    {
        { 3f, false, false },
        { 3f, true, true },
        { 10.5f, false, true },
    };

    [Theory]
    [MemberData(nameof(IntervalCases))]
    public void Interstitial_within_the_managers_interval_of_the_last_close_is_skipped_unless_forced(float secondsLater, bool force, bool shown)
    {
        var manager = new GameObject("Sdk").AddComponent<PublisherSdkManager>();
        manager.configuration.interstitialInterval = 10f;
        Assert.Equal(10f, PublisherSdk.interstitialInterval);
        Time.timeScale = 0.25f; // the interval is real time

        Interstitial();
        // The card stays open longer than the interval. Counted from its opening, a request 3
        // seconds after the close would come at 23 seconds and be shown, so the skipped case
        // proves that counting starts at the close.
        scene.host.AdvanceSeconds(20f);
        CloseCard();
        calls.Clear();

        // At quarter speed 10.5 real seconds are about 2.6 game seconds, so the last case would be
        // skipped if the interval followed game time.
        scene.host.AdvanceSeconds(secondsLater);
        Interstitial(force);
        Assert.Equal(shown, PublisherSdk.isShowing);
        // A skipped request still runs its callback at once, so a game waiting for the answer can
        // go on. A shown one stays silent until closed.
        Assert.Equal(shown ? [] : ["interstitial"], calls);
        if (shown)
        {
            CloseCard();
            Assert.Equal(["interstitial"], calls);
        }
    }

    [Fact]
    public void Interval_outlives_the_manager_that_set_it()
    {
        var manager = new GameObject("Sdk").AddComponent<PublisherSdkManager>();
        manager.configuration.interstitialInterval = 12f;
        EngineObject.Destroy(manager.gameObject);
        // Runs a frame so that the manager's removal is processed before the interval is read from
        // the static class.
        scene.host.AdvanceFrames(1);
        Assert.Equal(12f, PublisherSdk.interstitialInterval);
    }

    /// <summary>
    /// The limit is inclusive: 4.9 seconds is not watched, exactly 5 is.
    /// </summary>
    public static TheoryData<float, bool> RewardedCases() => new()
    {
        { 0.5f, false },
        { 4.9f, false },
        { 5f, true },
        { 9f, true },
    };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void Rewarded_counts_as_watched_only_after_five_real_seconds_and_answers_once(float openFor, bool watched)
    {
        Time.timeScale = 0f; // phones pause the game while the card shows
        Rewarded();
        var card = PublisherSdk.activeCard!;
        Assert.Equal(AdCard.skipText, card.closeButtonText);

        scene.host.AdvanceSeconds(openFor);
        Assert.Equal(watched ? AdCard.claimText : AdCard.skipText, card.closeButtonText);
        // The countdown stops at 0, so after 9 seconds it is not negative. The tolerance absorbs
        // the rounding of time into frames.
        Assert.Equal(watched ? 0f : PublisherSdk.defaultRewardedSeconds - openFor, card.secondsLeft, 0.02f);

        var closeAt = ((RectTransform)card.closeButton.transform).GetScreenRect().center;
        CloseCard();
        scene.Tap(closeAt);
        scene.host.AdvanceSeconds(1f);
        Assert.Equal(["rewarded:" + watched], calls);
        Assert.False(PublisherSdk.isShowing);
    }

    [Fact]
    public void Requests_made_while_a_card_is_open_wait_their_turn()
    {
        // Rules out the interval as a reason to skip the queued interstitial.
        PublisherSdk.interstitialInterval = 0f;
        Rewarded();
        Interstitial();
        Rewarded();
        Assert.Equal(AdCard.Kind.Rewarded, PublisherSdk.activeCard!.kind);

        // Closed with no time advanced, so the first answer is False. The next request's card is
        // already active after the tap, without a further call.
        CloseCard();
        Assert.Equal(["rewarded:False"], calls);
        Assert.Equal(AdCard.Kind.Interstitial, PublisherSdk.activeCard!.kind);
        CloseCard();
        Assert.Equal(AdCard.Kind.Rewarded, PublisherSdk.activeCard!.kind);
        scene.host.AdvanceSeconds(6f);
        CloseCard();

        Assert.Equal(["rewarded:False", "interstitial", "rewarded:True"], calls);
        Assert.False(PublisherSdk.isShowing);
    }

    [Fact]
    public void A_delayed_interstitial_opens_after_its_delay_in_real_time()
    {
        Time.timeScale = 0f;
        PublisherSdk.ShowInterstitial(() => calls.Add("interstitial"), delay: 2f);
        // A request waiting for its delay already counts as showing, although no card exists yet.
        Assert.True(PublisherSdk.isShowing);
        Assert.Null(PublisherSdk.activeCard);
        scene.host.AdvanceSeconds(2.1f);
        CloseCard();
        Assert.Equal(["interstitial"], calls);
    }

    [Fact]
    public void A_card_destroyed_by_someone_else_still_answers_once_as_not_watched()
    {
        Rewarded();
        // Long enough for the close button to have answered True, so the False below comes from
        // the card being destroyed instead of closed.
        scene.host.AdvanceSeconds(6f);
        EngineObject.Destroy(PublisherSdk.activeCard!.gameObject);
        scene.host.AdvanceFrames(3);
        Assert.Equal(["rewarded:False"], calls);
        Assert.False(PublisherSdk.isShowing);
    }

    [Fact]
    public void Instant_mode_answers_every_request_at_once_as_watched()
    {
        PublisherSdk.instantAds = true;
        PublisherSdk.interstitialInterval = 60f;
        // No time is advanced and nothing is tapped, so the answers must arrive during the calls
        // themselves, in request order.
        Interstitial();
        Interstitial();
        Rewarded();
        Assert.Equal(["interstitial", "interstitial", "rewarded:True"], calls);
        Assert.False(PublisherSdk.isShowing);
        Assert.Null(PublisherSdk.activeCard);
    }

    [Fact]
    public void Cards_survive_a_scene_load()
    {
        Rewarded();
        var card = PublisherSdk.activeCard!;
        // Runs the clean-up of objects directly, without loading a scene; the card has to be among
        // the survivors.
        scene.host.runtime.objects.DestroyAllButSurvivors();
        Assert.True(card.gameObject.IsAlive());
    }
}
