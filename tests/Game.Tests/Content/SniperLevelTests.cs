/*
 * Loads the sniper minigame, lets it run for six seconds and checks it in one pass: where the
 * agents stand as seen from the vantage point, whether the soldiers walk without leaving the yard,
 * and whether killing the last of them reports a win. Shooting comes last because it changes the
 * very agents that the position checks measure.
 */
using System.Collections.Generic;
using Engine.Core;
using Game.Core;
using Game.Enemies;
using Game.Players;
using Game.Scenes;
using Xunit;

namespace Game.Tests.Content;

public sealed class SniperLevelTests : GameTest
{
    private static List<Agent> Agents()
    {
        var all = new List<Agent>();
        EngineObject.FindObjectsOfType(all);
        return all;
    }

    [Fact]
    public void The_compound_lies_in_the_sniper_arc_out_of_plain_sight_its_patrols_walk_the_yard_and_the_last_kill_wins()
    {
        var results = new List<bool>();
        ScenePart.Load(host, SceneIndex.MiniGame_Sniper, () => EventManager.onLevelCompleted += results.Add);
        host.AdvanceSeconds(6f);

        var agents = Agents();
        var soldiers = agents.FindAll(a => a.enemysType == Enemys.Solider);
        // Two agents are not soldiers, and the enemy count must match the soldiers alone, so those
        // two do not hold up the win.
        Assert.Equal(2, agents.Count - soldiers.Count);
        Assert.Equal(soldiers.Count, Enemy.enemyCount);
        Player.GetRanges(true, out _, out _, out float yawMin, out float yawMax);
        var eye = SniperGround.VantagePosition;
        foreach (var agent in agents)
        {
            var to = agent.transform.position - eye;
            // Dropping the height leaves only the heading, so an agent above or below the eye is
            // judged by yaw alone.
            float bearing = Quaternion.LookRotation(new Vector3(to.x, 0f, to.z)).eulerAngles.y;
            Assert.InRange(bearing, yawMin, yawMax);
            Assert.True(to.magnitude > 50f, $"{agent.name} is {to.magnitude} m away: no scope needed");
        }

        // The yard, in the world's axes: the patrols have left their posts and stay inside it.
        var centre = SniperGround.Bearing * SniperGround.LocalYardCenter;
        // Turning the half size can make a component negative, hence the absolute values in the
        // range checks.
        var half = SniperGround.Bearing * (SniperGround.YardSize * 0.5f);
        bool walked = false;
        foreach (Enemy soldier in soldiers)
        {
            var p = soldier.transform.position;
            Assert.InRange(p.x, centre.x - System.MathF.Abs(half.x) - 0.5f, centre.x + System.MathF.Abs(half.x) + 0.5f);
            Assert.InRange(p.z, centre.z - System.MathF.Abs(half.z) - 0.5f, centre.z + System.MathF.Abs(half.z) + 0.5f);
            // The parent stands at the post; one soldier more than 1 away from it is enough, since
            // a true result sticks.
            walked |= soldier.CanMove && (p - soldier.transform.parent!.position).magnitude > 1f;
        }
        Assert.True(walked, "no patrol moved");

        // A round does 7: some soldiers stand after the first; two each bring every one down.
        int survivors = 0;
        foreach (var soldier in soldiers)
        {
            var round = new AttackDef { damage = Player.SniperDamage };
            soldier.GetDamage(ref round);
            if (!soldier.isDeath) survivors++;
        }
        // The range demands at least one death and at least one survivor, so no win may be
        // reported yet.
        Assert.InRange(survivors, 1, soldiers.Count - 1);
        Assert.Empty(results);
        foreach (var soldier in soldiers)
        {
            var round = new AttackDef { damage = Player.SniperDamage };
            soldier.GetDamage(ref round);
        }
        host.AdvanceSeconds(Player.CompletionDelay + 0.1f);
        Assert.Equal(new[] { true }, results);
    }
}
