/*
 * Builds each CharacterJoint from three Jitter constraints: a ball socket for the point, a cone
 * for swing and a twist limit. Registering only lists the joint; UpdateJoints builds it, and
 * rebuilds it when it is dirty or its ball is no longer valid. Build and TearDown must mirror each
 * other, since both keep joinedPairs, builtJoints and jointCount in balance.
 */
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using static Engine.Physics.PhysicsMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void Register(CharacterJoint j)
    {
        j.world = this;
        j.dirty = true;
        joints.Add(j);
    }

    internal void Unregister(CharacterJoint j)
    {
        TearDown(j);
        joints.Remove(j);
        j.world = null;
    }

    internal bool IsJoined(RigidBody a, RigidBody b) => joinedPairs.ContainsKey(PairKey(a, b));

    /// <summary>
    /// The lower id comes first, so bodies 7 and 3 give (3, 7) in either order.
    /// </summary>
    private static (ulong, ulong) PairKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void UpdateJoints()
    {
        foreach (var j in joints)
        {
            if (j.ball != null && !j.ball.IsValid) TearDown(j);
            // A joint that could not be built keeps a null ball and is tried again on each call,
            // for instance until its connected body is in a world.
            if (j.ball == null || j.dirty) Build(j);
        }
    }

    private void Build(CharacterJoint j)
    {
        TearDown(j);
        j.dirty = false;
        var own = j.GetComponent<Rigidbody>();
        if (own?.body == null) return;
        var other = j.connectedBody;
        // Without a connected body the joint holds to the world through NullBody, and no pair is
        // counted.
        RigidBody b2;
        if (other == null) b2 = world.NullBody;
        else if (other.body == null || other == own) return;
        else b2 = other.body;
        var b1 = own.body;

        var t = j.transform;
        var anchor = t.TransformPoint(j.anchor);
        // An axis of zero length stays zero when normalized, which the next check catches.
        var axis = t.TransformDirection(j.axis).normalized;
        if (axis == Vector3.zero || !IsFinite(anchor))
        {
            Log.Once($"joint-{j.GetHashCode()}", $"CharacterJoint on '{j.gameObject.name}' has no usable anchor or axis");
            return;
        }
        // Anchor and axis are read from the current pose, and both bodies get the same axis, so
        // swing and twist are measured from the pose at build time.
        var (swing, low, high) = j.Limits();
        var ball = world.CreateConstraint<BallSocket>(b1, b2);
        ball.Initialize(ToJ(anchor));
        var cone = world.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(ToJ(axis), AngularLimit.FromDegree(0f, swing));
        var twist = world.CreateConstraint<TwistAngle>(b1, b2);
        twist.Initialize(ToJ(axis), ToJ(axis), AngularLimit.FromDegree(low, high));
        j.ball = ball;
        j.cone = cone;
        j.twist = twist;
        // Remembered because connectedBody may change later, while TearDown must release the
        // bodies actually joined.
        j.builtOwn = own;
        j.builtConnected = other;
        own.builtJoints.Add(j);
        if (other != null)
        {
            other.builtJoints.Add(j);
            var key = PairKey(b1, b2);
            // Counts joints per pair: with two between the same bodies, tearing one down leaves 1
            // and the pair still counts as joined.
            joinedPairs[key] = joinedPairs.TryGetValue(key, out int n) ? n + 1 : 1;
            own.jointCount++;
            other.jointCount++;
            // Bones usually overlap at the joint: drop contacts they already have.
            DropContacts(b1, 0, b2);
        }
        b1.SetActivationState(true);
    }

    private void TearDown(CharacterJoint j)
    {
        // The three constraints are set and cleared together, so a null ball means there is
        // nothing to undo.
        if (j.ball == null) return;
        var key = PairKey(j.ball.Body1, j.ball.Body2);
        // Each is checked on its own, as Jitter may already have dropped it along with a body.
        if (j.ball.IsValid) world.Remove(j.ball);
        if (j.cone!.IsValid) world.Remove(j.cone);
        if (j.twist!.IsValid) world.Remove(j.twist);
        var own = j.builtOwn!;
        var other = j.builtConnected;
        own.builtJoints.Remove(j);
        if (other != null)
        {
            other.builtJoints.Remove(j);
            if (joinedPairs.TryGetValue(key, out int n))
            {
                if (n <= 1) joinedPairs.Remove(key);
                else joinedPairs[key] = n - 1;
            }
            own.jointCount--;
            other.jointCount--;
        }
        // A sleeping body would not notice that its support is gone.
        if (own.body != null) own.body.SetActivationState(true);
        if (other?.body != null) other.body.SetActivationState(true);
        j.ball = null;
        j.cone = null;
        j.twist = null;
        j.builtOwn = null;
        j.builtConnected = null;
    }

    /// <summary>
    /// Moves a body's origin (its centre of mass) to <paramref name="position"/> while its joints keep
    /// holding the same points of it: Jitter keeps anchors relative to the origin, so without this a
    /// collider turning solid off-centre would drag the joint's point along by its offset.
    /// </summary>
    private static void MoveUnderJoints(Rigidbody rb, in JVector position)
    {
        var body = rb.body!;
        var shift = position - body.Position;
        // Set before the loop, so the anchors are read already carried along by shift and
        // subtracting it puts them back: an anchor at y = 2 reads 3 after a move of 1, and 2 is
        // written.
        body.Position = position;
        foreach (var j in rb.builtJoints)
        {
            var ball = j.ball!;
            if (!ball.IsValid) continue;
            if (ball.Body1 == body) ball.Anchor1 -= shift;
            else ball.Anchor2 -= shift;
        }
    }
}
