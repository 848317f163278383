using Engine.Core;
using Game.Core;
using Game.Templates;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public sealed class GrenadeLaunchTests : GameTest
{
    [Fact]
    public void The_grenade_launcher_sends_its_grenades_down_the_barrel()
    {
        var holder = GameObject.CreateTemplate("View");
        WeaponContent.BuildWeaponRig(holder.transform, sniperScene: false);
        var launchers = holder.GetComponentsInChildren<ExplosiveWeapons>(true);
        var grenades = System.Array.Find(launchers, l => l.weaponType == ExplosiveWeaponType.GreandeLauncher)!;
        // A grenade moves along its own right axis, and it is created with the launch point's rotation.
        var flight = grenades.muzzlePosition!.right;
        Assert.True(Vector3.Angle(flight, grenades.transform.forward) < 1f, $"flies along {flight}");
    }
}
