using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Base of the shapes that ray casts, overlaps and contacts find. The shapes and the physics
/// world that uses them are added with the physics layer.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger is found by queries but takes no contact response.</summary>
    public bool isTrigger;
}
