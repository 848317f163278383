using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A body moved by the physics world, owning the colliders of its subtree. Its simulation is
/// added with the physics layer; until then it only carries its settings.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
}
