namespace Game.Core;

/// <summary>
/// The guns of the main and bonus scenes, in unlock order: each one a step up. The stored gun
/// choice, the result panel's pictures and the weapon rig all count along this one list.
/// </summary>
public static class WeaponUnlocks
{
    public static readonly WeaponType[] Order =
    {
        WeaponType.MachineGun, WeaponType.AK47, WeaponType.MiniGun,
        WeaponType.GreandeLauncher, WeaponType.Rocket, WeaponType.TankBarrel,
    };
}
