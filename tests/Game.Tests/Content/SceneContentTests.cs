/*
 * Loads whole scenes in the headless host and checks that the parts play relies on are there and
 * wired together. ScenePart.Load starts a scene and runs its first frame; the tests then look
 * parts up by name or path, so renaming an object in a scene breaks them. Render settings and the
 * time scale are static and outlive a scene, and two of the tests depend on that.
 */
using Engine.Content;
using Engine.Core;
using Engine.Publisher;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;
using Game.Core;
using Game.Flow;
using Game.Scenes;
using Game.UI;
using Xunit;

namespace Game.Tests.Content;

public sealed class SceneContentTests : GameTest
{
    [Theory]
    [InlineData(SceneIndex.MainGame, false, false, true)]
    [InlineData(SceneIndex.BonusLevel_Zombie, true, false, false)]
    [InlineData(SceneIndex.MiniGame_Sniper, false, true, false)]
    public void Each_playable_scene_holds_its_hub_mode_sdk_shop_and_screens(SceneIndex scene, bool bonus, bool miniGame, bool offer)
    {
        ScenePart.Load(host, scene);
        host.AdvanceFrames(1);

        Assert.NotNull(GameObject.Find("EventManager")!.GetComponent<EventManager>());
        var manager = GameObject.Find("GameManager")!.GetComponent<GameManager>();
        // The manager in the scene must be the one the static Instance holds; a second
        // GameManager, or a stale one, would fail here.
        Assert.Same(GameManager.Instance, manager);
        Assert.Equal((bonus, miniGame), (manager!.isBonusLevel, manager.isMiniGame));

        var sdk = GameObject.Find("PublisherSdkManager")!;
        Assert.NotNull(sdk.GetComponent<AdIntervalABTest>());
        // Shows that the interval chosen by the test component has reached the SDK's
        // configuration, not merely that both components exist.
        Assert.Equal(AdIntervalABTest.interval, sdk.GetComponent<PublisherSdkManager>()!.configuration.interstitialInterval);
        Assert.NotNull(EngineObject.FindObjectOfType<InGameAnalytics>());
        Assert.True(UpgradeManager.instance.IsAlive());
        Assert.NotNull(GameObject.Find("GameCanvas")!.GetComponent<Canvas>());

        var settings = ScenePart.OnStartScreen("SettingsButton").GetComponent<settingsButton>();
        Assert.NotNull(settings!.settingsb);
        // A scene without the offer gives null at the lookup, which the ?. turns into false, so
        // one line covers presence and absence.
        Assert.Equal(offer, GameObject.Find("StartCanvas")!.transform.Find("Offer/GameOffer")?.GetComponent<GameOffer>() != null);

        var camera = Camera.main!;
        Assert.Equal(("Main Camera", CameraContent.NormalFov), (camera.gameObject.name, camera.fieldOfView));
        Assert.NotNull(EngineObject.FindObjectOfType<Light>());
    }

    [Fact]
    public void The_sniper_scene_brings_its_own_ground_sky_haze_and_vantage_point()
    {
        // What a foggy level leaves behind in the render settings.
        RenderSettings.fog = true;
        // These leftovers are set before the load so that the scene has to replace them; with
        // fresh settings a scene that forgot its haze could go unnoticed.
        RenderSettings.fogEndDistance = 30f;
        RenderSettings.sun = new GameObject("Old Sun").AddComponent<Light>();
        ScenePart.Load(host, SceneIndex.MiniGame_Sniper);
        host.AdvanceFrames(1);

        // The camera is the player's eyes at the vantage point (eye height and the stick's gap).
        Assert.True((Camera.main!.transform.position - SniperGround.VantagePosition).magnitude < 2f);
        Assert.IsType<SkyMaterial>(RenderSettings.skybox);
        Assert.Equal(SniperGround.FogEnd, RenderSettings.fogEndDistance);
        Assert.True(RenderSettings.sun.IsAlive());
        Assert.Equal(GameLayers.Ground, GameObject.Find("Ground")!.layer);
    }

    [Fact]
    public void The_offers_close_button_hides_only_the_offer()
    {
        ScenePart.Load(host, SceneIndex.MainGame);
        host.AdvanceSeconds(1f);
        var watch = ScenePart.OnStartScreen("Offer/GameOffer/WatchAD");
        // activeInHierarchy also needs the parents to be shown, so this proves the offer is
        // visible before it is closed.
        Assert.True(watch.activeInHierarchy);

        ScenePart.OnStartScreen("Offer/GameOffer/Close").GetComponent<Button>()!.onClick.Invoke();
        // Close must switch off Offer, the parent of GameOffer, while its neighbours Shop and
        // StartPanel keep their own state.
        Assert.False(ScenePart.OnStartScreen("Offer").activeSelf);
        Assert.True(ScenePart.OnStartScreen("Shop").activeSelf);
        Assert.True(ScenePart.OnStartScreen("StartPanel").activeSelf);
    }

    [Fact]
    public void The_loading_spinner_turns_while_the_game_is_paused()
    {
        SceneManager.LoadSceneAsync((int)SceneIndex.Transition);
        host.AdvanceFrames(1);
        // A time scale of 0 stops scaled time, so the spinner can only turn if it runs on unscaled
        // time. It is set after the first frame, once the scene has started.
        Time.timeScale = 0f;
        var spinner = GameObject.Find("Spinner")!;
        var image = spinner.GetComponent<Image>()!;
        float angle = spinner.transform.localEulerAngles.z, fill = image.fillAmount;
        host.AdvanceFrames(10);
        Assert.NotEqual(angle, spinner.transform.localEulerAngles.z);
        Assert.NotEqual(fill, image.fillAmount);
        // The time scale is static, so it is set back to 1 for whatever runs next.
        Time.timeScale = 1f;
    }
}
