/*
 * Exercises enemies built from the registered soldier, zombie and jeep templates, with real
 * navigation, ragdolls and sounds. The constructor registers the content, puts the player at the
 * origin and bakes a flat nav mesh, and Place then loads a template by path and copies it into the
 * scene. Each test usually raises the level-start event, steps simulated time and reads the
 * enemy's position, animator, colliders or agent. Player.Pos and the nav mesh are shared static
 * state, so the jeep test sets its own before it places anything.
 */
using Engine.Content;
using Engine.Core;
using Engine.Navigation;
using Game.Core;
using Game.Enemies;
using Game.Players;
using Game.Templates;
using Xunit;

namespace Game.Tests.Enemies;

/// <summary>The soldier and zombie templates as levels place them.</summary>
public sealed class EnemySoldierTests : GameTest
{
    public EnemySoldierTests()
    {
        SoldierContent.Register();
        Player.Pos = Vector3.zero;
        // The box is 1 high and centred at -0.5, so its top lies at height 0. It reaches 30 units
        // each way, which keeps a soldier placed at z = 25 on the mesh.
        NavMesh.Bake(new[] { NavMeshBuildSource.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f)) });
    }

    private static Enemy Place(string path, Vector3 position) =>
        EngineObject.Instantiate(Resources.Load<GameObject>(path)!, position, Quaternion.identity).GetComponent<Enemy>()!;

    [Fact]
    public void A_soldier_on_the_nav_mesh_runs_at_the_player_and_stops_in_range()
    {
        var soldier = Place(SoldierContent.SoldierPath, new Vector3(0f, 0f, 25f));
        // A full second without the level-start event must leave the soldier exactly where it was
        // placed.
        host.AdvanceSeconds(1f);
        Assert.Equal(25f, soldier.transform.position.z);

        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(1.5f);
        Assert.True(soldier.transform.position.z < 22f, $"still at {soldier.transform.position}");
        Assert.True(soldier.mAnimator!.GetBool("run"));
        Assert.True(Vector3.Dot(soldier.transform.forward, Vector3.back) > 0.9f);

        host.AdvanceSeconds(6f);
        float d = soldier.transform.position.magnitude;
        // The soldier's range is a plain distance despite the field's name. The band allows up to
        // 1 unit of braking past the range but only 0.1 short of it.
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
            // The head has a tag of its own, and the other body colliders share one, so a hit can
            // be told apart by its collider.
            Assert.Equal(c.name == "Head" ? Tags.Head : Tags.DamageCollider, c.tag);
            Assert.True(c.isTrigger);
        }
        foreach (var rb in soldier.ragdollRBs) Assert.True(rb.isKinematic);
        Assert.Equal("DetectionCollider", soldier.DetectionCollider!.name);

        // barrelExp kills outright, without an attack or any damage figure. The second that
        // follows gives the released bodies time to fall.
        soldier.barrelExp();
        host.AdvanceSeconds(1f);

        foreach (var rb in soldier.ragdollRBs) Assert.False(rb.isKinematic);
        foreach (var c in soldier.ragdollColliders) Assert.False(c.isTrigger);
        Assert.False(soldier.DetectionCollider.enabled);
        Assert.False(soldier.mAnimator!.enabled);
        Assert.False(soldier.agent!.enabled);
        // The chain follows the template's bone names one level at a time, so renaming or
        // regrouping a bone breaks this lookup before the height is checked.
        var head = soldier.transform.Find("Root")!.Find("Hips")!.Find("Spine")!.Find("Head")!;
        Assert.True(head.position.y < 1.2f, $"the head is still up at {head.position}");
    }

    // Zombies used the soldiers' cries. Now a crowd groans as it comes, each out of step with the
    // others, falls silent as each dies, and dies with a sound none of the soldiers makes.
    [Fact]
    public void Zombies_groan_out_of_step_and_die_with_cries_of_their_own()
    {
        var soldier = Place(SoldierContent.SoldierPath, new Vector3(-5f, 0f, 25f));
        var crowd = new Enemy[4];
        for (int i = 0; i < crowd.Length; i++) crowd[i] = Place(SoldierContent.ZombiePath, new Vector3(2f * i, 0f, 25f));
        host.AdvanceFrames(2);

        // A pair of clip name and pitch identifies a groan. Two zombies may share one of the two
        // values, but if they shared both the set would hold fewer than four entries.
        var heard = new System.Collections.Generic.HashSet<(string, float)>();
        foreach (var z in crowd)
        {
            Assert.True(z.groanAudioSource!.isPlaying, "a walking zombie groans");
            heard.Add((z.groanAudioSource.clip!.name, z.groanAudioSource.pitch));
        }
        Assert.Equal(crowd.Length, heard.Count);
        Assert.Null(soldier.groanAudioSource);
        // The two sets of death sounds must not overlap at all, since a single shared clip could
        // make a zombie die with a soldier's cry.
        foreach (var cry in crowd[0].explosionSound)
            Assert.DoesNotContain(cry, soldier.explosionSound);

        crowd[0].barrelExp();
        host.AdvanceFrames(1);
        Assert.False(crowd[0].groanAudioSource!.isPlaying, "a dead zombie is silent");
        Assert.True(crowd[1].groanAudioSource!.isPlaying);
    }

    [Fact]
    public void A_stopped_soldier_freezes_where_it_stands_though_the_player_is_out_of_reach()
    {
        var soldier = Place(SoldierContent.SoldierPath, new Vector3(0f, 0f, 25f));
        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(1f);
        Assert.True(soldier.transform.position.z < 24f, "the soldier never ran");

        // Stop is called while the soldier is still running, so the agent has speed to lose.
        // Braking is measured apart from standing still: under 1 unit in the first half second,
        // then under 0.01 in the next two seconds.
        soldier.Stop();
        var stoppedAt = soldier.transform.position;
        host.AdvanceSeconds(0.5f); // the agent brakes to a halt
        var haltedAt = soldier.transform.position;
        host.AdvanceSeconds(2f);

        Assert.True(Vector3.Distance(stoppedAt, haltedAt) < 1f, $"braked from {stoppedAt} to {haltedAt}");
        Assert.True(Vector3.Distance(haltedAt, soldier.transform.position) < 0.01f, $"moved on from {haltedAt} to {soldier.transform.position}");
        Assert.Equal(0f, soldier.mAnimator!.speed);
        // Still being more than 5 units outside its range rules out that the soldier halted merely
        // because it had arrived.
        Assert.True(soldier.transform.position.magnitude > soldier.attackDistanceSqr + 5f);
    }

    [Fact]
    public void A_jeep_whose_driver_is_shot_veers_off_to_a_random_point_within_eighty_nine_units()
    {
        VehicleContent.Register();
        // This ground reaches 130 units each way. A jeep at 20 with an offset below 89 heads for
        // 109 at most on either axis, so its target stays on the mesh.
        NavMesh.Bake(new[] { NavMeshBuildSource.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(260f, 1f, 260f)) });
        Player.Pos = new Vector3(0f, 0f, -60f);
        var offsets = new System.Collections.Generic.List<Vector3>();
        for (int seed = 1; seed <= 4; seed++)
        {
            var jeep = Place(VehicleContent.EnemyJeepPath, new Vector3(20f, 0f, 20f));
            EventManager.Fire_onLevelStarted();
            host.AdvanceSeconds(0.5f);
            // Seeding just before the shot makes the point drawn at death repeatable, and a
            // different seed in each pass gives each jeep its own point.
            Engine.Core.Random.InitState(seed);
            var shot = new AttackDef { damage = 1000f };
            jeep.GetComponentInChildren<Driver>()!.GetDamage(ref shot);
            // The position is read before the frames advance, so the offset is measured from where
            // the jeep was when its driver died.
            var at = jeep.transform.position;
            host.AdvanceFrames(2);

            var nav = jeep.agent!;
            Assert.Equal(60f, nav.angularSpeed);
            var offset = nav.destination - at;
            Assert.Equal(0f, offset.y, 2);
            Assert.True(offset.magnitude < 89f, $"{offset.magnitude} units off");
            // The player is about 82 units from the jeep, inside the limit of 89, so the length
            // check alone would accept a jeep still chasing the player.
            Assert.True((nav.destination - Player.Pos).magnitude > 1f, "still heading for the player");
            // randPos holds an offset from the jeep and not a point in the world, hence the
            // comparison with the destination minus the position.
            Assert.True(Vector3.Distance(jeep.randPos, offset) < 0.5f, $"heading {offset} for an offset of {jeep.randPos}");
            offsets.Add(offset);
            // The jeep must be gone before the next pass, which raises the level-start event again
            // and places another at the same spot.
            EngineObject.Destroy(jeep.gameObject);
            host.AdvanceFrames(1);
        }
        // Each death picks its own point, and some land far out.
        Assert.Equal(offsets.Count, new System.Collections.Generic.HashSet<Vector3>(offsets).Count);
        Assert.Contains(offsets, o => o.magnitude > 20f);
    }
}
