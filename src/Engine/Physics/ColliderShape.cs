using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The Jitter shape of one collider: the collider's primitive placed in its body's frame. Jitter
/// shapes carry no user data, so this subclass links back to the collider and keeps the flags the
/// contact filter and the queries read.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider collider;

    /// <summary>Solid contacts are filtered out for triggers; queries still see them.</summary>
    public bool isTrigger;

    /// <summary>
    /// The collider's transform moved since the last step and its body follows at the next step;
    /// until then queries test this shape at the transform's pose instead of the body's.
    /// </summary>
    public bool stale;

    /// <summary>Where this shape sits in the world's stale list while <see cref="stale"/>, so it leaves in one step.</summary>
    public int staleSlot = -1;

    public ColliderShape(Collider collider, RigidBodyShape inner) : base(inner, JVector.Zero)
    {
        this.collider = collider;
    }
}
