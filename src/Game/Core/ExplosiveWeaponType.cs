namespace Game.Core;

/// <summary>The kind of an explosive launcher.</summary>
public enum ExplosiveWeaponType
{
    TankBarrel = 0,
    Rocket = 1,
    GreandeLauncher = 2,
}
