/*
 * Loads a scene directly, finds its LevelCompletePanel and ends the level by raising the
 * level-completed event, then checks the panel, the values in Settings and the scenes it asks for.
 * The constructor hooks the events, so requested loads and level increases are recorded before a
 * scene opens. Gun and level values must be stored before Open, because the panel reads the gun
 * when it is made. Coins of the running level are stored after Open. Time moves only through the
 * host, so each check belongs to a known moment of the panel's animation.
 */
using System.Collections.Generic;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Engine.Publisher;
using Engine.Rendering;
using Game.Core;
using Game.Flow;
using Game.Tests.Content;
using Game.UI;
using Game.Weapons;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The result panel in a loaded scene: what it shows, what it stores, where its buttons lead.</summary>
public sealed class ResultPanelTests : GameTest
{
    /// <summary>
    /// Scenes asked for through the loadLevel event, in order. The tests compare the whole list, so
    /// a surplus request fails as surely as a wrong one.
    /// </summary>
    private readonly List<SceneIndex> loads = new();
    private int increases;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the list and the counter start empty.
    /// With instantAds set, an advertisement's reward arrives within the button's own call, and a
    /// test can check it on the next line.
    /// </summary>
    public ResultPanelTests()
    {
        EventManager.loadLevel += loads.Add;
        EventManager.increaseLevel += () => increases++;
        PublisherSdk.instantAds = true;
    }

    /// <summary>
    /// The panel is inactive until the level ends, so the child search has to include inactive
    /// objects. The single frame lets the loaded scene run once before a test touches it.
    /// </summary>
    private LevelCompletePanel Open(SceneIndex scene = SceneIndex.MainGame)
    {
        ScenePart.Load(host, scene);
        host.AdvanceFrames(1);
        return GameObject.Find("ResultCanvas")!.GetComponentInChildren<LevelCompletePanel>(true)!;
    }

    /// <summary>
    /// The default of three seconds outlasts the whole reveal: the outcome is up by 1.5 seconds and
    /// the buttons by 2.5, as the win test below shows.
    /// </summary>
    private void End(bool success, float seconds = 3f)
    {
        EventManager.Fire_onLevelCompleted(success);
        host.AdvanceSeconds(seconds);
    }

    /// <summary>
    /// The badge is one ahead of the stored level: 4 shows badge 5. A null case writes no key at
    /// all, as on a first run, and shows badge 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 5)]
    [InlineData(21, 21)] // past the last rank the scene's badge stays: the top one
    public void The_rank_badge_follows_the_stored_level(int? stored, int badge)
    {
        if (stored is int n) Settings.SetInt("currentLevel", n);
        var panel = Open();
        End(true);
        Assert.Equal(Resources.Load<Sprite>("RankSprite/" + badge)!.name, panel.rank!.sprite!.name);
    }

    [Fact]
    public void A_win_shows_the_success_outcome_and_a_second_level_end_changes_nothing()
    {
        var panel = Open();
        Assert.False(panel.gameObject.activeSelf);
        EventManager.Fire_onLevelCompleted(true);
        // The opposite outcome in the same frame is the hardest duplicate: if it got through, the
        // fail panel would show or the win clip would be replaced.
        EventManager.Fire_onLevelCompleted(false);
        host.AdvanceSeconds(1.5f);
        Assert.True(panel.successPanel!.activeSelf);
        Assert.False(panel.failPanel!.activeSelf);
        Assert.Same(panel.winClip, panel.levelSuccessSource!.clip);
        Assert.False(panel.nextButton!.gameObject.activeSelf); // the buttons come last
        host.AdvanceSeconds(1f);
        Assert.True(panel.nextButton.gameObject.activeSelf);
        Assert.False(panel.retryButton!.gameObject.activeSelf);
        Assert.Equal(1, increases);
        // The same duplicate again, now with the buttons already up. The success panel must stay
        // and the level must not be raised twice.
        EventManager.Fire_onLevelCompleted(false);
        host.AdvanceSeconds(1f);
        Assert.True(panel.successPanel.activeSelf);
        Assert.Equal(1, increases);
    }

    [Fact]
    public void A_loss_still_fills_the_gun_bar_and_plays_the_level_end_sound()
    {
        // Gun 1 is chosen because the first gun fills at double rate, which would change the
        // expected sum.
        Settings.SetInt("selectedWeapon", 1);
        Settings.SetFloat("gunFiil", 0.1f);
        var panel = Open();
        End(false, 1.5f);
        Assert.True(panel.levelSuccessSource!.isPlaying);
        // The loss has its own stinger, distinct from the win's.
        Assert.Same(panel.lossClip, panel.levelSuccessSource.clip);
        Assert.NotSame(panel.winClip, panel.lossClip);
        Assert.True(panel.failPanel!.activeSelf && !panel.successPanel!.activeSelf);
        host.AdvanceSeconds(1.5f);
        Assert.True(panel.retryButton!.gameObject.activeSelf);
        // A level end adds about 0.18 for this gun, so 0.1 becomes 0.28. The range leaves room for
        // float rounding.
        Assert.InRange(Settings.GetFloat("gunFiil"), 0.27f, 0.29f);
        Assert.Equal(0, increases);
    }

