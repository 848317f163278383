using Engine.Core;
using Engine.Physics;
using Game.Enemies;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public sealed class ProjectileControllerTests : GameTest
{
    public ProjectileControllerTests() => SpawnCounter.count = 0;

    [Fact]
    public void Rocket_flies_straight_then_bursts_once_on_first_contact_and_goes_five_seconds_later()
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 0f, 12f);
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 4f);

        var go = new GameObject("Rocket");
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var fx = GameObject.CreateTemplate("Boom");
        fx.AddComponent<SpawnCounter>();
        var rocket = go.AddComponent<ProjectileController>();
        rocket.radius = 3;
        rocket.rocketExplosion = new[] { fx };
        Assert.Same(body, rocket.rb);

        host.AdvanceFrames(1);
        Assert.False(rocket.targetHit);
        host.AdvanceSeconds(0.5f);

        Assert.True(rocket.targetHit);
        Assert.Equal(1, SpawnCounter.count);
        Assert.False(go.GetComponent<SphereCollider>()!.enabled);
        float stoppedAt = go.transform.position.z;
        Assert.InRange(stoppedAt, 6f, 12f);

        host.AdvanceSeconds(4f);
        Assert.True(go.IsAlive());
        Assert.Equal(stoppedAt, go.transform.position.z, 3);
        Assert.Equal(1, SpawnCounter.count);
        host.AdvanceSeconds(1.2f);
        Assert.False(go.IsAlive());
    }

    /// <summary>A wall at z 25, then a rocket or a grenade from <paramref name="from"/> flying along +z until it bursts.</summary>
    private void FireAtWall(Vector3 from, bool grenade)
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 0f, 25f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 2f);
        host.AdvanceFrames(1);

        var go = new GameObject("Projectile");
        go.transform.position = from;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.06f;
        var fx = GameObject.CreateTemplate("Boom");
        fx.AddComponent<SpawnCounter>();
        if (grenade)
        {
            // A grenade flies along its right axis.
            go.transform.rotation = Quaternion.Euler(0f, -90f, 0f);
            var g = go.AddComponent<Grenade>();
            g.radius = 6;
            g.grenadeExplosion = new[] { fx };
        }
        else
        {
            var rocket = go.AddComponent<ProjectileController>();
            rocket.radius = 6;
            rocket.rocketExplosion = new[] { fx };
        }
        for (int i = 0; i < 90 && SpawnCounter.count == 0; i++) host.AdvanceFrames(1);
    }

    // A soldier's colliders are triggers (his bones follow his animation) and give no contact:
    // a projectile flew through him and burst on what stood behind.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_projectile_bursts_on_a_living_soldier_in_its_path_not_on_the_wall_behind_him(bool grenade)
    {
        Game.Templates.SoldierContent.Register();
        var soldier = EngineObject.Instantiate(Engine.Content.Resources.Load<GameObject>(Game.Templates.SoldierContent.SoldierPath)!,
            new Vector3(0f, 0f, 10f), Quaternion.Euler(0f, 180f, 0f)).GetComponent<Agent>()!;
        FireAtWall(new Vector3(0f, 1.2f, 0f), grenade);

        Assert.Equal(1, SpawnCounter.count);
        // The burst's effect is made where the blast is.
        Assert.InRange(SpawnCounter.last!.transform.position.z, 9f, 10.6f);
        Assert.True(soldier.isDeath);
    }

    // A jeep's body has no solid collider and its hit boxes sit low and round the driver: a
    // projectile aimed at the rest of it flew through and burst on what stood behind (on a level,
    // by the hostages there).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_projectile_aimed_at_a_living_jeep_bursts_on_it_not_on_the_wall_behind(bool grenade)
    {
        Game.Templates.VehicleContent.Register();
        EngineObject.Instantiate(Engine.Content.Resources.Load<GameObject>(Game.Templates.VehicleContent.EnemyJeepPath)!,
            new Vector3(0f, 0f, 10f), Quaternion.identity);
        // Beside the driver and above the low hit box, through the body.
        FireAtWall(new Vector3(0.6f, 1.3f, 0f), grenade);

        Assert.Equal(1, SpawnCounter.count);
        Assert.InRange(SpawnCounter.last!.transform.position.z, 7f, 12f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Riding_a_helicopter_drags_flying_projectiles_sideways_at_half_its_speed(bool grenade, bool riding)
    {
        var go = new GameObject("Projectile");
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(1f, 0f, 3f);
        if (grenade) go.AddComponent<Grenade>().speed = 0f;
        else go.AddComponent<ProjectileController>().speed = 0f;
        try
        {
            Vehicle.helicopter = riding;
            Vehicle.velocity = 10f;
            host.AdvanceFrames(3);
            var expected = riding ? new Vector3(5f, 0f, 0f) : new Vector3(1f, 0f, 3f);
            Assert.True(Vector3.Distance(expected, body.velocity) < 0.01f, body.velocity.ToString());
        }
        finally
        {
            Vehicle.helicopter = false;
            Vehicle.velocity = 0f;
        }
    }
}
