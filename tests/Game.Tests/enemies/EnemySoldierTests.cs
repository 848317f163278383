/*
 * Tests enemies loaded from the registered templates, from standing idle through the chase to
 * death. The constructor prepares what they need, the templates, a player position and a baked nav
 * mesh, and Place then puts a live copy into the scene. Enemies wait until the level-started event
 * is fired, so each test fires it before expecting them to act.
 */
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Navigation;
using Game.Content;
using Game.Core;
using Game.Enemies;
using Game.Players;
using Xunit;

namespace Game.Tests.Enemies;

/// <summary>The soldier and zombie templates as levels place them.</summary>
public sealed class EnemySoldierTests : GameTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this setup runs anew every time.
    /// </summary>
    public EnemySoldierTests()
    {
        SoldierContent.Register();
        Player.Pos = Vector3.zero;
        // The ground box is 1 high and centred at -0.5, so its top lies at y = 0; it reaches 30
        // units each way, which covers the soldier's start at z = 25.
        NavMesh.Bake(new[] { NavMeshBuildSource.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f)) });
    }

    private static Enemy Place(string path, Vector3 position) =>
        EngineObject.Instantiate(Resources.Load<GameObject>(path)!, position, Quaternion.identity).GetComponent<Enemy>()!;

    [Fact]
    public void A_soldier_on_the_nav_mesh_runs_at_the_player_and_stops_in_range()
    {
        var soldier = Place(SoldierContent.SoldierPath, new Vector3(0f, 0f, 25f));
        host.AdvanceSeconds(1f);
        // Compared exactly: before the level starts the soldier must not move at all.
        Assert.Equal(25f, soldier.transform.position.z);

        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(1.5f);
        Assert.True(soldier.transform.position.z < 22f, $"still at {soldier.transform.position}");
        Assert.True(soldier.mAnimator!.GetBool("run"));
        // The player is at the origin and the soldier at positive z, so facing the player means
        // looking along -z.
        Assert.True(Vector3.Dot(soldier.transform.forward, Vector3.back) > 0.9f);

        host.AdvanceSeconds(6f);
        // With the player at the origin, the soldier's distance is simply the length of its
        // position. It is compared unsquared with attackDistanceSqr.
        float d = soldier.transform.position.magnitude;
        Assert.InRange(d, soldier.attackDistanceSqr - 1f, soldier.attackDistanceSqr + 0.1f);
        Assert.False(soldier.mAnimator.GetBool("run"));
    }

    [Theory]
    [InlineData(SoldierContent.SoldierPath)]
    [InlineData(SoldierContent.ZombiePath)]
    public void The_ragdoll_is_held_until_death_then_falls_freely(string path)
    {
        var soldier = Place(path, new Vector3(0f, 0f, 10f));
        EventManager.Fire_onLevelStarted();
        host.AdvanceFrames(3);

        Assert.Equal(1, Enemy.enemyCount);
        Assert.True(soldier.ragdollRBs.Length >= 6, $"{soldier.ragdollRBs.Length} bodies, {soldier.ragdollColliders.Length} colliders, root {soldier.ragdollParent?.name}");
        Assert.Equal(soldier.ragdollRBs.Length, soldier.ragdollColliders.Length);
        foreach (var c in soldier.ragdollColliders)
        {
            Assert.Equal(c.name == "Head" ? Tags.Head : Tags.DamageCollider, c.tag);
            Assert.True(c.isTrigger);
        }
        foreach (var rb in soldier.ragdollRBs) Assert.True(rb.isKinematic);
        Assert.Equal("DetectionCollider", soldier.DetectionCollider!.name);

        // The barrel explosion is the cause of death used here; the second that follows gives the
        // freed bodies time to fall.
        soldier.barrelExp();
        host.AdvanceSeconds(1f);

        foreach (var rb in soldier.ragdollRBs) Assert.False(rb.isKinematic);
        foreach (var c in soldier.ragdollColliders) Assert.False(c.isTrigger);
        Assert.False(soldier.DetectionCollider.enabled);
        Assert.False(soldier.mAnimator!.enabled);
        Assert.False(soldier.agent!.enabled);
        var head = soldier.transform.Find("Root")!.Find("Hips")!.Find("Spine")!.Find("Head")!;
        Assert.True(head.position.y < 1.2f, $"the head is still up at {head.position}");
    }
}
