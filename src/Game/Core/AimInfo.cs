using Engine.Core;
using Engine.Physics;

namespace Game.Core;

/// <summary>What the crosshair points at; copied on assignment.</summary>
public struct AimInfo
{
    /// <summary>World point the aim ray hit, or the point 300 units along the ray when it hit nothing.</summary>
    public Vector3 damagePos;

    /// <summary>Looks along the surface normal at the hit; identity when nothing was hit.</summary>
    public Quaternion damageRotation;

    /// <summary>The damageable owner of the hit collider, when that collider is a damage collider.</summary>
    public IDamagable? target;

    /// <summary>The collider hit, when it was accepted as a target.</summary>
    public Collider? collider;

    /// <summary>Carried along; every producer leaves it false.</summary>
    public bool onAttack;
}
