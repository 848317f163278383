/*
 * Tests the explosive barrel from first hit to blast: when its health sets it off, whom and what
 * the blast reaches, how the health bar shows and hides, and how it stays frozen before the level
 * starts. Most tests build a barrel by hand, strike it through Hit and advance a few frames so
 * that the explosion plays out. Camera shakes and deaths are recorded from their events. The last
 * test loads the registered barrel template and puts it through the same steps.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Templates;
using Xunit;

namespace Game.Tests.Enemies;

public class BarrelTests : GameTest
{
    private readonly List<float> shakes = new();
    private readonly List<Enemys> deaths = new();

    public BarrelTests()
    {
        EventManager.onCameraShake += shakes.Add;
        EventManager.enemyDie += deaths.Add;
        // The haptic counts are static, so they must be cleared for the blast's single heavy pulse
        // to be counted.
        Haptics.Reset();
    }

    private static explosionBarrel MakeBarrel(Vector3 position, float maxHp = 10f, int radius = 5, GameObject? fx = null)
    {
        var go = new GameObject("Barrel");
        // Built inactive, so the barrel wakes only when its body, health bar, health and radius
        // are all in place.
        go.SetActive(false);
        go.transform.position = position;
        go.tag = Tags.explosionBarrel;
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>();
        var bar = new GameObject("Bar", go.transform);
        bar.AddComponent<CanvasGroup>();
        var fill = new GameObject("Fill", bar.transform).AddComponent<Image>();
        bar.AddComponent<HealthBar>().healthImage = fill;
        var barrel = go.AddComponent<explosionBarrel>();
        barrel.MaxHp = maxHp;
        barrel.expRadius = radius;
        if (fx != null) barrel.explosionFX = new GameObject?[] { fx };
        go.SetActive(true);
        return barrel;
    }

    /// <summary>A character whose detection collider and one limb collider sit at the given world points.</summary>
    private static Agent MakeCharacter(Vector3 detection, Vector3 limb)
    {
        var root = new GameObject("Soldier");
        var agent = root.AddComponent<Agent>();
        // The name is what sets this collider apart from the limb: the blast kills by the collider
        // with this name, so the arm is called something else.
        var det = new GameObject(explosionBarrel.DetectionColliderName, root.transform);
        det.transform.position = detection;
        agent.DetectionCollider = det.AddComponent<SphereCollider>();
        var arm = new GameObject("Arm", root.transform);
        arm.transform.position = limb;
        arm.AddComponent<SphereCollider>().radius = 0.2f;
        return agent;
    }

    private static void Hit(explosionBarrel barrel, float damage)
    {
        var attack = new AttackDef { damage = damage };
        barrel.GetDamage(ref attack);
    }

    [Fact]
    public void HealthAtExactlyZeroHoldsAndTheNextHitExplodesOnce()
    {
        var fx = GameObject.CreateTemplate("Boom");
        // A tilted effect shows whether the copy keeps the template's rotation or is spawned
        // upright.
        fx.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var barrel = MakeBarrel(new Vector3(3f, 0f, 4f), fx: fx);
        host.AdvanceFrames(1);

        // 10 from 10 leaves exactly zero, which does not set a barrel off; health has to fall
        // below zero. An agent, by contrast, dies at zero.
        Hit(barrel, 10f);
        host.AdvanceFrames(2);
        Assert.False(barrel.isExplosion);
        Assert.True(barrel.gameObject.IsAlive());
        Assert.Empty(shakes);

        // Two hits in one frame still give one blast.
        Hit(barrel, 1f);
        Hit(barrel, 5f);
        Assert.True(barrel.isExplosion);
        // Damage still counts after the barrel has gone off: 0 - 1 - 5 = -6. The single shake and
        // pulse below show that it blew up only once.
        Assert.Equal(-6f, barrel.currentHealth);
        host.AdvanceFrames(2);

        Assert.False(barrel.gameObject.IsAlive());
        Assert.Equal(new[] { 1.2f }, shakes);
        Assert.Equal(1, Haptics.heavyCount);
        // Either name is accepted for the spawned copy.
        var copy = GameObject.Find("Boom(Clone)") ?? GameObject.Find("Boom");
        Assert.NotNull(copy);
        Assert.Equal(new Vector3(3f, 0f, 4f), copy!.transform.position);
        Assert.True(Quaternion.Angle(fx.transform.rotation, copy.transform.rotation) < 0.5f);
    }

    [Fact]
    public void OnlyADetectionColliderInsideTheRadiusKills()
    {
        // With a radius of 4, a detection collider at 3.5 is reached and one at 4.6 is not,
        // although that character's arm is only 1 away.
        var barrel = MakeBarrel(Vector3.zero, radius: 4);
        // Detection collider just inside; its limb far away.
        var inside = MakeCharacter(new Vector3(3.5f, 0f, 0f), new Vector3(20f, 0f, 0f));
        // Detection collider outside, though its limb lies next to the barrel.
        var outside = MakeCharacter(new Vector3(-4.6f, 0f, 0f), new Vector3(-1f, 0f, 0f));
        host.AdvanceFrames(1);

        Hit(barrel, 11f);
        host.AdvanceFrames(2);

        Assert.True(inside.isDeath);
        Assert.False(outside.isDeath);
        Assert.Equal(new[] { Enemys.Solider }, deaths);
    }

    [Fact]
    public void BlastCentresOnWhereTheBarrelStandsWhenItGoesOff()
    {
        var barrel = MakeBarrel(Vector3.zero, radius: 3);
        var far = MakeCharacter(new Vector3(10f, 0f, 0f), new Vector3(30f, 0f, 0f));
        host.AdvanceFrames(1);

        // The character stands 10 from where the barrel began, beyond the radius of 3, but only 1
        // from here. It dies only if the blast uses the present position.
        barrel.transform.position = new Vector3(9f, 0f, 0f);
        host.AdvanceFrames(1);
        Hit(barrel, 11f);
        host.AdvanceFrames(2);

        Assert.True(far.isDeath);
    }

    [Fact]
    public void LooseBodiesInTheBlastAreFreedAndThrown()
    {
        var barrel = MakeBarrel(Vector3.zero, radius: 5);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(2f, 0f, 0f);
        var crateCollider = crate.AddComponent<BoxCollider>();
        // Trigger and kinematic are both set so that the blast has both to undo.
        crateCollider.isTrigger = true;
        var body = crate.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        host.AdvanceFrames(1);

        Hit(barrel, 11f);
        host.AdvanceFrames(3);

        Assert.False(body.isKinematic);
        Assert.False(crateCollider.isTrigger);
        Assert.True(body.velocity.x > 0f, "thrown away from the barrel");
    }

    [Fact]
    public void A_survivor_keeps_its_bones_to_its_animation_while_those_killed_are_thrown()
    {
        var barrel = MakeBarrel(Vector3.zero, radius: 5);
        // Both have a bone next to the barrel; only the victim's detection collider is in reach.
        var survivor = RaggedCharacter.At(new Vector3(2f, 0f, 0f), detectionRise: 10f);
        var victim = RaggedCharacter.At(new Vector3(-2f, 0f, 0f), detectionRise: 0f);
        host.AdvanceFrames(1);
        // Confirms that the bones start out held; otherwise the check on the survivor after the
        // blast would prove nothing.
        Assert.True(survivor.ragdollRBs.Length == 1 && survivor.ragdollRBs[0].isKinematic);

        Hit(barrel, 11f);
        host.AdvanceFrames(3);

        Assert.False(survivor.isDeath);
        Assert.True(survivor.ragdollRBs[0].isKinematic, "a survivor's limb went limp");
        Assert.True(survivor.ragdollColliders[0].isTrigger);
        Assert.True(victim.isDeath);
        // The same blast that leaves the survivor's bones to the animation must release the bones
        // of the one it killed.
        Assert.False(victim.ragdollRBs[0].isKinematic);
    }

    [Fact]
    public void BarrelIsFrozenUntilTheLevelStarts()
    {
        var barrel = MakeBarrel(Vector3.zero);
        host.AdvanceFrames(1);
        Assert.True(barrel.rg!.isKinematic);

        EventManager.Fire_onLevelStarted();
        // No frame runs after the event, so the barrel must be released within the call itself.
        Assert.False(barrel.rg.isKinematic);
    }

    [Fact]
    public void HealthBarShowsFromTheFirstHitAndVanishesASecondAfterTheLast()
    {
        var barrel = MakeBarrel(Vector3.zero, maxHp: 100f);
        var group = barrel._CanvasGroup!;
        var fill = barrel._HealthBar!.healthImage!;
        host.AdvanceFrames(1);
        Assert.Equal(0f, group.alpha);

        Hit(barrel, 25f);
        Assert.Equal(1f, group.alpha);
        // 25 off 100 leaves a fill of 0.75, already updated within the hit.
        Assert.Equal(0.75f, fill.fillAmount, 4);

        host.AdvanceSeconds(0.7f);
        Hit(barrel, 25f);
        host.AdvanceSeconds(0.7f);
        // By now 1.4 s have passed since the first hit but only 0.7 s since the second, so the bar
        // is still up only if the second hit restarted its time.
        Assert.Equal(1f, group.alpha);
        Assert.Equal(0.5f, fill.fillAmount, 4);

        // This brings it to 1.1 s after the last hit, just past the second for which the bar
        // stays.
        host.AdvanceSeconds(0.4f);
        Assert.Equal(0f, group.alpha);
        // The stored coroutine must be cleared when it ends, not merely finish.
        Assert.Null(barrel.hpBarAlphaCR);
    }

    [Fact]
    public void BarrelTemplateIsAimableAndBlowsUpIntoItsEffect()
    {
        // Registration comes first, because the template is then loaded by its path.
        LevelContent.Register();
        var template = Engine.Content.Resources.Load<GameObject>(PropContent.BarrelPath)!;
        var barrel = EngineObject.Instantiate(template, new Vector3(0f, 0f, 8f), Quaternion.identity).GetComponent<explosionBarrel>()!;
        host.AdvanceFrames(1);
        Assert.True(barrel.CompareTag(Tags.explosionBarrel));
        Assert.NotNull(barrel._HealthBar);
        Assert.Equal(0f, barrel._CanvasGroup!.alpha);
        Assert.True(barrel.rg!.isKinematic);

        // One more than the full health is needed, since a hit of exactly MaxHp would stop at zero
        // and leave the barrel standing.
        Hit(barrel, barrel.MaxHp + 1f);
        host.AdvanceFrames(2);
        Assert.False(barrel.gameObject.IsAlive());
        Assert.NotNull(GameObject.Find("BarrelExplosion(Clone)") ?? GameObject.Find("BarrelExplosion"));
    }
}
