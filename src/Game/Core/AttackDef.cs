using Engine.Physics;

namespace Game.Core;

/// <summary>What one shot carries to its target and to the attack event; copied on assignment.</summary>
public struct AttackDef
{
    /// <summary>The attacking party; the player's shots leave it empty.</summary>
    public IDamagable? attacker;

    /// <summary>Copy of the aim record at the moment of the shot.</summary>
    public AimInfo aimInfo;

    /// <summary>Health points to subtract.</summary>
    public float damage;

    /// <summary>A ragdoll's body; the player's shots leave it empty.</summary>
    public Rigidbody? ragDollRB;

    /// <summary>True for a sniper headshot that plays as a bullet-time shot.</summary>
    public bool isBulletTime;

    /// <summary>Seconds of the fire interval that paced this shot; 0 for the sniper.</summary>
    public float timeBetweenShooting;
}
