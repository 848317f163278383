/*
 * Follows scene changes from the intro through the transition scene to a target scene, and checks
 * what a change resets. The loads list records sceneLoaded and onLevelLoad in one sequence, so a
 * test can compare their order. Launch has to come first: it brings up the managers that answer
 * later Fire_loadLevel calls. It also detaches the sceneLoaded handler, so a test that watches a
 * further change clears the list and subscribes again.
 */
using System.Collections.Generic;
using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Enemies;
using Game.Flow;
using Xunit;

namespace Game.Tests.Flow;

public sealed class SceneFlowTests : GameTest
{
    private readonly List<string> loads = new();

    public SceneFlowTests()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene) => loads.Add(scene.name);

    /// <summary>
    /// Ten frames are enough for both scene changes to finish. The onLevelLoad listener added here
    /// stays attached through later scene changes, which is why those tests see its entries without
    /// subscribing again.
    /// </summary>
    private void Launch()
    {
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        EventManager.onLevelLoad += s => loads.Add($"onLevelLoad {s} in {SceneManager.GetActiveScene().name}");
        host.AdvanceFrames(10);
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    [Fact]
    public void Launch_goes_from_intro_through_transition_to_the_main_game()
    {
        Launch();
        Assert.Equal(new[] { "Intro", "Transition", "MainGame", "onLevelLoad MainGame in MainGame" }, loads);
        Assert.True(LevelManager.instance.IsAlive());
        Assert.True(GameManager.Instance.IsAlive());
        Assert.False(GameManager.Instance!.isBonusLevel || GameManager.Instance.isMiniGame);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void A_scene_change_resets_the_counters_at_once_and_clears_the_old_scenes_listeners()
    {
        Launch();
        loads.Clear();
        SceneManager.sceneLoaded += OnSceneLoaded;
        Enemy.enemyCount = 3;
        Settings.SetInt("levelWallet", 40);
        bool oldListenerCalled = false;
        EventManager.onSuccess += () => oldListenerCalled = true;

        EventManager.Fire_loadLevel(SceneIndex.BonusLevel_Zombie);
        // No frame has run since the request, so the counters are reset inside the call itself and
        // not when the new scene arrives.
        Assert.Equal(0, Enemy.enemyCount);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Settings.GetInt("levelWallet", -1));

        host.AdvanceFrames(10);
        Assert.Equal(new[] { "Transition", "BonusLevel_Zombie", "onLevelLoad BonusLevel_Zombie in BonusLevel_Zombie" }, loads);
        // Fired in the new scene: the lambda added before the change would set the flag if the
        // change had left it in its slot.
        EventManager.Fire_onSuccess();
        Assert.False(oldListenerCalled, "a listener of the old scene survived the change");
        Assert.True(GameManager.Instance!.isBonusLevel);
    }

    [Fact]
    public void A_new_request_during_a_transition_replaces_its_target()
    {
        Launch();
        loads.Clear();
        SceneManager.sceneLoaded += OnSceneLoaded;
        EventManager.Fire_loadLevel(SceneIndex.BonusLevel_Zombie);
        host.AdvanceFrames(1); // the transition is on its way, the bonus scene not requested yet
        EventManager.Fire_loadLevel(SceneIndex.MiniGame_Sniper);
        host.AdvanceFrames(10);
        Assert.DoesNotContain("BonusLevel_Zombie", loads);
        Assert.Equal("onLevelLoad MiniGame_Sniper in MiniGame_Sniper", loads[^1]);
        // The replaced request must not announce a level either, so one onLevelLoad entry is left
        // although two loads were asked for.
        Assert.Single(loads, l => l.StartsWith("onLevelLoad"));
    }

    [Theory]
    [InlineData(SceneIndex.MainGame, 2)]
    [InlineData(SceneIndex.BonusLevel_Zombie, 1)]
    [InlineData(SceneIndex.MiniGame_Sniper, 1)]
    public void Only_a_main_game_win_advances_the_level(SceneIndex scene, int expected)
    {
        Launch();
        Assert.Equal(1, LevelManager.currentLevel);
        EventManager.Fire_loadLevel(scene);
        host.AdvanceFrames(10);
        // The store starts empty, so the level is 1 here; the main game moves it to 2, and the
        // bonus and sniper scenes leave it at 1.
        EventManager.Fire_increaseLevel();
        Assert.Equal(expected, LevelManager.currentLevel);
    }

    [Fact]
    public void A_second_level_manager_replaces_the_first_and_the_first_leaves_no_handler()
    {
        Launch();
        var first = LevelManager.instance!;
        var second = new GameObject("LevelManager 2").AddComponent<LevelManager>();
        Assert.Same(second, LevelManager.instance);
        // Checked before any frame runs: the first manager's handler is already gone while its
        // object may still await destruction. Two handlers would answer one load request twice.
        Assert.Equal(1, EventManager.LoadLevelHandlerCount());
        host.AdvanceFrames(1);
        Assert.False(first.IsAlive());
        Assert.Equal(1, EventManager.LoadLevelHandlerCount());
    }
}
