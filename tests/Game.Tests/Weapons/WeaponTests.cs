/*
 * Tests how the live weapon rig answers attack and aim events, with no shooter behind them. Each
 * test builds its scene through WeaponFixture, advances the host at least one frame so that the
 * rig has picked its weapon, and only then fires through EventManager. Results are read from the
 * scene itself: tracers and impacts by object name, sounds from the pooled audio sources, and the
 * rest from the gun, its animator and the spy target.
 */
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Xunit;

namespace Game.Tests.Weapons;

public sealed class WeaponTests : GameTest
{
    /// <summary>
    /// Counts the playing sources on the object named TamberEngine, and gives 0 when no such object
    /// exists, so a test in which nothing has sounded needs no special case.
    /// </summary>
    private static int PooledSoundsPlaying()
    {
        var engine = GameObject.Find("TamberEngine");
        if (engine == null) return 0;
        int playing = 0;
        foreach (var source in engine.GetComponents<AudioSource>()) if (source.isPlaying) playing++;
        return playing;
    }

    /// <summary>
    /// The damage point is where the tracer flies to; the target stays null unless a test passes
    /// one.
    /// </summary>
    private static AttackDef AttackAt(Vector3 point, IDamagable? target = null) =>
        new() { aimInfo = new AimInfo { damagePos = point, damageRotation = Quaternion.identity, target = target } };

    [Fact]
    public void A_tracer_flies_from_the_muzzle_to_the_aim_point_in_0_4_s_and_is_gone_after_1_5_s()
    {
        var rig = WeaponFixture.Rig();
        host.AdvanceFrames(1);
        var gun = rig.weapon!;
        var target = new Vector3(3f, 1f, 40f);

        EventManager.Fire_onAttack(AttackAt(target));
        // The rig's kick answers the same event first, so the muzzle is read after it.
        var muzzle = gun.bulletSpawn!.position;
        var tracer = GameObject.Find(gun.bulletTemplate!.name)!;
        Assert.Null(tracer.transform.parent);
        Assert.True((tracer.transform.position - muzzle).magnitude < 1e-3f);
        Assert.True(tracer.transform.rotation == Quaternion.identity);

        // Half of the 0.4 s flight, so about half the distance should remain; the 15 % either way
        // leaves room for whole frame steps.
        host.AdvanceSeconds(0.2f);
        float half = Vector3.Distance(muzzle, target) / 2f;
        Assert.InRange(Vector3.Distance(tracer.transform.position, target), half * 0.85f, half * 1.15f);

        // 0.45 s after the shot, just past the 0.4 s flight, so the tracer must rest on the aim
        // point.
        host.AdvanceSeconds(0.25f);
        Assert.True((tracer.transform.position - target).magnitude < 1e-3f);
        // At 1.35 s the tracer must still be there, and 0.2 s later, at 1.55 s, it must be gone:
        // the two checks bracket the 1.5 s lifetime.
        host.AdvanceSeconds(0.9f);
        Assert.True(tracer.activeInHierarchy);
        host.AdvanceSeconds(0.2f);
        Assert.False(tracer.activeInHierarchy);

        // Retired tracers are kept for the next shots rather than copied anew.
        EventManager.Fire_onAttack(AttackAt(target));
        Assert.True(tracer.activeInHierarchy);
        Assert.True((tracer.transform.position - gun.bulletSpawn.position).magnitude < 1e-3f);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_gun_plays_its_fire_sound_except_for_the_sniper_whose_shot_plays_its_own(bool sniper, int sounds)
    {
        WeaponFixture.Rig(sniperScene: sniper, miniGame: sniper);
        host.AdvanceFrames(1);

        EventManager.Fire_onAttack(AttackAt(new Vector3(0f, 0f, 300f)));
        Assert.Equal(sounds, PooledSoundsPlaying());
    }

    [Fact]
    public void An_attack_with_an_empty_target_reaches_every_listener_and_nobody_deals_damage()
    {
        WeaponFixture.Camera();
        WeaponFixture.Crosshair();
        var rig = WeaponFixture.Rig();
        host.AdvanceFrames(3);
        var spy = new GameObject("Bystander").AddComponent<SpyTarget>();

        EventManager.Fire_onAttack(AttackAt(new Vector3(0f, 0f, 300f)));
        // This attack does carry a target, so the zero count below shows that no listener of the
        // event calls GetDamage itself.
        EventManager.Fire_onAttack(AttackAt(new Vector3(0f, 0f, 10f), spy));

        Assert.NotNull(GameObject.Find("BulletImpact"));
        Assert.NotNull(GameObject.Find(rig.weapon!.bulletTemplate!.name));
        Assert.True(rig.weapon.MuzzleFX!.isPlaying);
        Assert.True(rig.isRepulsing);
        Assert.Equal(0, spy.damageCalls);
    }

    [Fact]
    public void Hidden_guns_stay_silent_even_after_they_were_shown()
    {
        var rig = WeaponFixture.Rig();
        host.AdvanceFrames(1);
        // Kept before the switch, because rig.weapon refers to the newly selected gun afterwards.
        var first = rig.weapon!;
        rig.selectedWeapon = 1;
        rig.SelectWeapon();
        host.AdvanceFrames(1);

        EventManager.Fire_onAttack(AttackAt(new Vector3(0f, 0f, 50f)));
        Assert.Null(GameObject.Find(first.bulletTemplate!.name));
        Assert.NotNull(GameObject.Find(rig.weapon!.bulletTemplate!.name));
        // One sound for one shot: a second would mean that the hidden gun had answered too.
        Assert.Equal(1, PooledSoundsPlaying());
    }

    [Fact]
    public void Aim_events_drive_the_scope_flag_and_only_going_up_plays_the_scope_sound()
    {
        var rig = WeaponFixture.Rig(sniperScene: true, miniGame: true);
        host.AdvanceFrames(1);
        var gun = rig.weapon!;
        var animator = gun.weaponAnimator!;

        EventManager.Fire_onAim(true);
        Assert.True(animator.GetBool("isScope"));
        Assert.True(gun.effectAudioSource!.isPlaying);

        // Silenced by hand, so that the last check can only fail if lowering the aim starts the
        // sound again.
        gun.effectAudioSource.Stop();
        EventManager.Fire_onAim(false);
        Assert.False(animator.GetBool("isScope"));
        Assert.False(gun.isAiming);
        Assert.False(gun.effectAudioSource.isPlaying);
    }
}
