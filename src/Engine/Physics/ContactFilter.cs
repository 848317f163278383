using Jitter2;
using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// Decides which overlapping shape pairs get contacts: none with a trigger, none between bodies
/// joined by a joint. It only reads, so it is safe on Jitter's worker threads.
/// </summary>
/// <remarks>
/// <see cref="KeepsPair"/> already keeps trigger pairs out of the broad phase's pair set, so that a
/// crowd of trigger hit boxes (living soldiers' bones) costs nothing per overlapping pair; the check
/// here catches pairs formed before a shape became a trigger.
/// </remarks>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld world;

    public ContactFilter(PhysicsWorld world) => this.world = world;

    /// <summary>The broad phase's own rule (never two shapes of one body), and no pair with a trigger.</summary>
    public static bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
            return !a.isTrigger && !b.isTrigger && a.RigidBody != b.RigidBody;
        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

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
