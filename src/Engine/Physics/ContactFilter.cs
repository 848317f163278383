using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// Decides which overlapping shape pairs get contacts: none with a trigger, none between bodies
/// joined by a joint. It only reads, so it is safe on Jitter's worker threads.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld world;

    public ContactFilter(PhysicsWorld world) => this.world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.isTrigger || b.isTrigger) return false;
        var ownerA = a.collider.owner;
        var ownerB = b.collider.owner;
        if (ownerA != null && ownerB != null && ownerA.jointCount > 0 && ownerB.jointCount > 0)
            return !world.IsJoined(a.RigidBody, b.RigidBody);
        return true;
    }
}
