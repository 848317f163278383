/*
 * Plays a scene of each kind from start to end and compares the SDK's reports with the expected
 * ones. The saved level number is set before the scene loads, and the reports are read back from
 * the SDK's recent list as short lines such as "start 4".
 */
using System.Collections.Generic;
using System.Text.Json;
using Engine.Platform;
using Engine.Publisher;
using Game.Core;
using Game.Tests.Content;
using Xunit;

namespace Game.Tests.Flow;

public sealed class AnalyticsTests : GameTest
{
    /// <summary>The SDK's reports so far, each as event plus its values.</summary>
    private static List<string> Reports()
    {
        var lines = new List<string>();
        foreach (var line in PublisherSdk.recentReports)
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            string name = root.GetProperty("event").GetString()!;
            // An event other than levelStart is read as an end, so it must carry success and
            // score.
            lines.Add(name == "levelStart"
                ? $"start {root.GetProperty("level").GetInt32()}"
                : $"end {root.GetProperty("success").GetBoolean()} {root.GetProperty("score").GetSingle()}");
        }
        return lines;
    }

    // Bonus and sniper levels report the main-game number that is current.
    [Theory]
    [InlineData(SceneIndex.MainGame, true)]
    [InlineData(SceneIndex.BonusLevel_Zombie, false)]
    [InlineData(SceneIndex.MiniGame_Sniper, true)]
    public void Every_start_and_end_is_reported_with_the_current_main_level(SceneIndex scene, bool success)
    {
        Settings.SetInt("currentLevel", 4);
        PublisherSdk.instantAds = true;
        ScenePart.Load(host, scene);
        host.AdvanceFrames(1);
        // The sniper scene starts by itself, while the others report nothing until the start
        // screen is tapped.
        if (scene != SceneIndex.MiniGame_Sniper)
        {
            Assert.Empty(Reports());
            ScenePart.Tap(host, 270f, 480f);
        }
        Assert.Equal(new[] { "start 4" }, Reports());

        EventManager.Fire_onLevelCompleted(success);
        // Nothing was scored, so the end carries 0; the start stays in the list ahead of it.
        Assert.Equal(new[] { "start 4", $"end {success} 0" }, Reports());
    }
}
