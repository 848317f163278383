/*
 * Runs real templates through whole scenes: a helicopter's flight, fall and removal, a rocket from
 * an armed jeep, and cover broken by projectiles. The constructor registers the level content,
 * after which Copy can load any of its templates by path, and Ground adds a floor where something
 * has to land or rest. Simulated time moves in steps of 0.02 s, and several expected figures
 * depend on that step. The tests observe the results through positions, raycasts, the player's
 * health and the scene's root objects.
 */
using Engine.Content;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Players;
using Game.Templates;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Enemies;

/// <summary>The helicopter, the armed jeep's rocket and the breakable cover, built from their real templates.</summary>
public sealed class EnemyTemplateTests : GameTest
{
    public EnemyTemplateTests() : base(frameDelta: 0.02f) => LevelContent.Register();

    private static GameObject Copy(string path, Vector3 position) =>
        EngineObject.Instantiate(Resources.Load<GameObject>(path)!, position, Quaternion.identity);

    /// <summary>
    /// The box's top surface lies at height 0, so heights in the tests read as distance above the
    /// floor. The Ground layer marks it for code that filters by layer.
    /// </summary>
    private static GameObject Ground()
    {
        var ground = new GameObject("Ground") { layer = GameLayers.Ground };
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.5f, 0f);
        box.size = new Vector3(200f, 1f, 200f);
        return ground;
    }

    [Fact]
    public void The_helicopter_flies_in_hovers_in_range_and_a_shot_at_its_hull_reaches_it()
    {
        Player.Pos = Vector3.zero;
        var heli = Copy(HelicopterContent.HelicopterPath, new Vector3(0f, 10f, 60f)).GetComponent<Enemy>()!;
        Assert.Equal((Enemys.Helicopter, 1), (heli.enemysType, Enemy.enemyCount));
        Assert.Equal(explosionBarrel.DetectionColliderName, heli.DetectionCollider!.name);
        Assert.NotNull(heli._CanvasGroup);

        var rotor = heli.transform.Find("Rotor")!;
        var before = rotor.localRotation;
        // The rotor must turn before the level starts, while the helicopter itself stays exactly
        // in place.
        host.AdvanceFrames(5);
        Assert.True(Quaternion.Angle(before, rotor.localRotation) > 1f, "the rotor spins");
        Assert.Equal(new Vector3(0f, 10f, 60f), heli.transform.position);

        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(15f);
        // With zero decimals both values are rounded to whole units, so a distance from about 21.5
        // to 22.5 passes.
        Assert.Equal(22f, heli.transform.position.magnitude, 0);

        // The aim ray from the player meets the hull first, and the hull leads to the enemy.
        var from = Vector3.up * 1.5f;
        // The ray starts 1.5 above the player's origin and aims 1.2 above the helicopter's pivot.
        // The mask leaves out only the ShootCollider layer, so anything else in the way would be
        // hit first.
        Assert.True(Physics.Raycast(from, heli.transform.position + Vector3.up * 1.2f - from, out var hit, 100f, ~(1 << GameLayers.ShootCollider)));
        Assert.True(Aim.IsTargetTag(hit.collider));
        // The collider that was hit need not sit on the object holding Enemy, so the damage target
        // is looked up through its parents.
        Assert.Same(heli, hit.collider.GetComponentInParent<IDamagable>());
    }

    [Fact]
    public void A_killed_helicopter_falls_to_the_ground_sinks_and_is_gone_seven_seconds_later()
    {
        // Without a floor the wreck would drop past -0.5, and resting could not be told from
        // sinking.
        Ground();
        Player.Pos = Vector3.zero;
        var heli = Copy(HelicopterContent.HelicopterPath, new Vector3(0f, 12f, 24f)).GetComponent<Enemy>()!;
        var rotor = heli.transform.Find("Rotor")!;
        EventManager.Fire_onLevelStarted();
        host.AdvanceFrames(2);

        heli.barrelExp();
        host.AdvanceSeconds(4f);
        Assert.True(heli.transform.position.y < 1f, $"it fell, at {heli.transform.position.y}");
        Assert.True(heli.transform.position.y > -0.5f, "and rests on the ground until it sinks");
        var stopped = rotor.localRotation;
        host.AdvanceFrames(5);
        Assert.Equal(stopped, rotor.localRotation);

        // Five frames took 0.1 s, so this ends 6.6 s after the death with the wreck sinking but
        // still active. One more second passes the seven-second mark.
        host.AdvanceSeconds(2.5f);
        Assert.True(heli.gameObject.activeSelf);
        Assert.True(heli.transform.position.y < -0.5f, "sinking");
        host.AdvanceSeconds(1f);
        Assert.False(heli.gameObject.activeSelf);
    }

    [Fact]
    public void The_armed_jeep_launches_a_rocket_that_homes_on_the_player_and_hurts_only_the_player()
    {
        Player.Pos = Vector3.zero;
        Player.healthPoint = 300f;
        var jeep = Copy(EnemyProjectileContent.ArmedJeepPath, new Vector3(4f, 0f, 20f)).GetComponent<Enemy>()!;
        // A yaw of 200 degrees points the jeep roughly 9 degrees away from the player, who lies at
        // about 191 as seen from the jeep, so the rocket has to steer to hit.
        jeep.transform.rotation = Quaternion.Euler(0f, 200f, 0f);
        // A soldier right beside the player must survive the burst.
        var soldier = Copy(SoldierContent.SoldierPath, new Vector3(1f, 0f, 1f)).GetComponent<Enemy>()!;
        EventManager.Fire_onLevelStarted();
        host.AdvanceFrames(3);
        Assert.NotNull(EngineObject.FindObjectOfType<EnemyRocket>());

        host.AdvanceSeconds(2f);
        Assert.Null(EngineObject.FindObjectOfType<EnemyRocket>());
        // Both enemies drain 0.1 per step; the rocket takes its damage on top.
        float drain = 0.1f * 2f * (3 + 100);
        Assert.True(300f - Player.healthPoint > drain + 10f, $"health {Player.healthPoint}");
        Assert.False(soldier.isDeath);
    }

    [Theory]
    [InlineData(CoverContent.CratePath, ProjectileContent.TankBulletPath)]
    [InlineData(CoverContent.WallPath, ProjectileContent.TankBulletPath)]
    [InlineData(CoverContent.CratePath, ProjectileContent.GrenadePath)]
    public void Cover_stops_shots_until_a_blast_breaks_it_into_pieces(string cover, string projectile)
    {
        Ground();
        var copy = Copy(cover, new Vector3(0f, 0f, 5f));
        var fracture = copy.GetComponent<FracturableMesh>()!;
        host.AdvanceFrames(1);
        // Before the blast a ray 0.7 above the floor must strike the cover itself, which proves
        // that it blocks shots at that height.
        Assert.True(Physics.Raycast(new Vector3(0f, 0.7f, 0f), Vector3.forward, out var hit, 10f));
        Assert.Same(copy, hit.collider.gameObject);

        var shot = Copy(projectile, new Vector3(0f, 0.7f, 4.3f));
        // The grenade would fly off along its right axis; held still it bursts on its timer.
        if (shot.GetComponent<Grenade>() is { } grenade) grenade.targetHit = true;
        host.AdvanceSeconds(2f);
        Assert.True(fracture.isBroken);
        Assert.True(fracture.pieceCount >= 4);
        // Pieces may still lie in the ray's path, so a hit alone is no failure; only hitting the
        // unbroken object is.
        Assert.False(Physics.Raycast(new Vector3(0f, 0.7f, 0f), Vector3.forward, out hit, 10f) && ReferenceEquals(hit.collider.gameObject, copy));
    }

    // A grenade only cracks cover; a tank shell or a rocket hurls the pieces away.
    [Theory]
    [InlineData(ProjectileContent.GrenadePath, 4.3f, false)]
    [InlineData(ProjectileContent.TankBulletPath, 4.3f, true)]
    [InlineData(ProjectileContent.RocketPath, 3f, true)] // one step short of the crate: it flies in and bursts on contact
    public void The_pieces_of_broken_cover_fly_off_as_hard_as_the_blast_that_broke_it(string projectile, float startZ, bool hurled)
    {
        Ground();
        var fracture = Copy(CoverContent.CratePath, new Vector3(0f, 0f, 5f)).GetComponent<FracturableMesh>()!;
        host.AdvanceFrames(1);
        var shot = Copy(projectile, new Vector3(0f, 0.7f, startZ));
        if (shot.GetComponent<Grenade>() is { } grenade) grenade.targetHit = true;
        // Stepping ends on the frame the cover breaks, or after 150 frames (3 s). The speeds are
        // then read one frame later, before gravity and collisions have much time to change them.
        for (int frame = 0; frame < 150 && !fracture.isBroken; frame++) host.AdvanceFrames(1);
        Assert.True(fracture.isBroken, $"the crate is whole, the shot at {shot.transform.position}");
        host.AdvanceFrames(1);

        float fastest = 0f, slowest = float.MaxValue;
        // The pieces are found as separate root objects named after the cover, so both the name
        // format and their place at the top of the scene matter here.
        foreach (var root in Engine.Hosting.Runtime.Current.rootObjects)
            if (root.name == $"{fracture.name} piece" && root.GetComponent<Rigidbody>() is { } body)
            {
                fastest = System.MathF.Max(fastest, body.velocity.magnitude);
                slowest = System.MathF.Min(slowest, body.velocity.magnitude);
            }
        // Thrown hard, every piece of the crate is within the push's reach.
        if (hurled) Assert.True(slowest > 3f && fastest > 6f, $"the pieces fly at {slowest} to {fastest} m/s");
        else Assert.True(fastest < 3f, $"the fastest piece flies at {fastest} m/s");
    }
}
