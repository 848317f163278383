/*
 * Checks when the start screen lets play begin: after a tap and a closed interstitial in the main
 * game, and at once in the sniper scene. Load hands ScenePart a callback that raises starts, so
 * the tests can tell a shown panel from a level that has really begun.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Publisher;
using Game.Core;
using Game.Flow;
using Game.Tests.Content;
using Xunit;

namespace Game.Tests.Flow;

public sealed class StartPanelTests : GameTest
{
    private int starts;

    private StartPanel Load(SceneIndex scene)
    {
        ScenePart.Load(host, scene, () => starts++);
        return ScenePart.OnStartScreen("StartPanel").GetComponent<StartPanel>()!;
    }

    [Theory]
    [InlineData(SceneIndex.MainGame, 0, "Level 1")]
    [InlineData(SceneIndex.MainGame, 7, "Level 7")]
    [InlineData(SceneIndex.MainGame, -5, "Level 1")] // from a damaged file
    [InlineData(SceneIndex.BonusLevel_Zombie, 7, "Bonus Level ")]
    public void The_panel_names_the_level_and_waits_for_a_tap(SceneIndex scene, int storedLevel, string expected)
    {
        // A 0 in the row means nothing is stored, so that row tests the default level of a new
        // player.
        if (storedLevel != 0) Settings.SetInt("currentLevel", storedLevel);
        var panel = Load(scene);
        host.AdvanceSeconds(2f);
        Assert.Equal(expected, panel.levelText!.text);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(0, starts);
    }

    [Fact]
    public void The_sniper_scene_starts_before_its_first_frame_without_a_tap_or_an_advertisement()
    {
        var panel = Load(SceneIndex.MiniGame_Sniper);
        // The count is already 1 when Load returns; the test itself advances no frame.
        Assert.Equal(1, starts);
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(ScenePart.OnStartScreen("Shop").activeSelf);
        Assert.False(PublisherSdk.isShowing);
    }

    [Fact]
    public void A_tap_shows_the_interstitial_and_play_begins_only_when_it_closes()
    {
        var panel = Load(SceneIndex.MainGame);
        host.AdvanceFrames(2);

        // The gap between the two shop cards belongs to the shop, not to the tap target under it.
        ScenePart.Tap(host, 270f, 150f);
        // The first tap must open no card; the second one, higher up at y 480, reaches the tap
        // target.
        Assert.False(PublisherSdk.isShowing);

        ScenePart.Tap(host, 270f, 480f);
        var card = PublisherSdk.activeCard;
        Assert.NotNull(card);
        Assert.Equal(AdCard.Kind.Interstitial, card!.kind);
        // A second tap while the card is up must not queue a second start.
        panel.tapToStart!.onClick.Invoke();
        // A second passes with the card open, which shows that closing it starts the level and not
        // a timer.
        host.AdvanceSeconds(1f);
        Assert.Equal(0, starts);
        Assert.True(panel.gameObject.activeSelf);

        card.closeButton.onClick.Invoke();
        host.AdvanceFrames(1);
        // Exactly one start, although the tap target was invoked twice.
        Assert.Equal(1, starts);
        Assert.False(PublisherSdk.isShowing);
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(ScenePart.OnStartScreen("Shop").activeSelf);
        Assert.False(ScenePart.OnStartScreen("Offer").activeSelf);
        Assert.False(ScenePart.OnStartScreen("SettingsButton").activeSelf);
        Assert.True(GameObject.Find("GameCanvas")!.activeSelf);
    }
}
