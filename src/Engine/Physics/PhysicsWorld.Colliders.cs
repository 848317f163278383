using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Engine.Physics.PhysicsMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void Register(Collider c)
    {
        c.world = this;
        if (c.serial == 0) c.serial = ++nextSerial;
        QueueAttach(c);
    }

    internal void Unregister(Collider c)
    {
        Detach(c);
        c.pendingAttach = false;
        c.world = null;
    }

    private void QueueAttach(Collider c)
    {
        if (c.pendingAttach) return;
        c.pendingAttach = true;
        pending.Add(c);
    }

    /// <summary>The nearest rigidbody at or above <paramref name="t"/> that is in a world.</summary>
    internal static Rigidbody? FindOwner(Transform? t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var rb = x.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    private void ProcessPending()
    {
        // Attaching never queues more, but index the list in case a later change does.
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (!c.pendingAttach) continue;
            c.pendingAttach = false;
            if (c.world != this) continue;
            var owner = FindOwner(c.transform);
            if (c.shape != null && c.owner == owner) continue;
            Detach(c);
            Attach(c, owner);
        }
        pending.Clear();
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        var shape = new ColliderShape(c, c.CreateInner(scale)) { isTrigger = c.isTrigger };
        c.builtScale = scale;
        if (owner == null)
        {
            var position = t.position;
            var rotation = t.rotation;
            if (!IsFinite(position) || !IsFinite(rotation))
            {
                Log.Once($"physics-pose-{c.serial}", $"{c.GetType().Name} on '{c.gameObject.name}' has a non-finite pose and stays out of the world");
                return;
            }
            PlaceStaticShape(c, shape, scale);
            var body = world.CreateRigidBody();
            body.Tag = c;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = ToJ(position);
            body.Orientation = ToJ(rotation);
            body.MotionType = MotionType.Static;
            body.BeginCollide += onBeginCollide;
            c.ownBody = body;
            c.staticSlot = statics.Add(c, t);
        }
        else
        {
            // A solid collider takes contacts, so its body must be simulated.
            if (owner.parked && !c.isTrigger) Unpark(owner);
            if (!owner.parked) owner.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.colliders.Add(c);
            MarkCompoundDirty(owner);
            c.stamp = ChainStamp(t, owner.transform, out _);
        }
        c.shape = shape;
        c.owner = owner;
        shapesById[shape.ShapeId] = shape;
    }

    private void Detach(Collider c)
    {
        var shape = c.shape;
        if (shape == null) return;
        shapesById.Remove(shape.ShapeId);
        if (shape.stale) RemoveStale(shape);
        if (c.owner == null)
        {
            if (c.mover) movers.Remove(c);
            var moved = statics.RemoveAt(c.staticSlot);
            if (moved != null) moved.staticSlot = c.staticSlot;
            c.staticSlot = -1;
            // Removing the body wakes what rested on it and drops its contacts.
            world.Remove(c.ownBody!);
            c.ownBody = null;
        }
        else
        {
            var owner = c.owner;
            if (!owner.parked) owner.body?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.colliders.Remove(c);
            MarkCompoundDirty(owner);
        }
        c.shape = null;
        c.owner = null;
        c.mover = false;
        c.hasTarget = false;
        c.geometryDirty = false;
    }

    /// <summary>Places a static collider's primitive in its own body's frame (the transform's).</summary>
    private static void PlaceStaticShape(Collider c, ColliderShape shape, Vector3 scale)
    {
        shape.Translation = ToJ(Vector3.Scale(scale, c.localCenter));
        shape.Transformation = JMatrix.CreateFromQuaternion(ToJ(c.shapeRotation));
    }

    internal void OnGeometryChanged(Collider c)
    {
        if (c.shape == null) return;
        if (c.owner != null) MarkCompoundDirty(c.owner);
        else if (!c.geometryDirty)
        {
            c.geometryDirty = true;
            dirtyStatics.Add(c);
        }
    }

    internal void OnTriggerChanged(Collider c)
    {
        var shape = c.shape;
        if (shape == null) return;
        shape.isTrigger = c.isTrigger;
        if (c.owner is { parked: true } parkedOwner)
        {
            if (c.isTrigger) return;
            Unpark(parkedOwner);
        }
        // The filter only stops new pairs: drop the ones already touching.
        DropContacts(shape.RigidBody, shape.ShapeId, null);
        // The broad phase forms no pairs with a trigger and looks for new ones only when a shape
        // moves out of its margin: put the shape back in afresh so its pairs are found now.
        var body = shape.RigidBody;
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (c.owner != null) MarkCompoundDirty(c.owner); // triggers carry no mass
        // Sleeping bodies inside a shape that turns solid would never notice it.
        WakeAround(shape);
    }

    /// <summary>Wakes the shape's body and every dynamic body with a shape near it.</summary>
    private void WakeAround(ColliderShape shape)
    {
        if (shape.RigidBody.MotionType != MotionType.Static) shape.RigidBody.SetActivationState(true);
        broad.Clear();
        world.DynamicTree.Query(broad, shape.WorldBoundingBox);
        foreach (var proxy in broad)
            if (proxy is ColliderShape s && s.RigidBody.MotionType == MotionType.Dynamic) s.RigidBody.SetActivationState(true);
        broad.Clear();
    }

    /// <summary>Removes the contacts of a body that involve a shape, or another body, and wakes both sides.</summary>
    private void DropContacts(RigidBody body, ulong shapeId, RigidBody? other)
    {
        arbiterScratch.Clear();
        foreach (var a in body.Contacts)
        {
            var key = a.Handle.Data.Key;
            bool match = other != null ? a.Body1 == other || a.Body2 == other : key.Key1 == shapeId || key.Key2 == shapeId;
            if (match) arbiterScratch.Add(a);
        }
        foreach (var a in arbiterScratch)
        {
            if (a.Body1.MotionType != MotionType.Static) a.Body1.SetActivationState(true);
            if (a.Body2.MotionType != MotionType.Static) a.Body2.SetActivationState(true);
            world.Remove(a);
        }
        arbiterScratch.Clear();
    }
}
