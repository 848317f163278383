/*
 * Places a camera, a crosshair and boxes along +z, lets frames run and checks what the crosshair's
 * ray leaves in the shared Aim.aimInfo. Frames have to pass after each change to the scene or the
 * view, because the ray refreshes that value as they run. The attack tests hand an aim to onAttack
 * and look up the resulting impact object by name. The last two tests cover the crosshair itself:
 * the recoil ticks of Aim_FPS and the scope of Aim_Sniper.
 */
using Engine.Core;
using Game.Core;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public sealed class AimTests : GameTest
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Made in the constructor, so each test has a camera before it adds a crosshair. Tests use it
    /// for the near plane and to turn the view.
    /// </summary>
    private readonly Engine.Rendering.Camera camera;

    public AimTests()
    {
        camera = WeaponFixture.Camera();
    }

    /// <summary>
    /// Compares by distance, since positions from a ray cast carry small rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < Tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Tags.DamageCollider, true)]
    [InlineData(Tags.Driver, true)]
    [InlineData(Tags.explosionBarrel, true)]
    [InlineData(Tags.Head, true)]
    [InlineData(Tags.Ground, false)]
    [InlineData("Untagged", false)]
    [InlineData(Tags.shootCollider, false)]
    public void The_ray_takes_a_target_only_from_the_target_tags(string tag, bool accepted)
    {
        WeaponFixture.Crosshair();
        var box = WeaponFixture.Box(10f, tag);
        host.AdvanceFrames(3);

        var info = Aim.aimInfo;
        // The box at 10 has its front face at 9.5, and that is where the ray stops. A rejected tag
        // still yields this point and its direction; only the target and the collider are left
        // out.
        AssertNear(new Vector3(0f, 0f, 9.5f), info.damagePos);
        // The rotation looks along the surface normal, which on the face towards the camera points
        // back along -z.
        AssertNear(Vector3.back, info.damageRotation * Vector3.forward);
        if (accepted)
        {
            Assert.Same(box.GetComponentInParent<SpyTarget>(), info.target);
            Assert.Same(box, info.collider);
        }
        else
        {
            Assert.Null(info.target);
            Assert.Null(info.collider);
        }
    }

    [Fact]
    public void A_target_tag_without_a_damageable_records_the_collider_alone()
    {
        WeaponFixture.Crosshair();
        // The collider is accepted by its tag alone, while the target needs a component on the box
        // or above it. Code that uses an aim can therefore meet a collider without a target.
        var box = WeaponFixture.Box(10f, Tags.Head, withTarget: false);
        host.AdvanceFrames(3);

        Assert.Null(Aim.aimInfo.target);
        Assert.Same(box, Aim.aimInfo.collider);
    }

    [Fact]
    public void The_sky_is_a_miss_300_units_out_and_still_gets_a_bullet_impact()
    {
        WeaponFixture.Crosshair();
        host.AdvanceFrames(3);

        // The ray starts on the near plane.
        var far = new Vector3(0f, 0f, camera.nearClipPlane + Aim.RayLength);
        AssertNear(far, Aim.aimInfo.damagePos);
        Assert.True(Aim.aimInfo.damageRotation == Quaternion.identity);
        Assert.Null(Aim.aimInfo.target);

        // A miss is attacked like a hit: with no target, the plain bullet impact appears at the
        // far end of the ray.
        EventManager.Fire_onAttack(new AttackDef { aimInfo = Aim.aimInfo });
        var impact = GameObject.Find("BulletImpact");
        Assert.NotNull(impact);
        AssertNear(far, impact!.transform.position);
    }

    [Fact]
    public void An_impact_lands_where_the_shot_was_aimed_though_the_view_has_moved_on()
    {
        WeaponFixture.Crosshair();
        var target = WeaponFixture.Box(10f, Tags.DamageCollider);
        host.AdvanceFrames(3);
        // Kept from before the turn. The attack must use this aim and not the shared one, which
        // has lost its target by the time the attack is made.
        var shot = Aim.aimInfo;

        // The view turns away before the attack is made (a headshot's attack waits for its bullet).
        camera.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        host.AdvanceFrames(3);
        Assert.Null(Aim.aimInfo.target);
        EventManager.Fire_onAttack(new AttackDef { aimInfo = shot });

        Assert.Null(GameObject.Find("BulletImpact"));
        var impact = GameObject.Find("BloodImpact");
        Assert.NotNull(impact);
        AssertNear(new Vector3(0f, 0f, 9.5f), impact!.transform.position);
    }

    [Fact]
    public void The_ray_passes_through_shoot_zones_but_a_wall_stops_it()
    {
        WeaponFixture.Crosshair();
        // A box on the shoot-zone layer lies in front of the target and must not catch the ray.
        WeaponFixture.Box(5f, "Untagged", GameLayers.ShootCollider, withTarget: false);
        var target = WeaponFixture.Box(10f, Tags.DamageCollider);
        host.AdvanceFrames(3);
        Assert.Same(target, Aim.aimInfo.collider);

        // An ordinary box between the two does stop it, at its front face: 7 - 0.5 = 6.5.
        WeaponFixture.Box(7f, "Untagged", withTarget: false);
        host.AdvanceFrames(3);
        Assert.Null(Aim.aimInfo.target);
        AssertNear(new Vector3(0f, 0f, 6.5f), Aim.aimInfo.damagePos);
    }

    /// <summary>
    /// The impact follows from the target: none gives the bullet mark, flesh gives blood, and a
    /// target that is not flesh gives metal.
    /// </summary>
    [Theory]
    [InlineData(false, false, "BulletImpact")]
    [InlineData(true, true, "BloodImpact")]
    [InlineData(true, false, "MetalImpact")]
    public void Each_attack_leaves_the_impact_of_its_target_which_puts_itself_away_for_reuse(bool withTarget, bool flesh, string impact)
    {
        WeaponFixture.Crosshair();
        WeaponFixture.Box(10f, Tags.DamageCollider, withTarget: withTarget, flesh: flesh);
        host.AdvanceFrames(3);

        EventManager.Fire_onAttack(new AttackDef { aimInfo = Aim.aimInfo });
        var copy = GameObject.Find(impact);
        Assert.NotNull(copy);
        foreach (var other in new[] { "BulletImpact", "BloodImpact", "MetalImpact" })
            if (other != impact) Assert.Null(GameObject.Find(other));
        AssertNear(new Vector3(0f, 0f, 9.5f), copy!.transform.position);

        host.AdvanceSeconds(2f);
        Assert.False(copy.activeSelf);
        EventManager.Fire_onAttack(new AttackDef { aimInfo = Aim.aimInfo });
        // The same object is active again, so the second attack took the put-away copy instead of
        // making a new one.
        Assert.True(copy.activeSelf);
    }

    [Fact]
    public void Recoil_ticks_wait_for_the_level_then_spread_on_a_shot_and_close_at_two_units_a_second()
    {
        var aim = (Aim_FPS)WeaponFixture.Crosshair();
        var up = aim.recoilIndicators[0];
        var rest = up.anchoredPosition;
        Assert.Equal(4, aim.recoilIndicators.Length);

        // Sent before the level starts, so the ticks must stay exactly at rest.
        EventManager.Fire_onAttack(new AttackDef { aimInfo = Aim.aimInfo });
        host.AdvanceFrames(2);
        Assert.Equal(rest, up.anchoredPosition);

        EventManager.Fire_onLevelStarted();
        aim.recoilVector = new Vector3(0.4f, 0.2f, 0f);
        host.AdvanceFrames(1);
        float spread = (up.anchoredPosition - rest).magnitude;
        // The vector (0.4, 0.2) has length 0.447. One frame of closing would already take off
        // 0.033, so this range also shows that the ticks are placed from the length before it
        // shrinks.
        Assert.InRange(spread, 0.44f * Aim_FPS.TickSpread, 0.448f * Aim_FPS.TickSpread);
        Assert.True(up.anchoredPosition.y > rest.y);

        host.AdvanceSeconds(0.1f);
        // Closing runs at 2 units a second. After 0.1 seconds and the frame before it, 0.447 -
        // 0.233 leaves about 0.214.
        Assert.True(Mathf.Abs(aim.recoilVector.magnitude - (0.447f - 2f * (0.1f + 1f / 60f))) < 0.02f);
        // The rest closes in about 0.11 seconds, so this goes well past zero. The ticks must land
        // exactly on their rest position and not overshoot it.
        host.AdvanceSeconds(0.3f);
        host.AdvanceFrames(1);
        Assert.Equal(rest, up.anchoredPosition);
    }

    [Fact]
    public void The_scope_comes_up_once_hides_the_crosshair_and_goes_down_for_bullet_time()
    {
        var aim = (Aim_Sniper)WeaponFixture.Crosshair(sniperScene: true);
        var player = aim.mAnim!;

        EventManager.Fire_onAim(true);
        Assert.Same(aim.aimClip, player.clip);
        Assert.True(player.isPlaying);
        Assert.False(aim.aimIndicator!.enabled);

        host.AdvanceSeconds(0.1f);
        var state = player[aim.aimClip!.name]!;
        float time = state.time;
        // A repeated aim event while the scope is already up must not start the clip again; an
        // unchanged clip time shows that.
        EventManager.Fire_onAim(true);
        Assert.Equal(time, state.time);

        EventManager.Fire_onHeadshotBulletTimeBegin(new GameObject("Bullet").AddComponent<Bullet>(), Aim.aimInfo);
        Assert.Same(aim.hideClip, player.clip);
        Assert.False(aim.isAiming);
        // Hidden while the camera rides the bullet; the aim event that ends the shot brings it back.
        Assert.False(aim.aimIndicator.enabled);
        EventManager.Fire_onAim(false);
        Assert.True(aim.aimIndicator.enabled);
    }
}
