/*
 * Drops a Grenade onto a ground box and checks when it bursts, judging by whether its object is
 * still alive and by SpawnCounter.count. That count is static, so the constructor clears it before
 * each test.
 */
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public sealed class GrenadeTests : GameTest
{
    public GrenadeTests() => SpawnCounter.count = 0;

    /// <summary>
    /// The ground's top lies at y 0 (centre -0.5, height 1) and the sphere's underside at 0.2, so
    /// the grenade has a short fall before contact. The tag decides whether that contact bursts it.
    /// </summary>
    private Grenade Drop(string groundTag)
    {
        var ground = new GameObject("Ground") { tag = groundTag };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);

        var go = new GameObject("Grenade");
        go.transform.position = new Vector3(0f, 0.3f, 0f);
        go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var fx = GameObject.CreateTemplate("Boom");
        fx.AddComponent<SpawnCounter>();
        var grenade = go.AddComponent<Grenade>();
        grenade.speed = 2f;
        grenade.radius = 6;
        grenade.grenadeExplosion = new[] { fx };
        return grenade;
    }

    [Fact]
    public void Grenade_stops_on_landing_and_bursts_at_its_fuse_time()
    {
        var grenade = Drop("Untagged");
        var go = grenade.gameObject;
        host.AdvanceSeconds(1f);
        Assert.True(grenade.targetHit);
        float restX = go.transform.position.x;
        // Still alive at 1.4 seconds and gone by 1.6, which brackets the fuse.
        host.AdvanceSeconds(0.4f);
        Assert.True(go.IsAlive());
        Assert.Equal(0, SpawnCounter.count);
        Assert.InRange(go.transform.position.x - restX, -0.05f, 0.05f);

        host.AdvanceSeconds(0.2f);
        Assert.False(go.IsAlive());
        Assert.Equal(1, SpawnCounter.count);
    }

    [Fact]
    public void Grenade_touching_a_damage_collider_bursts_at_once_and_only_once()
    {
        var grenade = Drop(Tags.DamageCollider);
        var go = grenade.gameObject;
        // Shorter than the 1.4 seconds an ordinary landing survives, so the contact must have
        // caused this burst.
        host.AdvanceSeconds(0.8f);
        Assert.False(go.IsAlive());
        Assert.Equal(1, SpawnCounter.count);
        // Runs on past the fuse time, where a second burst would raise the count.
        host.AdvanceSeconds(1f);
        Assert.Equal(1, SpawnCounter.count);
    }
}
