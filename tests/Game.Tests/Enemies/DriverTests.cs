/*
 * Checks how shots at a vehicle's driver become the death of the vehicle. The constructor hooks
 * two counters to the game's events, Jeep builds a vehicle with a seated driver, and Shoot sends
 * damage through the IDamagable interface. The tests then step simulated time with the inherited
 * host and compare the driver, the vehicle and the counters. Template and PopUpProbe come from the
 * shared fixture, so the pop-up count is static state that must be zeroed before a test reads it.
 */
using System;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Xunit;

namespace Game.Tests.Enemies;

public sealed class DriverTests : GameTest
{
    private int deaths, hitCounts;
    private readonly Action<Enemys> onDie;
    private readonly Action onHit;

    public DriverTests()
    {
        // The count is static and outlives a test, while xUnit builds a new instance of this class
        // for each case, so the instance counters start at zero by themselves.
        PopUpProbe.created = 0;
        onDie = _ => deaths++;
        onHit = () => hitCounts++;
        EventManager.enemyDie += onDie;
        EventManager.onHitCounter += onHit;
    }

    // A vehicle of 10 health with a seated driver whose body is held and whose collider waits.
    private static (Enemy vehicle, Driver driver) Jeep()
    {
        var template = EnemyFixture.Template(Enemys.Vehicle, maxHp: 10f);
        var seat = new GameObject("Driver", template.transform);
        seat.transform.localPosition = new Vector3(0f, 1f, 0f);
        // The body starts kinematic and the collider disabled so that a death, which has to flip
        // both, can be told from a driver left untouched.
        seat.AddComponent<Rigidbody>().isKinematic = true;
        seat.AddComponent<BoxCollider>().enabled = false;
        seat.AddComponent<Driver>();
        var vehicle = EnemyFixture.Place(template, new Vector3(0f, 0f, 20f));
        return (vehicle, vehicle.GetComponentInChildren<Driver>(false)!);
    }

    private static void Shoot(IDamagable target, float damage)
    {
        var attack = new AttackDef { damage = damage };
        target.GetDamage(ref attack);
    }

    /// <summary>
    /// The vehicle has 10 health. Hits of 10, or of 4 and 6, leave exactly 0 and the driver lives;
    /// 10.5 leaves -0.5 and 6 + 4 + 0.1 leaves about -0.1, and both kill.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f }, false)]
    [InlineData(new[] { 4f, 6f }, false)]
    [InlineData(new[] { 10.5f }, true)]
    [InlineData(new[] { 6f, 4f, 0.1f }, true)]
    public void Dies_only_when_the_health_drops_below_zero(float[] hits, bool dies)
    {
        var (vehicle, driver) = Jeep();
        foreach (float h in hits) Shoot(driver, h);

        Assert.Equal(vehicle.CurrentHP, driver.currentHealth);
        Assert.Equal(dies, vehicle.isDeath);
        // Death detaches the driver from the vehicle, so a null parent marks a thrown-out driver.
        Assert.Equal(dies, driver.transform.parent == null);
        Assert.Equal(!dies, driver.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(dies, driver.GetComponent<BoxCollider>()!.enabled);
        Assert.True(driver.IsFlesh());
    }

    [Fact]
    public void The_vehicle_counts_as_killed_two_seconds_after_the_driver_once_and_its_own_death_never_runs()
    {
        var (vehicle, driver) = Jeep();
        EventManager.Fire_onLevelStarted();
        host.AdvanceFrames(2);
        Shoot(driver, 11f);
        float wreckHeight = vehicle.transform.position.y;

        // The two checks bracket the delay: no kill is counted at 1.9 s, and one is by 2.1 s.
        host.AdvanceSeconds(1.9f);
        Assert.Equal(0, deaths);
        host.AdvanceSeconds(0.2f);
        Assert.Equal(1, deaths);
        Assert.Equal(1, PopUpProbe.created);

        // Later hits on the driver or the wreck change nothing.
        Shoot(driver, 5f);
        Shoot(vehicle, 5f);
        // Eight more seconds give the wreck time to sink or be deactivated, had the vehicle's own
        // death started.
        host.AdvanceSeconds(8f);
        Assert.Equal(1, deaths);
        Assert.Equal(0, hitCounts);
        Assert.Equal(wreckHeight, vehicle.transform.position.y);
        Assert.True(vehicle.gameObject.activeSelf);
    }

    [Fact]
    public void A_driver_of_a_vehicle_already_destroyed_only_lowers_the_health()
    {
        var (vehicle, driver) = Jeep();
        // Exactly 10 damage kills the vehicle directly, at 0 health, where the same hit on the
        // driver would not. The next 3 therefore take the shared health from 0 to -3.
        Shoot(vehicle, 10f);
        Assert.Equal(1, deaths);

        Shoot(driver, 3f);
        Assert.Equal(-3f, driver.currentHealth);
        Assert.Same(vehicle.transform, driver.transform.parent);
        Assert.True(driver.GetComponent<Rigidbody>()!.isKinematic);
        // Three seconds outlast the driver's two-second delay, so a second kill would have shown
        // up by now.
        host.AdvanceSeconds(3f);
        Assert.Equal(1, deaths);
    }
}
