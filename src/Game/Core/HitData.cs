using Engine.Core;

namespace Game.Core;

/// <summary>A hit's outcome: whom, how much, whether critical, where.</summary>
public struct HitData
{
    public IDamagable target;
    public int damage;
    public bool isCritical;
    public Vector3 pos;
}
