/*
 * Wins the first level by damaging whatever it counts, without aiming or firing a weapon. The
 * shots go straight to GetDamage, so the test covers the path from a death through the enemy count
 * to onLevelCompleted.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Publisher;
using Game.Core;
using Game.Enemies;
using Game.Flow;
using Game.Templates;
using Game.Tests.Content;
using Xunit;

namespace Game.Tests.Players;

public sealed class LevelCompletionTests : GameTest
{
    [Fact]
    public void Shooting_down_every_target_and_enemy_of_the_first_level_wins_it_a_third_of_a_second_later()
    {
        // No card is closed in this test, so the advertisement must not hold up the start.
        PublisherSdk.instantAds = true;
        ScenePart.Load(host, SceneIndex.MainGame);
        host.AdvanceFrames(2);
        var startPanel = EngineObject.FindObjectOfType<StartPanel>()!;
        startPanel.tapToStart!.onClick.Invoke();
        host.AdvanceFrames(2);

        // Everything the level counts: its targets and its enemies.
        var targets = new List<IDamagable>();
        foreach (var root in host.runtime.rootObjects)
        {
            targets.AddRange(root.GetComponentsInChildren<LevelTarget>());
            targets.AddRange(root.GetComponentsInChildren<Enemy>());
        }
        Assert.NotEmpty(targets);
        // If something were counted but not collected here, the count could not reach zero and the
        // win would never come.
        Assert.Equal(targets.Count, Enemy.enemyCount);

        var outcomes = new List<(bool success, float at)>();
        EventManager.onLevelCompleted += ok => outcomes.Add((ok, Time.time));
        var shot = new AttackDef { damage = 100f };
        float lastDeath = 0f;
        foreach (var target in targets)
        {
            // Checked before each shot, so a win while a target still stands fails the test.
            Assert.Empty(outcomes);
            target.GetDamage(ref shot);
            lastDeath = Time.time;
            host.AdvanceFrames(3);
        }

        host.AdvanceSeconds(0.5f);
        var win = Assert.Single(outcomes);
        Assert.True(win.success);
        // The window leaves about two frames of 1/60 s on either side of a third of a second.
        Assert.InRange(win.at - lastDeath, 0.29f, 0.36f);
    }
}
