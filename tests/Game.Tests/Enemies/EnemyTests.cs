/*
 * Tests the rules every placed enemy follows: waiting for the level start, moving and turning by
 * kind, draining the player, showing its health bar, alerting others, dying and launching
 * projectiles. Each test configures a small template from EnemyFixture, places copies, raises the
 * level-start event and advances simulated time before checking state. The level mode comes from a
 * GameManager object that is created before the enemies. Player position and health are static and
 * shared, so tests set them before they depend on them.
 */
using Engine.Core;
using Game.Core;
using Game.Enemies;
using Game.Flow;
using Game.Players;
using Xunit;

namespace Game.Tests.Enemies;

public sealed class EnemyTests : GameTest
{
    /// <summary>
    /// With the player at the origin, an enemy's position vector is also its offset from the
    /// player, and its magnitude is the distance.
    /// </summary>
    public EnemyTests() => Player.Pos = Vector3.zero;

    [Fact]
    public void Waits_hidden_and_silent_until_the_level_starts()
    {
        // A range of 1 leaves the helicopter far out of reach, so it has to move once the level
        // starts, and the emission checked at the end cannot depend on being in range.
        var enemy = EnemyFixture.Place(EnemyFixture.Template(Enemys.Helicopter, attackDistanceSqr: 1f), new Vector3(0f, 10f, 40f));
        host.AdvanceSeconds(1f);

        Assert.Equal(new Vector3(0f, 10f, 40f), enemy.transform.position);
        Assert.Equal(0f, enemy._CanvasGroup!.alpha);
        Assert.False(enemy.EnemybulletFX!.isEmitting);

        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(0.5f);
        Assert.True(enemy.transform.position.z < 40f);
        Assert.True(enemy.EnemybulletFX.isEmitting);
    }

    [Fact]
    public void A_helicopter_hovers_at_the_root_of_its_range_and_faces_the_player()
    {
        var enemy = EnemyFixture.Place(EnemyFixture.Template(Enemys.Helicopter, attackDistanceSqr: 400f, speed: 10), new Vector3(0f, 0f, 35f));
        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(4f);

        float d = enemy.transform.position.magnitude;
        // A range value of 400 gives a hover distance of 20. The lower bound of 19.7 leaves room
        // for the last step to carry the helicopter slightly inside.
        Assert.InRange(d, 19.7f, 20f);
        Assert.True(Vector3.Dot(enemy.transform.forward, Vector3.back) > 0.999f);
    }

    [Fact]
    public void A_soldier_compares_the_plain_distance_and_in_range_turns_to_the_player_without_moving()
    {
        // 30 units: far outside a range of 20 squared, yet inside 400 as a plain distance.
        var enemy = EnemyFixture.Place(EnemyFixture.Template(Enemys.Solider, attackDistanceSqr: 400f), new Vector3(30f, 0f, 0f));
        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(0.2f);
        // The turn needed is 90 degrees. At 150 degrees a second, 0.2 s covers 30 and leaves 60,
        // above the bound of 30; the extra second is ample for the rest.
        Assert.True(Vector3.Angle(enemy.transform.forward, Vector3.left) > 30f, "turned faster than 150 degrees a second");
        host.AdvanceSeconds(1f);

        Assert.Equal(new Vector3(30f, 0f, 0f), enemy.transform.position);
        Assert.True(Vector3.Dot(enemy.transform.forward, Vector3.left) > 0.999f);
    }

    [Fact]
    public void Enemies_drain_the_player_while_in_play_except_in_the_bonus_level()
    {
        foreach (bool bonus in new[] { false, true })
        {
            var manager = new GameObject("GameManager").AddComponent<GameManager>();
            manager.isBonusLevel = bonus;
            Player.healthPoint = 300f;
            // For a helicopter 1e6 is a squared range, 1000 units, so at 10 units it is in range
            // from the first step.
            var enemy = EnemyFixture.Place(EnemyFixture.Template(Enemys.Helicopter, attackDistanceSqr: 1e6f), new Vector3(0f, 0f, 10f));
            EventManager.Fire_onLevelStarted();
            host.AdvanceSeconds(1f);

            if (bonus) Assert.Equal(300f, Player.healthPoint);
            else Assert.InRange(Player.healthPoint, 300f - 0.1f * 52, 300f - 0.1f * 48);
            EngineObject.Destroy(enemy.gameObject);
            EngineObject.Destroy(manager.gameObject);
            // A frame passes after the destruction so that the first pass's enemy and manager
            // cannot affect the bonus pass.
            host.AdvanceFrames(1);
        }
    }