    // The sniper level is a side trip: whatever its outcome, the bar towards the next gun stays put.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sniper_level_adds_no_gun_progress(bool success)
    {
        Settings.SetInt("selectedWeapon", 1);
        // So close to full that an ordinary level end would unlock gun 2 (0.95 + 0.18 = 1.13). Any
        // progress added by mistake shows in both the bar and the selected weapon.
        Settings.SetFloat("gunFiil", 0.95f);
        var panel = Open(SceneIndex.MiniGame_Sniper);
        End(success, 4f);

        Assert.Equal(0.95f, Settings.GetFloat("gunFiil"));
        Assert.Equal(1, Settings.GetInt("selectedWeapon"));
        Assert.Equal(0.95f, panel.gun!.fillAmount);
        Assert.True(panel.isUpgrade);
        // The next button belongs to the success outcome, so only a win goes on to check where it
        // leads.
        if (!success) return;
        panel.nextButton!.onClick.Invoke();
        Assert.Equal(new[] { SceneIndex.MainGame }, loads);
    }

    /// <summary>
    /// Both rows add 0.18. From 0.1 the bar reaches 0.28 with the same gun; from 0.95 it reaches
    /// 1.13, which unlocks gun 2 and carries 0.13 over.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.28f, 1)]
    [InlineData(0.95f, 0.13f, 2)] // the bar fills up: the next gun is unlocked too
    public void What_a_level_end_adds_to_the_gun_is_kept_when_try_again_is_pressed_at_once(float stored, float kept, int gun)
    {
        Settings.SetInt("selectedWeapon", 1);
        Settings.SetFloat("gunFiil", stored);
        var panel = Open();
        EventManager.Fire_onLevelCompleted(false);
        // One frame is far too short for the bar to animate. The gain must therefore not depend on
        // the player watching the bar to its end.
        host.AdvanceFrames(1);
        panel.failNextButton!.onClick.Invoke();
        Assert.Equal(new[] { SceneIndex.MainGame }, loads);
        // The next scene replaces the panel before its bar has moved.
        Open();

        Assert.InRange(Settings.GetFloat("gunFiil"), kept - 0.01f, kept + 0.01f);
        Assert.Equal(gun, Settings.GetInt("selectedWeapon"));
    }

    [Fact]
    public void The_first_gun_fills_twice_as_fast()
    {
        // No weapon is stored, so the first gun is the selected one. It gains 0.36 instead of
        // 0.18, and 0.5 becomes 0.86.
        Settings.SetFloat("gunFiil", 0.5f);
        Open();
        End(true);
        Assert.InRange(Settings.GetFloat("gunFiil"), 0.85f, 0.87f);
    }

    [Fact]
    public void A_full_bar_at_the_last_but_one_gun_unlocks_the_last_and_the_next_panel_hides_the_bar()
    {
        // This first scene is opened only so that the rig exists and its number of guns can be
        // read. The stored values below depend on that number.
        var panel = Open();
        int guns = FPSWeaponParent.childCount;
        Assert.True(guns >= 2);
        Settings.SetInt("selectedWeapon", guns - 2);
        Settings.SetFloat("gunFiil", 0.95f);
        // The panel read the gun when it was made: open a fresh one with the stored values.
        panel = Open();
        End(true);
        Assert.Equal(guns - 1, Settings.GetInt("selectedWeapon"));
        // Reset at the unlock; the rest of the second's fill counts from there.
        Assert.InRange(Settings.GetFloat("gunFiil", -1f), 0.1f, 0.16f);
        Assert.Equal(Resources.Load<Sprite>("GunsSprite/" + (guns - 2))!.name, panel.gun!.sprite!.name); // unchanged at the last gun

        // This panel is made with the last gun already selected. With nothing left to unlock, the
        // bar and its background are hidden and the weapon index must not run past the end.
        panel = Open();
        End(true);
        Assert.False(panel.gun!.gameObject.activeSelf);
        Assert.False(panel.gunBG!.gameObject.activeSelf);
        Assert.Equal(guns - 1, Settings.GetInt("selectedWeapon"));
    }

