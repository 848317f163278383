using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Game.Bot;
using Game.Core;
using Game.Templates;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Bot;

/// <summary>The bot's check before a shot: could it kill a hostage?</summary>
public sealed class HostageSafetyTests : GameTest
{
    private static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    private static void Place(string path, Vector3 at) =>
        EngineObject.Instantiate(Resources.Load<GameObject>(path)!, at, Quaternion.Euler(0f, 180f, 0f));

    // A soldier 20 m ahead on a shoot zone; the hostage stands where the case puts him.
    [Theory]
    [InlineData(WeaponType.MachineGun, 0f, 16f, true)]   // in front of the soldier, on the line
    [InlineData(WeaponType.MachineGun, 1.5f, 20f, false)] // beside him: a rifle hits only what it hits
    [InlineData(WeaponType.TankBarrel, 1.5f, 20f, true)]  // inside the shell's 2 m and the margin
    [InlineData(WeaponType.TankBarrel, 5f, 20f, false)]
    [InlineData(WeaponType.Rocket, 5f, 20f, true)]        // inside a rocket's 6 m
    [InlineData(WeaponType.GreandeLauncher, 9f, 22f, false)]
    [InlineData(WeaponType.Rocket, 0f, 40f, false)]      // far behind him
    public void A_shot_is_unsafe_when_it_or_its_blast_can_reach_a_hostage(WeaponType gun, float x, float z, bool unsafeShot)
    {
        SoldierContent.Register();
        PropContent.Register();
        Place(SoldierContent.SoldierPath, new Vector3(0f, 0f, 20f));
        Place(PropContent.HostagePath, new Vector3(x, 0f, z));
        host.AdvanceFrames(2);
        var safety = new HostageSafety();
        safety.Refresh();

        var towardsSoldier = (new Vector3(0f, 1.05f, 20f) - Eye).normalized;
        Assert.Equal(unsafeShot, safety.Unsafe(Eye, towardsSoldier, gun, 0f));
        // Off every shoot zone nothing fires, so nothing is unsafe.
        Assert.False(safety.Unsafe(Eye, Vector3.up, gun, 0f));
    }

    // A grenade's fuse runs out before it reaches a far mark: it bursts in the air over the arc,
    // where a hostage standing well clear of the mark may still be in its reach.
    [Theory]
    [InlineData(4f, true)]
    [InlineData(12f, false)]
    public void A_far_grenade_is_unsafe_when_its_fuse_bursts_it_by_a_hostage_short_of_the_mark(float hostageX, bool unsafeShot)
    {
        SoldierContent.Register();
        PropContent.Register();
        Place(SoldierContent.SoldierPath, new Vector3(0f, 0f, 37f));
        Place(PropContent.HostagePath, new Vector3(hostageX, 0f, 26f));
        var launcher = new GameObject("Launcher").AddComponent<ExplosiveWeapons>();
        launcher.weaponType = ExplosiveWeaponType.GreandeLauncher;
        var muzzle = new GameObject("Muzzle", launcher.transform).transform;
        muzzle.position = new Vector3(0f, 1.4f, 0.5f);
        host.AdvanceFrames(2);
        var safety = new HostageSafety();
        safety.Refresh();

        var towardsSoldier = (new Vector3(0f, 1.05f, 37f) - Eye).normalized;
        Assert.Equal(unsafeShot, safety.Unsafe(Eye, towardsSoldier, WeaponType.GreandeLauncher, 0f, muzzle));
    }

