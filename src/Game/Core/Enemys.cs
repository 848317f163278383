namespace Game.Core;

/// <summary>The kind of a damageable character; the argument of the enemy-death event.</summary>
public enum Enemys
{
    Helicopter = 0,
    Vehicle = 1,
    Solider = 2,
    Driver = 3,
    Prisoner = 4,
}
