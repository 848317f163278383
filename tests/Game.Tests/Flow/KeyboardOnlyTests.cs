using System.Collections.Generic;
using Engine.Input;
using Engine.Publisher;
using Engine.UI;
using Game.Core;
using Game.Tests.Content;
using Xunit;

namespace Game.Tests.Flow;

/// <summary>A player with only a keyboard gets from the start panel through a level's end to the next level.</summary>
public sealed class KeyboardOnlyTests : GameTest
{
    private readonly ScriptedKeys keys = new();
    private readonly List<SceneIndex> loads = new();
    private int starts;

    public KeyboardOnlyTests()
    {
        InputModule.current.keySource = keys;
        EventManager.loadLevel += loads.Add;
    }

    private void Press(KeyCode key)
    {
        keys.Press(key);
        host.AdvanceFrames(1);
        keys.Release(key);
        host.AdvanceFrames(1);
    }

    private static string? Focused => EventSystem.current.focus.focused?.name;

    [Fact]
    public void Return_starts_the_level_closes_the_advertisement_and_presses_next_on_the_result_panel()
    {
        ScenePart.Load(host, SceneIndex.MainGame, () => starts++);
        host.AdvanceFrames(2);

        // The tap target is the start screen's largest: the first Return presses it.
        Press(KeyCode.Return);
        var card = PublisherSdk.activeCard;
        Assert.NotNull(card);
        Assert.Equal(0, starts);
        Assert.Equal("Close", Focused);
        Press(KeyCode.Return);
        Assert.False(PublisherSdk.isShowing);
        Assert.Equal(1, starts);

        EventManager.Fire_onLevelCompleted(true);
        host.AdvanceSeconds(3f);
        // The doubled reward shows first; next, larger, takes the focus when it appears.
        Assert.Equal("NextButton", Focused);
        Press(KeyCode.Return);
        Assert.Equal(new[] { SceneIndex.MainGame }, loads);
    }
}
