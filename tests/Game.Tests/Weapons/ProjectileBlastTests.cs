/*
 * Sets off each projectile's blast directly at the origin, without flight or contact, and checks
 * what it kills, frees or leaves alone. The tests place characters and crates along the x axis,
 * advance a frame, call Blast and then read health, rigidbody and collider state straight away.
 * SpawnCounter.count is static and counts burst effects, so the constructor resets it for each
 * test.
 */
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public sealed class ProjectileBlastTests : GameTest
{
    public ProjectileBlastTests() => SpawnCounter.count = 0;

    /// <summary>A character at x whose detection collider and arm both sit there.</summary>
    private static Agent Character(float x)
    {
        var root = new GameObject("Soldier");
        root.transform.position = new Vector3(x, 0f, 0f);
        var agent = root.AddComponent<Agent>();
        // The blast recognises this collider by its object's name, which is why renaming it
        // elsewhere spares the character.
        var det = new GameObject(ProjectileController.DetectionColliderName, root.transform);
        agent.DetectionCollider = det.AddComponent<SphereCollider>();
        // A second collider on the same character, so that a blast finds two of them and the kill
        // can be shown to happen once.
        new GameObject("Arm", root.transform).AddComponent<SphereCollider>().radius = 0.2f;
        return agent;
    }


    /// <summary>A loose crate held kinematic with a trigger collider, as scenery often is.</summary>
    private static Rigidbody Crate(float x)
    {
        var go = new GameObject("Crate");
        go.transform.position = new Vector3(x, 0f, 0f);
        var collider = go.AddComponent<BoxCollider>();
        // Trigger and kinematic both start true, so a caught crate shows up as both flags turned
        // off.
        collider.isTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return body;
    }

    private static GameObject[] Effect()
    {
        var fx = GameObject.CreateTemplate("Boom");
        fx.AddComponent<SpawnCounter>();
        return new[] { fx };
    }

    /// <summary>Runs one blast of the given projectile at the origin; the force radius is always 10.</summary>
    private static void Blast(string kind, int radius)
    {
        var go = new GameObject(kind);
        // Kept inactive so the component does not start flying or counting down by itself; only
        // the explicit Explode call acts.
        go.SetActive(false);
        switch (kind)
        {
            case nameof(TankBullet):
                var shell = go.AddComponent<TankBullet>();
                shell.radius = radius;
                shell.grenadeExplosion = Effect();
                shell.Explode();
                break;
            case nameof(ProjectileController):
                var rocket = go.AddComponent<ProjectileController>();
                rocket.radius = radius;
                rocket.rocketExplosion = Effect();
                rocket.Explode();
                break;
            // Any other name ends up here, so a new projectile kind needs its own case or it is
            // tested as a grenade.
            default:
                var grenade = go.AddComponent<Grenade>();
                grenade.radius = radius;
                grenade.grenadeExplosion = Effect();
                var run = grenade.Explode(0f);
                // The grenade's Explode is a coroutine, so it is stepped by hand to its end.
                // Yielded waits are ignored, and the blast is complete when Blast returns, as with
                // the other two.
                while (run.MoveNext()) { }
                break;
        }
    }

    [Theory]
    [InlineData(nameof(TankBullet), 10, 1.5f, true)]
    [InlineData(nameof(TankBullet), 10, 3f, false)] // 2 units, whatever the force radius
    [InlineData(nameof(Grenade), 1, 5.5f, true)]
    [InlineData(nameof(Grenade), 10, 7f, false)]
    [InlineData(nameof(ProjectileController), 4, 3.5f, true)]
    [InlineData(nameof(ProjectileController), 4, 5f, false)]
    public void Blast_reaches_its_own_radius_and_frees_and_kills_what_it_catches(string kind, int radius, float distance, bool caught)
    {
        // Character and crate stand equally far out on opposite sides, so one distance tests both.
        // A grenade catches at 5.5 with radius 1 yet misses at 7 with radius 10, so its reach does
        // not follow the field, while a rocket with radius 4 catches at 3.5 and misses at 5.
        var agent = Character(distance);
        var crate = Crate(-distance);
        host.AdvanceFrames(1);
        int shakes = 0;
        EventManager.onCameraShake += _ => shakes++;

        Blast(kind, radius);

        Assert.Equal(caught, agent.CurrentHP <= 0f);
        Assert.Equal(caught, !crate.isKinematic);
        Assert.Equal(caught, !crate.GetComponent<BoxCollider>()!.isTrigger);
        // One shake and one effect are expected even when the blast catches nothing.
        Assert.Equal(1, shakes);
        Assert.Equal(1, SpawnCounter.count);
    }

    [Theory]
    [InlineData(nameof(TankBullet))]
    [InlineData(nameof(Grenade))]
    [InlineData(nameof(ProjectileController))]
    public void Only_the_detection_collider_kills_and_the_kill_happens_once(string kind)
    {
        var agent = Character(1f);
        host.AdvanceFrames(1);
        float before = agent.CurrentHP;
        // Without its detection collider the same character is only thrown.
        var bystander = Character(-1f);
        // Only the name changes; the agent's DetectionCollider field still points to the same
        // collider.
        bystander.DetectionCollider!.gameObject.name = "Chest";
        host.AdvanceFrames(1);

        Blast(kind, 6);

        // Exactly one MaxHp is taken although two colliders are in reach; charging per collider
        // would take it twice.
        Assert.Equal(before - agent.MaxHp, agent.CurrentHP);
        Assert.Equal(bystander.MaxHp, bystander.CurrentHP);
    }

    [Theory]
    [InlineData(nameof(TankBullet))]
    [InlineData(nameof(Grenade))]
    [InlineData(nameof(ProjectileController))]
    public void A_blast_leaves_a_survivors_bones_to_its_animation_and_throws_the_bones_of_those_it_kills(string kind)
    {
        // The survivor's bone is in reach but its detection collider is not: thrown off, the bone
        // would take every part a shot can hit away from it, and it could never be killed.
        var survivor = RaggedCharacter.At(new Vector3(1.5f, 0f, 0f), 10f);
        // Both characters stand 1.5 from the burst, inside even the shell's 2 units, so one layout
        // serves all three projectiles.
        var victim = RaggedCharacter.At(new Vector3(-1.5f, 0f, 0f), 0f);
        host.AdvanceFrames(1);
        // Confirms the bone starts kinematic; otherwise the later checks would not show what the
        // blast did.
        Assert.True(survivor.ragdollRBs.Length == 1 && survivor.ragdollRBs[0].isKinematic);

        Blast(kind, 6);

        Assert.Equal(survivor.MaxHp, survivor.CurrentHP);
        Assert.True(survivor.ragdollRBs[0].isKinematic);
        Assert.True(survivor.ragdollColliders[0].isTrigger);
        Assert.True(victim.isDeath);
        // A freed bone is no longer kinematic, so physics can throw it.
        Assert.False(victim.ragdollRBs[0].isKinematic);
    }
}
