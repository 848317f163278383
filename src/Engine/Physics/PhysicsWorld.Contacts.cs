/*
 * Gathers collisions as Jitter reports them and later turns them into OnCollisionEnter calls.
 * OnBeginCollide stores one BegunPair per shape pair; DispatchContacts swaps the filled list out
 * and calls Deliver once for each side, which fills the shared collision object and passes it to
 * Send. Callbacks may remove colliders or components, so liveness is checked again between calls.
 */
using System;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Engine.Physics.PhysicsMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private void OnBeginCollide(Arbiter arbiter)
    {
        // Raised on both bodies of a pair: take it once.
        var key = arbiter.Handle.Data.Key;
        if (!begunKeys.Add((key.Key1, key.Key2))) return;
        if (!shapesById.TryGetValue(key.Key1, out var a) || !shapesById.TryGetValue(key.Key2, out var b)) return;
        // Velocities are copied now, because the step may have changed them by the time the pair
        // is dispatched.
        begun.Add(new BegunPair
        {
            key1 = key.Key1,
            key2 = key.Key2,
            a = a,
            b = b,
            velocityA = ToV(a.RigidBody.Velocity),
            velocityB = ToV(b.RigidBody.Velocity),
        });
    }

    private void DispatchContacts()
    {
        // Cleared even when nothing is to be sent: a key is recorded before the shape lookup,
        // which can still reject the pair.
        begunKeys.Clear();
        if (begun.Count == 0) return;
        (begun, dispatching) = (dispatching, begun);
        // The swap lets callbacks add to begun without disturbing this loop; emptying dispatching
        // in the finally keeps old pairs out of the next swap.
        try
        {
            foreach (var pair in dispatching)
            {
                // A collider that left the world (possibly in an earlier callback) hears nothing more.
                if (pair.a.collider.shape != pair.a || pair.b.collider.shape != pair.b) continue;
                // Velocity is the other's minus the receiver's: with A moving at 3 towards a
                // resting B, A is told -3 and B +3.
                Deliver(pair, pair.a, pair.b, pair.velocityB - pair.velocityA);
                if (pair.a.collider.shape != pair.a || pair.b.collider.shape != pair.b) continue;
                Deliver(pair, pair.b, pair.a, pair.velocityA - pair.velocityB);
            }
        }
        finally
        {
            dispatching.Clear();
        }
    }

    private void Deliver(in BegunPair pair, ColliderShape self, ColliderShape other, Vector3 relativeVelocity)
    {
        var me = self.collider;
        var you = other.collider;
        var rb = me.owner;
        // True when the body sits on another object than the collider; that object is then told
        // too, and a shared one only once.
        bool bodyObject = rb != null && rb.gameObject != me.gameObject;
        if (!HasReceivers(me.gameObject) && !(bodyObject && HasReceivers(rb!.gameObject))) return;

        collision.Begin(you, relativeVelocity);
        // The pair may have separated since it began; the callback then still comes, but no
        // contact points are added.
        if (world.GetArbiter(pair.key1, pair.key2, out var arbiter))
        {
            ref var data = ref arbiter.Handle.Data;
            // Jitter's normal points from body 1 into body 2.
            float sign = self.RigidBody == arbiter.Body2 ? 1f : -1f;
            var p1 = arbiter.Body1.Position;
            var p2 = arbiter.Body2.Position;
            // Each set bit marks one of the four contact slots as filled.
            uint mask = data.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0) AddContact(data.Contact0, p1, p2, sign, me, you);
            if ((mask & ContactData.MaskContact1) != 0) AddContact(data.Contact1, p1, p2, sign, me, you);
            if ((mask & ContactData.MaskContact2) != 0) AddContact(data.Contact2, p1, p2, sign, me, you);
            if ((mask & ContactData.MaskContact3) != 0) AddContact(data.Contact3, p1, p2, sign, me, you);
        }
        Send(me.gameObject);
        if (bodyObject) Send(rb!.gameObject);
    }

    private void AddContact(in ContactData.Contact contact, in JVector p1, in JVector p2, float sign, Collider me, Collider you)
    {
        // Takes the midpoint of the two surface points: heights 0.02 and 0 give 0.01.
        var point = ((p1 + contact.RelativePosition1) + (p2 + contact.RelativePosition2)) * 0.5f;
        // The sign makes the normal point towards the receiver on either side.
        collision.AddContact(new ContactPoint(ToV(point), ToV(contact.Normal) * sign, me, you));
    }

    private static bool HasReceivers(GameObject go)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { isEnabledInScene: true } and ICollisionEnterHandler) return true;
        return false;
    }

    private void Send(GameObject go)
    {
        // A callback may add or remove components: call the ones listed now.
        receivers.Clear();
        foreach (var c in go.components)
            if (c is Behaviour b and ICollisionEnterHandler) receivers.Add(b);
        foreach (var b in receivers)
        {
            // An earlier receiver may have disabled or destroyed this one.
            if (!b.isEnabledInScene || b.destroyed) continue;
            try
            {
                ((ICollisionEnterHandler)b).OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                // Reported and swallowed, so the remaining receivers are still called.
                runtime.ReportException(e, b, nameof(ICollisionEnterHandler.OnCollisionEnter));
            }
        }
        receivers.Clear();
    }
}
