/*
 * Drives a sniper player rig through press, hold and release, and checks the order of damage,
 * events and scope exit. The constructor starts the rig on the test host and subscribes to
 * EventManager, so each event adds a line to one shared log. Target writes to that same log, which
 * lets a test compare when damage lands against when events fire. A test sets Aim.aimInfo first,
 * then calls HoldAndRelease for the shot, then advances the host to see what the shot does later.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;
using Game.CameraRig;
using Game.Core;
using Game.Enemies;
using Game.Players;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Players;

public sealed class SniperShotTests : GameTest
{
    private static readonly Vector2 Centre = new(270f, 480f);

    private readonly List<string> log = new();
    private readonly PlayerRig rig;

    public SniperShotTests()
    {
        rig = new PlayerRig(miniGame: true, startYaw: 100f);
        rig.Begin(host);
        // The aim rotation is static, so it is set back here; otherwise a view turned by one test
        // would carry into the next.
        CamStickControl.AimRot = Quaternion.identity;
        EventManager.onAttack += a => log.Add($"attack {a.damage} {a.isBulletTime}");
        EventManager.onAim += s => log.Add($"aim {s}");
        EventManager.onCameraShake += d => log.Add($"shake {d}");
        EventManager.onPlayerShoot += t => log.Add($"shoot {t}");
        EventManager.onHeadshotBulletTimeBegin += (b, _) => log.Add("begin");
        EventManager.onHeadshotBulletTimeEnd += () => log.Add("end");
        // Past the first second, so the interval since the (never fired) last shot has passed.
        host.AdvanceSeconds(1.1f);
    }

    /// <summary>A character that writes down how it is hit and stopped; the aimed collider carries the given tag.</summary>
    private sealed class Target : Agent
    {
        public List<string>? log;
        /// <summary>
        /// Counted apart from the log because HoldAndRelease clears the log, while this number
        /// lasts as long as the target.
        /// </summary>
        public int damages;

        public override void GetDamage(ref AttackDef attackDef)
        {
            damages++;
            log?.Add($"damage {attackDef.damage} {attackDef.isBulletTime}");
        }

        public override void Stop() => log?.Add("stop");
    }

    /// <summary>
    /// Hands the aim result in directly, with no ray cast. The tag on the child's collider is what
    /// separates a headshot from a body shot, and the child is also named after the tag so that a
    /// test can find it again and destroy it.
    /// </summary>
    private Target AimAtTarget(string tag)
    {
        var go = new GameObject("Target");
        go.transform.position = new Vector3(0f, 0f, 20f);
        var target = go.AddComponent<Target>();
        target.log = log;
        var part = new GameObject(tag, go.transform) { tag = tag };
        var collider = part.AddComponent<SphereCollider>();
        Aim.aimInfo = new AimInfo { damagePos = go.transform.position, target = target, collider = collider };
        return target;
    }

    /// <summary>
    /// The log is cleared one frame after the press, so what the press itself raised is dropped and
    /// a test sees only lines from the hold onwards. The last frame gives the release time to be
    /// handled before the asserts run.
    /// </summary>
    private void HoldAndRelease(float hold)
    {
        PlayerRig.Pointer.Press(Centre);
        host.AdvanceFrames(1);
        log.Clear();
        host.AdvanceSeconds(hold);
        PlayerRig.Pointer.Release();
        host.AdvanceFrames(1);
    }

    [Theory]
    [InlineData(0.2f, 10f, false, false)] // a tap leaves the scope and fires nothing
    [InlineData(0.5f, 0.5f, false, true)] // too soon after the last shot: nothing, the scope stays
    [InlineData(0.5f, 10f, true, true)]
    public void A_release_fires_only_after_a_held_aim_and_a_second_since_the_last_shot(float hold, float sinceLastShot, bool fires, bool aiming)
    {
        Aim.aimInfo = new AimInfo { damagePos = new Vector3(0f, 0f, 300f) };
        // Backdates the last shot so that the chosen gap has passed at release, not at the press.
        // With hold 0.5 and gap 0.5 the last shot is now, half a second before the release; with
        // gap 10 it is 9.5 seconds ago.
        rig.player.snipershootTime = Time.time + hold - sinceLastShot;
        HoldAndRelease(hold);

        Assert.Equal(fires, log.Contains("attack 7 False"));
        Assert.Equal(aiming, rig.player.isAiming);
        // One line covers three cases. The tap expects readyToFire false, equal to aiming false;
        // the early release expects true, equal to aiming true; the real shot expects false while
        // aiming is still true, so there the two must differ.
        Assert.Equal(!fires, rig.player.readyToFire == aiming);
    }

    [Fact]
    public void A_body_shot_damages_once_with_7_before_the_attack_event_then_shakes_and_leaves_the_scope_a_second_later()
    {
        var target = AimAtTarget(Tags.DamageCollider);
        HoldAndRelease(0.5f);

        // The exact list also proves that nothing else was raised, and that the scope has not been
        // left yet: no aim line is present.
        Assert.Equal(new[] { "damage 7 False", "attack 7 False", "shake 1" }, log);
        Assert.False(rig.player.readyToFire);
        // A second release while the shot runs does nothing.
        rig.player.onPointerUp(Centre);
        // Runs past the one-second scope exit, so the last two lines of the log are those of the
        // exit.
        host.AdvanceSeconds(1.05f);
        Assert.Equal(1, target.damages);
        Assert.Equal(new[] { "aim False", "shoot True" }, log.GetRange(log.Count - 2, 2));
        Assert.False(rig.player.isAiming);
    }

    [Fact]
    public void Every_headshot_stops_the_target_flies_the_bullet_and_damages_only_when_the_flight_is_over()
    {
        var gun = rig.player._FPSWeaponParent!.weapon!;
        Bullet? first = null;
        // Makes the flight short, yet long enough that the 0.3 second advance below still ends
        // inside it.
        rig.player.bulletTimeDuration = 0.5f;
        for (int shot = 0; shot < 2; shot++)
        {
            var target = AimAtTarget(Tags.Head);
            HoldAndRelease(0.5f);
            var bullet = gun.SniperBullet!;
            // Keeps the bullet of the first shot. The check below is trivial on the first pass; on
            // the second it proves that the same bullet is used again.
            first ??= bullet;
            Assert.Same(first, bullet);

            // No damage line yet: at release the target is only stopped and bullet time begun.
            Assert.Equal(new[] { "stop", "begin" }, log);
            Assert.True(rig.player._headshotRoutineRunning);
            Assert.Equal(0f, bullet.TravelRatio);
            Assert.True(bullet._isFired);
            host.AdvanceSeconds(0.3f);
            Assert.Equal(0, target.damages);

            while (rig.player._headshotRoutineRunning) host.AdvanceFrames(1);
            // The damage and the attack event both carry the bullet-time flag, and damage still
            // comes first.
            Assert.Equal(new[] { "stop", "begin", "damage 7 True", "attack 7 True" }, log);
            Assert.Equal(1f, bullet.TravelRatio);
            Assert.False(bullet._isFired);
            Assert.True((bullet.transform.position - target.transform.position).magnitude < 1e-3f);

            host.AdvanceSeconds(1.05f);
            // The end of bullet time is reported before the scope is left, so listeners hear "end"
            // while "aim False" is still to come.
            Assert.Equal(new[] { "end", "aim False", "shoot True" }, log.GetRange(log.Count - 3, 3));
            Assert.DoesNotContain("shake 1", log);
            Assert.Equal(1, target.damages);
        }
    }

    [Fact]
    public void A_head_that_was_destroyed_before_the_release_is_a_body_shot()
    {
        var target = AimAtTarget(Tags.Head);
        // The aim result set above still refers to the collider of the destroyed head. The shot
        // must notice that it is gone and take the body path instead of starting a bullet flight.
        EngineObject.Destroy(target.transform.Find(Tags.Head)!.gameObject);
        HoldAndRelease(0.5f);

        Assert.Equal(new[] { "damage 7 False", "attack 7 False", "shake 1" }, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_recoil_freezes_the_view_and_a_finger_down_at_its_end_keeps_the_scope_until_the_shots_own_exit(bool fingerDown)
    {
        // Aims at a bare point with no target, so only the recoil and the scope are in play.
        Aim.aimInfo = new AimInfo { damagePos = new Vector3(0f, 0f, 300f) };
        HoldAndRelease(0.5f);
        var player = rig.player;
        Assert.True(player.isRepulsing);
        float attackTime = Time.time;

        if (fingerDown)
        {
            PlayerRig.Pointer.Press(Centre);
            host.AdvanceFrames(1);
            // Drags during the recoil. The view must ignore this until the recoil ends, which the
            // loop below checks on each frame.
            PlayerRig.Pointer.MoveTo(Centre + new Vector2(300f, 0f));
        }
        var frozenView = CamStickControl.AimRot;
        var angles = player.liveEuler;
        bool kicked = false;
        while (player.isRepulsing)
        {
            host.AdvanceFrames(1);
            // Remembers whether the kick ever went below -1 on x, so the test cannot pass with a
            // recoil that does nothing.
            kicked |= player.repulseEulerDelta.x < -1f;
            Assert.Equal(angles, player.liveEuler);
            Assert.True(Quaternion.Angle(frozenView, CamStickControl.AimRot) < 1e-3f);
        }
        Assert.True(kicked);
        Assert.Equal(Vector3.zero, player.repulseEulerDelta);
        Assert.True(player.readyToFire);

        // Just past the linger, the two cases part: without a finger down the scope is already
        // left, with one it stays.
        host.AdvanceSeconds(Player.RecoilLinger + 0.05f);
        Assert.True(Time.time - attackTime < Player.SniperScopeHold, "the linger must end before the shot's own exit for this test");
        Assert.Equal(fingerDown, player.isAiming);
        if (fingerDown) Assert.NotEqual(angles.y, player.liveEuler.y); // the drag turns again once the recoil is over

        // Goes past the shot's own exit, which ends the scope even while the finger is still down.
        host.AdvanceSeconds(Player.SniperScopeHold);
        Assert.False(player.isAiming);
    }
}
