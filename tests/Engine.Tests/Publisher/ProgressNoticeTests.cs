using System;
using System.Collections.Generic;
using System.IO;
using Engine.Core;
using Engine.Platform;
using Engine.Publisher;
using Engine.Tests.Platform;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.Publisher;

/// <summary>Problems with progress reach the screen: readable, once each, and never in the way of play.</summary>
[Collection(ProcessWideState.Name)]
public sealed class ProgressNoticeTests : IDisposable
{
    private readonly PublisherSdkScene scene = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        scene.Dispose();
    }

    /// <summary>Every text the UI would draw this frame.</summary>
    private static List<string> DrawnTexts()
    {
        var commands = new List<UIDrawCommand>();
        UIDrawList.Build(commands);
        var texts = new List<string>();
        foreach (var c in commands)
            if (c.kind == UIDrawKind.Text && !string.IsNullOrEmpty(c.text)) texts.Add(c.text);
        return texts;
    }

    [Fact]
    public void Each_notice_shows_once_lets_the_game_take_presses_and_goes_when_dismissed_or_timed_out()
    {
        // The game's own full-screen button under the notice.
        var gameCanvas = new GameObject("Game").AddComponent<Canvas>();
        var everywhere = new GameObject("Everywhere", gameCanvas.transform).AddComponent<RectTransform>();
        everywhere.anchorMin = Vector2.zero;
        everywhere.anchorMax = Vector2.one;
        everywhere.sizeDelta = Vector2.zero;
        everywhere.gameObject.AddComponent<Image>();
        int gameClicks = 0;
        everywhere.gameObject.AddComponent<Button>().onClick.AddListener(() => gameClicks++);

        // A folder where the file should be: unreadable, so the store says so and stops saving.
        Directory.CreateDirectory(scene.settingsPath);
        var store = new SettingsStore(scene.settingsPath);
        Settings.Open(store);
        ProgressNotice.Enable();
        ProgressNotice.Enable();
        scene.host.AdvanceFrames(1);

        var notice = ProgressNotice.shown;
        Assert.NotNull(notice);
        var texts = DrawnTexts();
        foreach (string line in store.notices[0].Split('\n')) Assert.Contains(line, texts);
        Assert.Contains(ProgressNotice.okText, texts);

        // A press on the notice's card, away from its button, still reaches the game.
        var card = ((RectTransform)notice.okButton.transform.parent!).GetScreenRect();
        scene.Tap(new Vector2(card.xMin + 20f, card.yMax - 20f));
        Assert.Equal(1, gameClicks);
        Assert.Same(notice, ProgressNotice.shown);

        scene.Tap(notice.okButton);
        Assert.Equal(1, gameClicks);
        Assert.Null(ProgressNotice.shown);
        scene.host.AdvanceSeconds(2f);
        Assert.Null(ProgressNotice.shown);
        Assert.DoesNotContain("Progress could not be read", DrawnTexts());

        // A later problem gets its own notice, which goes by itself; the first never comes back.
        store.StopSaving("Second problem\nSaid once.");
        store.StopSaving("Second problem\nSaid once.");
        scene.host.AdvanceFrames(1);
        Assert.Equal("Second problem\nSaid once.", ProgressNotice.shown?.text);
        scene.host.AdvanceSeconds(ProgressNotice.secondsShown - 1f);
        Assert.NotNull(ProgressNotice.shown);
        scene.host.AdvanceSeconds(1.5f);
        Assert.Null(ProgressNotice.shown);
        scene.host.AdvanceSeconds(ProgressNotice.secondsShown);
        Assert.Null(ProgressNotice.shown);
        Assert.DoesNotContain("Second problem", DrawnTexts());
    }
}
