using System;
using System.IO;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Publisher;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Levels;
using Xunit;

namespace Game.Tests.Flow;

/// <summary>
/// The whole game, from its first scene, over a copy of the shipped levels with one file broken:
/// the notice takes the start panel's place and its buttons lead to a level that plays.
/// </summary>
public sealed class FailedLevelTests : GameTest, IDisposable
{
    private readonly LevelCopy copy;
    private readonly ScriptedKeys keys = new();
    private int starts;

    public FailedLevelTests()
    {
        copy = new LevelCopy(dataFolder);
        PublisherSdk.instantAds = true;
        InputModule.current.keySource = keys;
        SceneManager.sceneLoaded += CountStarts;
    }

    // The transition scene has no hub of its own to empty the slots: listen in the playable scenes only.
    private void CountStarts(Scene scene)
    {
        if (scene.buildIndex >= (int)SceneIndex.MainGame) EventManager.onLevelStarted += () => starts++;
    }

    // Re-implemented so the shipped levels come back even though the base Dispose is not virtual.
    public new void Dispose()
    {
        SceneManager.sceneLoaded -= CountStarts;
        copy.Dispose();
        base.Dispose();
    }

    private void Break(string file) => File.WriteAllText(copy.PathOf(file), "{ \"format\": 1, \"ground\": ");

    private void Launch(int currentLevel)
    {
        Settings.SetInt("currentLevel", currentLevel);
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        host.AdvanceFrames(10);
    }

    private static ScriptedPointer Pointer => (ScriptedPointer)InputModule.current.source;

    private void Tap(Vector2 at)
    {
        Pointer.Press(at);
        host.AdvanceFrames(1);
        Pointer.Release();
        host.AdvanceFrames(10);
    }

    private void Tap(Button button) => Tap(((RectTransform)button.transform).GetScreenRect().center);

    private void Press(KeyCode key)
    {
        keys.Press(key);
        host.AdvanceFrames(1);
        keys.Release(key);
        host.AdvanceFrames(10);
    }

    private static bool StartPanelShown => GameObject.Find("StartCanvas")!.transform.Find("StartPanel")!.gameObject.activeSelf;

    /// <summary>The level is there, its start panel is up, and a tap on it starts play.</summary>
    private void AssertPlayable(string levelName)
    {
        Assert.Null(LevelNotice.Current);
        Assert.Equal(levelName, LevelGround.Instance?.levelName);
        Assert.True(StartPanelShown);
        Tap(new Vector2(270f, 480f));
        Assert.Equal(1, starts);
    }

    /// <summary>The notice is up in place of the start panel, and a tap where TAP TO START was starts nothing.</summary>
    private LevelNotice AssertStuckOnNotice()
    {
        var notice = LevelNotice.Current;
        Assert.NotNull(notice);
        Assert.Null(LevelGround.Instance);
        Assert.False(StartPanelShown);
        Tap(new Vector2(270f, 300f));
        Assert.Equal(0, starts);
        Assert.Same(notice, LevelNotice.Current);
        return notice!;
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keys")]
    public void A_level_that_cannot_be_loaded_offers_the_previous_level_which_plays(string input)
    {
        Break("Level_3.json");
        Launch(3);
        var notice = AssertStuckOnNotice();
        Assert.Equal("PREVIOUS LEVEL", notice.backButton!.GetComponentInChildren<Text>()!.text);

        if (input == "mouse") Tap(notice.backButton);
        else
        {
            // The focus stays on the notice's buttons: Tab reaches the way back, Return presses it.
            for (int i = 0; i < 4 && EventSystem.current.focus.focused != notice.backButton.gameObject; i++) Press(KeyCode.Tab);
            Assert.Same(notice.backButton.gameObject, EventSystem.current.focus.focused);
            Press(KeyCode.Return);
        }

        Assert.Equal(2, LevelManager.currentLevel);
        AssertPlayable("Harbour Docks");
    }

    [Fact]
    public void Try_again_reads_the_mended_file_and_main_level_1_offers_only_that()
    {
        var shipped = File.ReadAllText(copy.PathOf("Level_1.json"));
        Break("Level_1.json");
        Launch(1);
        var notice = AssertStuckOnNotice();
        Assert.Null(notice.backButton);

        File.WriteAllText(copy.PathOf("Level_1.json"), shipped);
        Tap(notice.retryButton!);

        Assert.Equal(1, LevelManager.currentLevel);
        AssertPlayable("Village Square");
    }

    [Fact]
    public void A_bonus_level_that_cannot_be_loaded_leads_on_to_the_main_game()
    {
        Break(Path.Combine("Zombie-Levels", "Level_1.json"));
        Launch(4);
        EventManager.Fire_loadLevel(SceneIndex.BonusLevel_Zombie);
        host.AdvanceFrames(10);
        Assert.True(GameManager.Instance!.isBonusLevel);
        var notice = AssertStuckOnNotice();
        Assert.Equal("MAIN GAME", notice.backButton!.GetComponentInChildren<Text>()!.text);

        Tap(notice.backButton);

        Assert.False(GameManager.Instance!.isBonusLevel);
        Assert.Equal(4, LevelManager.currentLevel);
        AssertPlayable("Snowy Pass");
    }
}