    [Fact]
    public void The_health_bar_shows_until_a_second_after_the_last_hit_then_fades()
    {
        var enemy = EnemyFixture.Place(EnemyFixture.Template(Enemys.Solider, maxHp: 100f, attackDistanceSqr: 1e6f), new Vector3(0f, 0f, 5f));
        EventManager.Fire_onLevelStarted();
        var hit = new AttackDef { damage = 10f };
        // Hits land at 0, 0.5 and 1 s, and the last check comes at 1.5 s. A timer running only
        // from the first hit would have begun to fade the bar by then, so each hit has to restart
        // the wait.
        for (int i = 0; i < 3; i++)
        {
            enemy.GetDamage(ref hit);
            host.AdvanceSeconds(0.5f);
            Assert.True(enemy._CanvasGroup!.alpha > 0.9f, $"hidden {0.5f * (i + 1)} s after the first hit");
        }
        // Three hits of 10 take 100 health to 70, which fills 0.7 of the bar.
        Assert.Equal(0.7f, enemy._HealthBar!.healthImage!.fillAmount, 1e-5f);

        // This reaches 0.9 s after the last hit, just short of the wait. The next step reaches 1.9
        // s, when the fade must be over and its coroutine reference cleared.
        host.AdvanceSeconds(0.4f);
        Assert.True(enemy._CanvasGroup!.alpha > 0.99f, "faded before a second had passed since the last hit");
        host.AdvanceSeconds(1f);
        Assert.True(enemy._CanvasGroup.alpha < 0.01f, "still shown long after the last hit");
        Assert.Null(enemy.hpBarAlphaCR);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_death_alerts_every_enemy_only_in_the_sniper_level(bool sniperLevel)
    {
        new GameObject("GameManager").AddComponent<GameManager>().isMiniGame = sniperLevel;
        // Out of range and without a nav agent: nothing but the alert turns them.
        var template = EnemyFixture.Template(Enemys.Solider, attackDistanceSqr: 1f);
        var others = new[]
        {
            EnemyFixture.Place(template, new Vector3(10f, 0f, 20f)),
            EnemyFixture.Place(template, new Vector3(-10f, 0f, 20f)),
        };
        var victim = EnemyFixture.Place(template, new Vector3(0f, 0f, 20f));
        EventManager.Fire_onLevelStarted();
        host.AdvanceFrames(2);
        // The level start sets the fire effects going, so they are stopped here; one found
        // emitting later was restarted by the alert.
        foreach (var e in others) e.EnemybulletFX!.Stop();

        victim.barrelExp();
        host.AdvanceFrames(2);

        foreach (var e in others)
        {
            Assert.Equal(sniperLevel, e.fireToPlayer);
            Assert.Equal(sniperLevel, e.EnemybulletFX!.isEmitting);
            var toPlayer = (Vector3.zero - e.transform.position).normalized;
            // Copies are placed with no rotation, so an enemy that was not alerted still faces
            // straight along +z, away from the player.
            if (sniperLevel) Assert.True(Vector3.Dot(e.transform.forward, toPlayer) > 0.999f);
            else Assert.Equal(Vector3.forward, e.transform.forward);
        }
    }

    [Fact]
    public void A_dead_helicopter_falls_and_its_wreck_is_gone_after_seven_seconds()
    {
        var template = EnemyFixture.Template(Enemys.Helicopter, attackDistanceSqr: 1f, speed: 1);
        var body = template.AddComponent<Engine.Physics.Rigidbody>();
        // With gravity off and all axes frozen the body cannot fall by itself, so a drop shows
        // that dying released it.
        body.useGravity = false;
        body.constraints = Engine.Physics.RigidbodyConstraints.FreezeAll;
        var heli = EnemyFixture.Place(template, new Vector3(0f, 20f, 50f));
        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(0.5f);
        heli.barrelExp();
        host.AdvanceSeconds(1f);

        Assert.True(heli.transform.position.y < 17f, "the wreck did not drop");
        // These steps end 6.3 s and then 7.3 s after the death, on either side of the seven-second
        // removal.
        host.AdvanceSeconds(5.3f);
        Assert.True(heli.gameObject.activeSelf);
        host.AdvanceSeconds(1f);
        Assert.False(heli.gameObject.activeSelf);
    }

    /// <summary>Counts the projectiles a vehicle launches.</summary>
    private sealed class LaunchProbe : Behaviour
    {
        /// <summary>
        /// Static, because the launched copies are out of the test's reach; each case sets it back
        /// to zero first.
        /// </summary>
        public static int launched;

        protected override void Awake() => launched++;
    }

    // Distance to the player (range 10): projectiles only while approaching from under 30 units.
    [Theory]
    [InlineData(40f, 0)]
    [InlineData(30f, 0)]
    [InlineData(29.5f, 3)]
    [InlineData(10.5f, 3)]
    [InlineData(10f, 0)]
    [InlineData(4f, 0)]
    public void A_vehicle_launches_a_projectile_every_two_seconds_only_between_thirty_and_ten_units(float distance, int expected)
    {
        LaunchProbe.launched = 0;
        var template = EnemyFixture.Template(Enemys.Vehicle, attackDistanceSqr: 10f);
        var shell = GameObject.CreateTemplate("Shell");
        shell.AddComponent<LaunchProbe>();
        // Without gravity the shell keeps the direction it was launched in, which the check on its
        // z position relies on.
        shell.AddComponent<Engine.Physics.Rigidbody>().useGravity = false;
        var vehicle = template.GetComponent<Enemy>()!;
        vehicle.projectile = shell;
        vehicle.timeBetweenAttacks = 2f;
        var muzzle = new GameObject("Muzzle", template.transform);
        muzzle.transform.localPosition = new Vector3(0f, 1f, 0f);
        vehicle.muzzle = muzzle.transform;
        // No nav agent: the vehicle holds its place, so the distance stays as set.
        Player.Pos = new Vector3(0f, 0f, distance);
        var placed = EnemyFixture.Place(template, Vector3.zero);
        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(5f);

        Assert.Equal(expected, LaunchProbe.launched);
        // With no launch there is no projectile in the scene, so the lookup below would find
        // nothing.
        if (expected == 0) return;
        var first = EngineObject.FindObjectOfType<LaunchProbe>()!;
        Assert.True(first.transform.position.z > 5f, "the projectile was not launched along the muzzle");
        // The enemy's own distance must still match to three decimals, which confirms that it kept
        // its place throughout.
        Assert.Equal(distance, placed.distance, 3);
    }
}