    /// <summary>
    /// The level is raised before Next is pressed, so a win at stored level 3 makes it 4 and leads
    /// to the bonus level, while 2 and 4 become 3 and 5 and stay on the main game. In the last row
    /// the bonus scene leaves the level at 4, and Next must still return to the main game instead
    /// of repeating the bonus.
    /// </summary>
    [Theory]
    [InlineData(SceneIndex.MainGame, 2, SceneIndex.MainGame)]
    [InlineData(SceneIndex.MainGame, 3, SceneIndex.BonusLevel_Zombie)]
    [InlineData(SceneIndex.MainGame, 4, SceneIndex.MainGame)]
    [InlineData(SceneIndex.BonusLevel_Zombie, 4, SceneIndex.MainGame)]
    public void Next_leads_to_the_next_main_level_or_the_bonus_level_after_every_fourth(SceneIndex scene, int level, SceneIndex expected)
    {
        Settings.SetInt("currentLevel", level);
        Settings.SetInt("ProgressLevel", 3);
        var panel = Open(scene);
        EventManager.increaseLevel += IncreaseLikeTheManager;
        EventManager.Fire_onLevelCompleted(true);
        host.AdvanceSeconds(1f);
        panel.nextButton!.onClick.Invoke(); // before the bar has filled: nothing
        Assert.Empty(loads);
        host.AdvanceSeconds(2f);
        // A non-zero sum makes the reset by the next button visible. The -1 default in the check
        // below tells a stored zero from a missing key.
        Settings.SetInt("levelWallet", 70);
        panel.nextButton.onClick.Invoke();
        // The second press must not ask for a second load; the list comparison below allows one
        // entry.
        panel.nextButton.onClick.Invoke();
        Assert.Equal(new[] { expected }, loads);
        Assert.Equal(0, Settings.GetInt("levelWallet", -1));
        // ProgressLevel goes back to zero only on the way into the bonus level; otherwise the
        // stored 3 is kept.
        Assert.Equal(expected == SceneIndex.BonusLevel_Zombie ? 0 : 3, Settings.GetInt("ProgressLevel"));
    }

    // The level manager is not in a directly loaded scene; this does its part.
    private static void IncreaseLikeTheManager()
    {
        // Bonus levels and mini games do not raise the stored level, which is what keeps the bonus
        // row of the theory above at 4.
        var manager = GameManager.Instance;
        if (manager.IsAlive() && !manager!.isBonusLevel && !manager.isMiniGame)
            Settings.SetInt("currentLevel", LevelManager.currentLevel + 1);
    }

    [Fact]
    public void After_a_loss_retry_opens_the_sniper_level_after_an_advertisement_and_the_other_button_replays()
    {
        var panel = Open();
        End(false);
        panel.retryButton!.onClick.Invoke();
        Assert.Equal(new[] { SceneIndex.MiniGame_Sniper }, loads);
        panel.failNextButton!.onClick.Invoke();
        Assert.Equal(new[] { SceneIndex.MiniGame_Sniper, SceneIndex.MainGame }, loads);
    }

    [Fact]
    public void The_doubled_reward_sits_on_the_result_panel_and_the_earnings_count_on()
    {
        Settings.SetInt("Wallet", 100);
        var panel = Open();
        // Stored after Open because a scene change resets the level's coins. Doubling then banks
        // the 90 once more, so the wallet goes from 100 to 190 and the level's coins from 90 to
        // 180.
        Settings.SetInt("levelWallet", 90);
        End(true);
        var earnings = panel.GetComponentInChildren<CoinEarningsArea>()!;
        Assert.Equal("90", earnings.earnedCoinText!.text);
        var x2 = UpgradeManager.instance!.x2_rewards_ads!;
        // The button is reached through the UpgradeManager but has to hang under the success
        // panel. The next check makes sure the start screen's shop holds no such button.
        Assert.True(x2.transform.IsChildOf(panel.successPanel!.transform));
        Assert.Null(GameObject.Find("StartCanvas")!.transform.Find("Shop/x2 Rewards"));
        x2.onClick.Invoke();
        // Long enough for the shown number to finish counting from 90 up to 180.
        host.AdvanceSeconds(3f);
        Assert.Equal("180", earnings.earnedCoinText.text);
        Assert.Equal((190, 180), (Settings.GetInt("Wallet"), Settings.GetInt("levelWallet")));
    }

    [Fact]
    public void Every_kill_of_a_placed_enemy_pays_through_the_shared_pop_up()
    {
        Open();
        var enemy = Game.Tests.Enemies.EnemyFixture.Place(Game.Tests.Enemies.EnemyFixture.Template(Enemys.Solider), new Vector3(0f, 0f, 10f));
        // With no pop-up of its own, the enemy can pay only through the shared one. The 30 is a
        // soldier's price.
        enemy.scorePopUp = null;
        enemy.barrelExp();
        Assert.Equal(30, Settings.GetInt("levelWallet"));
    }
}
