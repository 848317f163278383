/*
 * Tests three components that connect the game to the publisher SDK, each on a small scene built
 * in the test. MakeOffer and MakeButton build the UI, and the inherited Tap and CloseAdAfter play
 * the user. Level loads are seen through the EventManager.loadLevel event, which the constructor
 * ties to the loads list.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Publisher;
using Engine.UI;
using Game.Ads;
using Game.Core;
using Xunit;

namespace Game.Tests.Ads;

/// <summary>The game offer, the interval A/B test and the privacy button on small scenes of their own.</summary>
public sealed class PublisherHooksTests : AdsTest
{
    private readonly List<SceneIndex> loads = new();

    public PublisherHooksTests() => EventManager.loadLevel += loads.Add;

    /// <summary>
    /// The anchors meet in one point, so the button keeps its 300 x 200 size whatever its parent's.
    /// The image gives it an area that the pointer can hit.
    /// </summary>
    private static Button MakeButton(string name, Transform parent, Vector2 anchor)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = new Vector2(300f, 200f);
        rect.gameObject.AddComponent<Image>();
        return rect.gameObject.AddComponent<Button>();
    }

    /// <summary>An offer panel built inactive, the way a scene holds it, then switched on.</summary>
    private GameOffer MakeOffer()
    {
        // The buttons are assigned while the panel is off, so that GameOffer finds both of them
        // set when it is switched on.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("GameOffer", canvas.transform);
        panel.AddComponent<RectTransform>();
        panel.SetActive(false);
        var offer = panel.AddComponent<GameOffer>();
        offer.videoAreaButton = MakeButton("VideoArea", panel.transform, new Vector2(0.5f, 0.7f));
        offer.WatchAD = MakeButton("WatchAD", panel.transform, new Vector2(0.5f, 0.3f));
        panel.SetActive(true);
        return offer;
    }

    [Theory]
    [InlineData(true, 6f, true)]
    [InlineData(false, 6f, true)]
    [InlineData(true, 2f, false)]
    [InlineData(false, 2f, false)]
    public void Either_offer_button_loads_the_sniper_level_once_the_ad_is_watched(bool pictureArea, float watchFor, bool sniperLoads)
    {
        var offer = MakeOffer();
        // The watch button shows only after half a second, so a tap before that would miss it.
        host.AdvanceSeconds(1f);
        Tap(pictureArea ? offer.videoAreaButton! : offer.WatchAD!);
        // The tap alone must not load anything; the load waits for the advertisement to end.
        Assert.Empty(loads);

        CloseAdAfter(watchFor);
        Assert.Equal(sniperLoads ? [SceneIndex.MiniGame_Sniper] : [], loads);
    }

    [Fact]
    public void The_watch_button_appears_half_a_second_after_the_offer_opens()
    {
        var offer = MakeOffer();
        Assert.True(offer.gameObject.activeSelf);
        // The two waits bracket the delay: still hidden at 0.4 seconds, shown by 0.6.
        host.AdvanceSeconds(0.4f);
        Assert.False(offer.WatchAD!.gameObject.activeSelf);
        host.AdvanceSeconds(0.2f);
        Assert.True(offer.WatchAD.gameObject.activeSelf);
    }

    [Fact]
    public void The_ab_test_sets_the_sdk_interval_to_ten_seconds()
    {
        var sdk = new GameObject("PublisherSdk");
        var manager = sdk.AddComponent<PublisherSdkManager>();
        sdk.AddComponent<AdIntervalABTest>();
        host.AdvanceFrames(1);
        // The interval has to reach both the manager's configuration and the value the SDK itself
        // holds.
        Assert.Equal((10f, 10f), (manager.configuration.interstitialInterval, PublisherSdk.interstitialInterval));
    }

    [Fact]
    public void The_settings_button_asks_the_host_for_its_options_and_opens_the_privacy_screen_without_one()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = MakeButton("Settings", canvas.transform, new Vector2(0.9f, 0.95f));
        var hook = button.gameObject.AddComponent<settingsButton>();
        // Nothing assigned this field, so the hook has found the button on its own object.
        Assert.Same(button, hook.settingsb);

        int asked = 0;
        OptionsScreen.opener = () => asked++;
        try
        {
            Tap(button);
        }
        finally
        {
            // The opener is static and would outlive the test, so it is cleared even when the tap
            // throws. The second tap also depends on its being null.
            OptionsScreen.opener = null;
        }
        Assert.Equal(1, asked);
        // A host that handles the request replaces the privacy screen, so none may be open yet.
        Assert.Null(PublisherSdk.privacyScreen);

        Tap(button);
        Assert.NotNull(PublisherSdk.privacyScreen);
    }
}
