/*
 * Drives a player built by PlayerRig, without a level, through looking, shooting, aiming, damage
 * and winning. A test usually builds the rig, calls Begin to run a frame and start the level, and
 * then moves the scripted pointer or sets the player's fields. Enemy count and player health are
 * static: the base class resets the count, and the health test sets its own value.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Enemies;
using Game.Players;
using Xunit;

namespace Game.Tests.Players;

public sealed class PlayerTests : GameTest
{
    private static readonly Vector2 Centre = new(270f, 480f);

    /// <summary>
    /// Steps of 0.02 s make 50 frames one second, which the shot counts below rely on.
    /// </summary>
    public PlayerTests() : base(frameDelta: 0.02f)
    {
    }

    // Every finger-down enters aim mode, so a drag turns at sensitivity 0.5: 0.025 degrees a pixel.
    [Theory]
    [InlineData(false, 0f, 100f, 0f, 0f, 2.5f)]
    [InlineData(false, 0f, 0f, 5000f, -60f, 0f)]
    [InlineData(false, 0f, 0f, -2000f, 30f, 0f)]
    [InlineData(false, 0f, 5000f, 0f, 0f, 90f)]
    [InlineData(false, 0f, -5000f, 0f, 0f, -90f)]
    [InlineData(false, -30f, 50f, 0f, 0f, -28.75f)] // a start left of ahead reads 330, and must not snap to 90
    [InlineData(true, 100f, 0f, -2000f, 45f, 100f)]
    [InlineData(true, 100f, 0f, 5000f, -60f, 100f)]
    [InlineData(true, 100f, 5000f, 0f, 0f, 220f)]
    [InlineData(true, 100f, -5000f, 0f, 0f, 15f)]
    [InlineData(true, 200f, 0f, 0f, 0f, 200f)] // inside the sniper's arc past 180 stays put
    public void A_drag_turns_the_view_within_the_modes_limits(bool miniGame, float startYaw, float dx, float dy, float pitch, float yaw)
    {
        var rig = new PlayerRig(miniGame: miniGame, startYaw: startYaw);
        rig.Begin(host);
        rig.FingerDown(host, Centre);
        // At 0.025 degrees a pixel, 50 pixels turn -30 to -28.75, and 5000 pixels ask for 125
        // degrees and stop at 90. Dragging up lowers the pitch: 5000 up stops at -60, and 2000
        // down asks for 50 but stops at 30, or at 45 in the sniper mode. There, yaw 100 plus or
        // minus 125 is held to 220 and 15.
        PlayerRig.Pointer.MoveTo(Centre + new Vector2(dx, dy));
        host.AdvanceFrames(1);

        var angles = rig.player.liveEuler;
        Assert.Equal(pitch, angles.x, 3);
        Assert.Equal(yaw, angles.y, 3);
        Assert.Equal(0f, angles.z, 3);
    }

    // The same drag (100 right, 200 up) under the player's look options.
    [Theory]
    [InlineData(1f, false, -5f, 2.5f)]
    [InlineData(2f, false, -10f, 5f)]
    [InlineData(0.25f, false, -1.25f, 0.625f)]
    [InlineData(1f, true, 5f, 2.5f)]
    [InlineData(4f, true, 20f, 10f)]
    public void The_look_options_scale_the_drag_and_can_invert_the_tilt(float sensitivity, bool invert, float pitch, float yaw)
    {
        // At sensitivity 1 the drag gives 200 x 0.025 = 5 degrees of pitch and 2.5 of yaw.
        // Sensitivity 2 doubles both, and inverting changes the sign of the pitch but leaves the
        // yaw alone.
        PlayerOptions.lookSensitivity.Write(sensitivity);
        PlayerOptions.invertLook.Write(invert);
        var rig = new PlayerRig();
        rig.Begin(host);
        rig.FingerDown(host, Centre);
        PlayerRig.Pointer.MoveTo(Centre + new Vector2(100f, 200f));
        host.AdvanceFrames(1);

        Assert.Equal(pitch, rig.player.liveEuler.x, 3);
        Assert.Equal(yaw, rig.player.liveEuler.y, 3);
    }

    [Fact]
    public void Before_the_start_a_held_finger_neither_turns_nor_fires_nor_places_the_player()
    {
        var rig = new PlayerRig();
        rig.player.transform.position = new Vector3(3f, 0f, 4f);
        int shots = 0;
        EventManager.onAttack += _ => shots++;
        host.AdvanceFrames(1);
        rig.FingerDown(host, Centre);
        PlayerRig.Pointer.MoveTo(Centre + new Vector2(200f, 0f));
        host.AdvanceFrames(30);

        Assert.Equal(Vector3.zero, rig.player.liveEuler);
        Assert.Equal(0, shots);
        // The object stands at (3, 0, 4), yet the static position still reads zero: it is not
        // taken over before the level starts.
        Assert.Equal(Vector3.zero, Player.Pos);
    }

    // Shots are the smallest whole number of 0.02 s steps apart whose total exceeds the interval.
    [Theory]
    [InlineData(0.11f, 8)]
    [InlineData(0.05f, 16)]
    [InlineData(0.02f, 25)]
    [InlineData(0.01f, 50)]
    public void A_held_finger_on_a_shoot_zone_fires_at_the_paced_rate(float interval, int shotsPerSecond)
    {
        var rig = new PlayerRig();
        rig.Begin(host);
        // An interval of 0.11 needs 6 steps (0.12 s), so 50 frames give 8 shots; 0.05 needs 3
        // steps and gives 16. At 0.02 a single step only equals the interval, so it takes 2 steps
        // and gives 25.
        rig.upgrades.fireSpeed = interval;
        rig.upgrades.damage = 2.5f;
        host.AdvanceFrames(1);
        var attacks = new List<AttackDef>();
        EventManager.onAttack += attacks.Add;
        rig.FingerDown(host, Centre);
        // Drops any shot fired while the finger went down and zeroes the timer, so the 50 frames
        // are counted from a known start.
        attacks.Clear();
        rig.player.shootTimer = 0f;
        host.AdvanceFrames(50);

        Assert.Equal(shotsPerSecond, attacks.Count);
        Assert.Equal((2.5f, interval, false), (attacks[0].damage, attacks[0].timeBetweenShooting, attacks[0].isBulletTime));
        Assert.True(rig.player.shoot);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 8)]
    public void Off_the_zone_the_timer_holds_except_in_bonus_levels(bool bonus, int shots)
    {
        var rig = new PlayerRig(bonus: bonus);
        // Lifts the zone 100 m away from the crosshair, so the aim meets no shoot zone.
        rig.zone.transform.position = new Vector3(0f, 100f, 0f);
        rig.Begin(host);
        rig.upgrades.fireSpeed = 0.11f;
        int fired = 0;
        EventManager.onAttack += _ => fired++;
        rig.FingerDown(host, Centre);
        rig.player.shootTimer = 0f;
        host.AdvanceFrames(50);

        Assert.Equal(shots, fired);
        // The shoot flag stays false in both modes, so the bonus level's 8 shots come without a
        // zone under the crosshair.
        Assert.False(rig.player.shoot);
        if (!bonus) Assert.Equal(0f, rig.player.shootTimer);
    }

    [Fact]
    public void A_shot_damages_the_aimed_target_and_the_last_death_wins_the_level_after_a_moment()
    {
        var rig = new PlayerRig();
        // The targets count themselves in as they are added, so they must exist before the first
        // death is reported.
        var targets = new[] { new GameObject("A").AddComponent<CountedTarget>(), new GameObject("B").AddComponent<CountedTarget>() };
        Assert.Equal(2, Enemy.enemyCount);
        rig.Begin(host);
        var outcomes = new List<bool>();
        EventManager.onLevelCompleted += outcomes.Add;

        for (int i = 0; i < targets.Length; i++)
        {
            Game.Weapons.Aim.aimInfo.target = targets[i];
            rig.player.shoot = true;
            // Sets the timer well past the interval, so the direct MachineShoot call fires at once
            // without waiting for frames.
            rig.player.shootTimer = 1f;
            rig.player.MachineShoot();
        }
        Assert.Equal(0, Enemy.enemyCount);
        // The win is still pending after 0.26 s and has arrived by 0.36 s, which brackets the
        // delay after the last death.
        host.AdvanceSeconds(0.26f);
        Assert.Empty(outcomes);
        host.AdvanceSeconds(0.1f);
        Assert.Equal(new[] { true }, outcomes);
        Assert.False(rig.player.isGameStarted);
    }

    [Fact]
    public void A_hostage_killed_beside_the_last_enemy_counts_nothing_down_and_never_wins()
    {
        new GameObject("Last").AddComponent<CountedTarget>();
        var rig = new PlayerRig();
        rig.Begin(host);
        var outcomes = new List<bool>();
        EventManager.onLevelCompleted += outcomes.Add;
        EventManager.Fire_enemyDie(Enemys.Prisoner);
        host.AdvanceSeconds(1f);

        // The count stays at 1: had the hostage been counted down, it would have reached 0 and won
        // the level.
        Assert.Equal(1, Enemy.enemyCount);
        Assert.Empty(outcomes);
    }

    [Fact]
    public void Deaths_past_zero_never_complete_the_level()
    {
        var rig = new PlayerRig();
        rig.Begin(host);
        int completions = 0;
        EventManager.onLevelCompleted += _ => completions++;
        EventManager.Fire_enemyDie(Enemys.Solider);
        EventManager.Fire_enemyDie(Enemys.Helicopter);
        host.AdvanceSeconds(1f);

        // No enemy was counted in, so the deaths take the count from 0 to -1 and -2. A win belongs
        // to reaching exactly zero, not to any count at or below it.
        Assert.Equal(-2, Enemy.enemyCount);
        Assert.Equal(0, completions);
    }

    [Theory]
    [InlineData(12f, 3f, 1, 59f)]
    [InlineData(12f, 2f, 1, 60f)]
    [InlineData(20f, 5f, 0, 15f)]
    [InlineData(300f, 0.1f, 0, 299.9f)]
    public void Health_at_or_below_ten_raises_the_overlay_once_and_tops_up(float health, float damage, int events, float after)
    {
        int fired = 0;
        EventManager.onPlayerGetDamage += () => fired++;
        Player.healthPoint = health;
        // 12 - 3 leaves 9, which raises the event and adds 50 to make 59; 12 - 2 leaves exactly 10
        // and still counts as low. 20 - 5 leaves 15, so nothing is raised or added.
        Player.GetDamage(damage);

        Assert.Equal(events, fired);
        Assert.Equal(after, Player.healthPoint, 3);
    }

    // The aim area hears the finger first, so a press is a real press on the screen.
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.5f, true)]
    public void Only_a_hold_past_the_aim_time_keeps_aim_mode_on_release(float hold, bool aiming)
    {
        var rig = new PlayerRig();
        host.AdvanceFrames(1);
        PlayerRig.Pointer.Press(Centre);
        host.AdvanceFrames(1);
        PlayerRig.Pointer.Release();
        host.AdvanceFrames(1);
        Assert.False(rig.player.isAiming); // nothing to touch before the start

        rig.Begin(host);
        PlayerRig.Pointer.Press(Centre);
        host.AdvanceFrames(1);
        // Aim mode begins with the press itself; the length of the hold decides whether it
        // outlasts the release.
        Assert.True(rig.player.isAiming);
        Assert.Equal(Player.AimSensitivity, rig.player.Sensitivity);
        Assert.True(rig.area.aimClosePanel!.activeSelf);
        Assert.All(rig.area.images, image => Assert.False(image.enabled));

        host.AdvanceSeconds(hold);
        PlayerRig.Pointer.Release();
        host.AdvanceFrames(1);
        Assert.Equal(aiming, rig.player.isAiming);
        Assert.Equal(aiming ? Player.AimSensitivity : Player.NormalSensitivity, rig.player.Sensitivity);
        Assert.Equal(aiming, rig.area.aimClosePanel.activeSelf);
        // The area's images are the reverse of the close panel: hidden while aiming, and back once
        // a short press has ended aim mode.
        Assert.All(rig.area.images, image => Assert.Equal(!aiming, image.enabled));
    }
}