    // The crosshair on the edge of a soldier's zone, clear of his limbs, with a hostage behind on
    // the same line. Every gun but the sniper's strikes what the line meets while the crosshair
    // lies on any zone, a dead man's too, so with a launcher in hand the hostage is hit as well,
    // though no blast is let loose on a dead man's zone. Off the hostage's line the dead zone is safe.
    [Theory]
    [InlineData(WeaponType.GreandeLauncher, false, 0f, true)]
    [InlineData(WeaponType.GreandeLauncher, true, 0f, true)]
    [InlineData(WeaponType.Rocket, true, 0f, true)]
    [InlineData(WeaponType.TankBarrel, true, 0f, true)]
    [InlineData(WeaponType.MachineGun, true, 0f, true)]
    [InlineData(WeaponType.GreandeLauncher, true, 3f, false)]
    public void A_launcher_in_hand_strikes_through_a_zone_into_the_hostage_behind_it(WeaponType gun, bool soldierDead, float hostageAside, bool unsafeShot)
    {
        SoldierContent.Register();
        PropContent.Register();
        var soldier = EngineObject.Instantiate(Resources.Load<GameObject>(SoldierContent.SoldierPath)!, new Vector3(0f, 0f, 20f), Quaternion.Euler(0f, 180f, 0f));
        var line = (new Vector3(0.45f, 1.05f, 20f) - Eye).normalized;
        var behind = Eye + line * 36f;
        Place(PropContent.HostagePath, new Vector3(behind.x + hostageAside, 0f, behind.z));
        var launcher = new GameObject("Launcher").AddComponent<ExplosiveWeapons>();
        launcher.weaponType = ExplosiveWeaponType.GreandeLauncher;
        var muzzle = new GameObject("Muzzle", launcher.transform).transform;
        muzzle.position = new Vector3(0f, 1.4f, 0.5f);
        host.AdvanceFrames(2);
        if (soldierDead)
        {
            soldier.GetComponent<Game.Enemies.Agent>()!.barrelExp();
            host.AdvanceFrames(90); // he falls; his zone stays where he stood
        }
        var safety = new HostageSafety();
        safety.Refresh();

        Assert.True(AutoplayTargets.OnShootZone(Eye, Eye + line), "the line must lie on the soldier's zone");
        Assert.Equal(unsafeShot, safety.Unsafe(Eye, line, gun, 0f, muzzle));
    }

    // The crosshair on a soldier's zone, its line going on over the ground to a spot beside a
    // hostage far behind him. A rocket or a grenade is aimed at that spot: if the soldier dies
    // before it arrives, to a blast already on its way (or, before a rocket, to the player's own
    // shots), it flies through his zone and bursts there. With nothing in flight the slow grenade
    // finds him alive; a shell bursts on the zone at once.
    [Theory]
    [InlineData(WeaponType.GreandeLauncher, false, false)]
    [InlineData(WeaponType.Rocket, false, true)]
    [InlineData(WeaponType.Rocket, true, true)]
    [InlineData(WeaponType.GreandeLauncher, true, true)]
    [InlineData(WeaponType.TankBarrel, true, false)]
    public void A_projectile_is_unsafe_when_the_spot_it_is_aimed_at_behind_a_zone_is_by_a_hostage(WeaponType gun, bool blastOnItsWay, bool unsafeShot)
    {
        SoldierContent.Register();
        PropContent.Register();
        var floor = new GameObject("Ground");
        floor.transform.position = new Vector3(0f, -0.5f, 40f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 100f);
        Place(SoldierContent.SoldierPath, new Vector3(0f, 0f, 20f));
        var line = (new Vector3(0.45f, 1.05f, 20f) - Eye).normalized;
        var ground = Eye + line * (-Eye.y / line.y);
        Place(PropContent.HostagePath, ground + new Vector3(2.5f, 0f, 0f));
        var launcher = new GameObject("Launcher").AddComponent<ExplosiveWeapons>();
        launcher.weaponType = ExplosiveWeaponType.GreandeLauncher;
        var muzzle = new GameObject("Muzzle", launcher.transform).transform;
        muzzle.position = new Vector3(0f, 1.4f, 0.5f);
        host.AdvanceFrames(2);
        if (blastOnItsWay) new GameObject("Rocket").AddComponent<ProjectileController>();
        var safety = new HostageSafety();
        safety.Refresh();

        Assert.Equal(unsafeShot, safety.Unsafe(Eye, line, gun, 0f, gun == WeaponType.TankBarrel ? null : muzzle));
    }
}
