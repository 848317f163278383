namespace Game.Core;

/// <summary>The kind of a gun.</summary>
public enum WeaponType
{
    MachineGun = 0,
    AK47 = 1,
    MiniGun = 2,
    TankBarrel = 3,
    Rocket = 4,
    GreandeLauncher = 5,
    Sniper = 6,
}
