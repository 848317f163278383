/*
 * Checks the registered ride and enemy jeep templates as they come out of instantiation, with no
 * parts added by the tests. The constructor registers the content first, as the templates are
 * loaded by path. One test reads the shape of the ride's body, the other the link between the jeep
 * and its driver.
 */
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Templates;
using Xunit;

namespace Game.Tests.Enemies;

public sealed class VehicleContentTests : GameTest
{
    public VehicleContentTests() => LevelContent.Register();

    [Theory]
    [InlineData(VehicleContent.JeepPath, false)]
    [InlineData(VehicleContent.RideHelicopterPath, true)]
    public void A_ride_tells_by_its_body_whether_it_flies(string path, bool flies)
    {
        var ride = EngineObject.Instantiate(Resources.Load<GameObject>(path)!).GetComponent<Vehicle>()!;
        host.AdvanceFrames(3);
        Assert.Equal("Body", ride.vehicle!.name);
        // The flag is static, so it is read only after this ride has had frames to set it.
        Assert.Equal(flies, Vehicle.helicopter);
    }

    [Fact]
    public void The_enemy_jeep_carries_a_shootable_driver_that_wears_its_health()
    {
        var jeep = EngineObject.Instantiate(Resources.Load<GameObject>(VehicleContent.EnemyJeepPath)!).GetComponent<Enemy>()!;
        var driver = jeep.GetComponentInChildren<Driver>(false)!;
        Assert.Equal(Enemys.Vehicle, jeep.enemysType);
        Assert.True(driver.CompareTag(Tags.Driver));
        Assert.Same(jeep, driver.enemy);
        Assert.Equal(jeep.MaxHp, driver.currentHealth);
        Assert.True(driver.GetComponent<Rigidbody>()!.isKinematic);

        // The hit lands on the driver, yet the jeep must die of it; that death also frees the
        // driver's body to fall.
        var attack = new AttackDef { damage = jeep.MaxHp + 1f };
        driver.GetDamage(ref attack);
        Assert.True(jeep.isDeath);
        Assert.False(driver.GetComponent<Rigidbody>()!.isKinematic);
    }
}
