/*
 * Follows a hostage from a hit to the failed level. The constructor hooks two lists to the game's
 * static events, and the tests read level results and deaths from them while checking the ragdoll
 * on the hostage itself. Most hostages are assembled by hand from a few parts, and one comes from
 * the registered template. Each test runs a frame before the hit and then advances time, because
 * the level's failure comes only after a delay.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Effects;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Templates;
using Xunit;

namespace Game.Tests.Enemies;

public class PrisonerTests : GameTest
{
    /// <summary>
    /// One entry per completed level, where false means it was failed.
    /// </summary>
    private readonly List<bool> results = new();
    private readonly List<Enemys> deaths = new();

    public PrisonerTests()
    {
        EventManager.onLevelCompleted += results.Add;
        EventManager.enemyDie += deaths.Add;
    }

    /// <summary>
    /// Builds a small hostage with an outline, one ragdoll bone and a detection sphere. The outline
    /// and the bone are in place before Prisoner is added, so its start-up can find them; the
    /// sphere is made afterwards and assigned by hand.
    /// </summary>
    private static Prisoner MakeHostage(Vector3 position)
    {
        var go = new GameObject("Hostage");
        go.transform.position = position;
        go.AddComponent<Outline>();
        var rootBone = new GameObject("Root", go.transform);
        var hips = new GameObject("Hips", rootBone.transform);
        hips.AddComponent<SphereCollider>();
        hips.AddComponent<Rigidbody>();
        var hostage = go.AddComponent<Prisoner>();
        var det = new GameObject(explosionBarrel.DetectionColliderName, go.transform);
        det.transform.localPosition = new Vector3(0f, 1f, 0f);
        hostage.DetectionCollider = det.AddComponent<SphereCollider>();
        return hostage;
    }

    [Fact]
    public void KillingTheHostageCollapsesItAndFailsTheLevelAfterFourTenths()
    {
        var hostage = MakeHostage(Vector3.zero);
        host.AdvanceFrames(1);
        Assert.Equal(Enemys.Prisoner, hostage.enemysType);
        Assert.True(hostage.IsFlesh());
        // The hip's body is the sole ragdoll part here, so index 0 stands for the whole ragdoll:
        // held kinematic in life, released on death.
        Assert.True(hostage.ragdollRBs[0].isKinematic);

        var attack = new AttackDef { damage = 1000f };
        hostage.GetDamage(ref attack);

        Assert.True(hostage.isDeath);
        Assert.Equal(new[] { Enemys.Prisoner }, deaths);
        Assert.False(hostage._outline!.enabled);
        Assert.False(hostage.ragdollRBs[0].isKinematic);
        Assert.False(hostage.DetectionCollider!.enabled);

        // The failure is due at 0.4 s: nothing may have arrived at 0.35 s, and it must be there at
        // 0.45 s.
        host.AdvanceSeconds(0.35f);
        Assert.Empty(results);
        host.AdvanceSeconds(0.1f);
        Assert.Equal(new[] { false }, results);

        // A dead hostage hit again neither dies nor fails a second time.
        hostage.GetDamage(ref attack);
        // A full second outlasts the 0.4 s delay, so a second failure would be in the list by now.
        host.AdvanceSeconds(1f);
        Assert.Single(results);
        Assert.Single(deaths);
    }

    [Fact]
    public void ABarrelBlastKillsTheHostageAndFailsTheLevel()
    {
        // Two units from the barrel at the origin, well inside its blast radius of 4.
        var hostage = MakeHostage(new Vector3(2f, 0f, 0f));
        var go = new GameObject("Barrel");
        go.AddComponent<BoxCollider>();
        var barrel = go.AddComponent<explosionBarrel>();
        barrel.expRadius = 4;
        host.AdvanceFrames(1);

        var attack = new AttackDef { damage = 100f };
        barrel.GetDamage(ref attack);
        // Half a second has to cover both the barrel's blast and the hostage's own 0.4 s delay.
        host.AdvanceSeconds(0.5f);

        Assert.True(hostage.isDeath);
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void HostageTemplateIsAFrozenPrisonerThatFallsWhenShot()
    {
        // The hostage's template can be loaded by path only once the content is registered.
        LevelContent.Register();
        var template = Engine.Content.Resources.Load<GameObject>(PropContent.HostagePath)!;
        var hostage = EngineObject.Instantiate(template, new Vector3(0f, 0f, 5f), Quaternion.identity).GetComponent<Prisoner>()!;
        host.AdvanceFrames(1);
        Assert.Equal(Enemys.Prisoner, hostage.enemysType);
        Assert.NotEmpty(hostage.ragdollRBs);
        Assert.All(hostage.ragdollRBs, rb => Assert.True(rb.isKinematic));

        // Damage equal to the full health is enough: the hostage dies at exactly zero, not only
        // below it.
        var attack = new AttackDef { damage = hostage.MaxHp };
        hostage.GetDamage(ref attack);
        host.AdvanceSeconds(0.5f);
        Assert.All(hostage.ragdollRBs, rb => Assert.False(rb.isKinematic));
        Assert.Equal(new[] { false }, results);
    }

    /// <summary>
    /// A kinematic trigger without gravity stays where it is put, so a crate that is no longer
    /// kinematic was released by the death.
    /// </summary>
    private static Rigidbody LooseCrate(Vector3 position)
    {
        var crate = new GameObject("Crate");
        crate.transform.position = position;
        crate.AddComponent<BoxCollider>().isTrigger = true;
        var body = crate.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return body;
    }

    [Fact]
    public void DeathThrowsOnlyTheBodiesThatStoodNearItWhenItWasCreated()
    {
        // Both crates lie 2 units from the hostage, on opposite sides. What sets them apart is
        // that this one exists before the hostage and the other is made after it.
        var early = LooseCrate(new Vector3(2f, 0f, 0f));
        var hostage = MakeHostage(Vector3.zero);
        var late = LooseCrate(new Vector3(-2f, 0f, 0f));
        host.AdvanceFrames(1);

        var attack = new AttackDef { damage = 1000f };
        hostage.GetDamage(ref attack);
        host.AdvanceFrames(3);

        Assert.False(early.isKinematic);
        Assert.True(early.velocity.x > 0f, "thrown away from the hostage");
        Assert.True(late.isKinematic);
    }
}
