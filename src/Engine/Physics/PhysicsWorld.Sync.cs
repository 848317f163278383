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
    /// <summary>Brings the world in line with the transforms, as <see cref="autoSyncTransforms"/> does before each query.</summary>
    public void SyncTransforms() => Sync(forStep: false);

    /// <summary>
    /// Attaches new colliders, applies changed sizes and picks up moved transforms. Before a step,
    /// moved static and kinematic bodies get targets the step drives them to; before a query they are
    /// marked stale so the query tests them where their transforms are.
    /// </summary>
    private void Sync(bool forStep)
    {
        // Queries between two moves find the world as the last sync left it.
        bool unchanged = Transform.changes == syncedChanges;
        if (!forStep && unchanged && pending.Count == 0 && dirtyStatics.Count == 0 && !nestingDirty && !anyCompoundDirty && parkChecks.Count == 0)
            return;
        if (pending.Count > 0) ProcessPending();
        if (dirtyStatics.Count > 0)
        {
            foreach (var c in dirtyStatics)
            {
                if (!c.geometryDirty) continue;
                c.geometryDirty = false;
                ResizeStatic(c, c.transform.lossyScale);
            }
            dirtyStatics.Clear();
        }

        var watched = statics.entries;
        for (int i = 0; i < statics.count; i++)
        {
            ref var entry = ref watched[i];
            // Steps also check the cached transform is still the object's: a UI rect transform can take its place.
            if (forStep && entry.transform != statics.items[i].transform)
            {
                entry.transform = statics.items[i].transform;
                entry.stamp = ~entry.stamp;
            }
            int stamp = TransformWatch<Collider>.Stamp(entry.transform);
            if (stamp == entry.stamp) continue;
            entry.stamp = stamp;
            SyncStatic(statics.items[i], forStep);
        }
        // A reparenting found above may have given a static collider to a body.
        if (pending.Count > 0) ProcessPending();

        if (nestingDirty)
        {
            nestingDirty = false;
            for (int i = 0; i < bodies.count; i++) bodies.items[i].nested = FindOwner(bodies.items[i].transform.parent) != null;
        }
        if (parkChecks.Count > 0) ProcessParkChecks();
        var entries = bodies.entries;
        bool rebuild = anyCompoundDirty;
        for (int i = 0; i < bodies.count; i++)
        {
            ref var entry = ref entries[i];
            // The usual case, without touching the body: same stamp, no child colliders, nothing to rebuild.
            if (!forStep && !rebuild && !entry.flag && TransformWatch<Rigidbody>.Stamp(entry.transform) == entry.stamp) continue;
            SyncBody(bodies.items[i], ref entry, forStep);
        }
        SyncParked(forStep, unchanged);
        anyCompoundDirty = false;
        if (pending.Count > 0)
        {
            ProcessPending();
            for (int i = 0; i < bodies.count; i++)
                if (bodies.items[i].compoundDirty) RebuildCompound(bodies.items[i]);
            for (int i = 0; i < parkedBodies.count; i++)
                if (parkedBodies.items[i].compoundDirty) RebuildCompound(parkedBodies.items[i]);
            anyCompoundDirty = false;
        }
        syncedChanges = Transform.changes;
    }

    private void ResizeStatic(Collider c, Vector3 scale)
    {
        var shape = c.shape!;
        c.ResizeInner(shape.OriginalShape, scale);
        PlaceStaticShape(c, shape, scale);
        if (shape.stale) PlaceStaleBox(shape);
        c.builtScale = scale;
        world.DynamicTree.Update(shape);
        WakeAround(shape);
    }

    private void SyncStatic(Collider c, bool forStep)
    {
        if (FindOwner(c.transform) != null)
        {
            QueueAttach(c);
            return;
        }
        var t = c.transform;
        WorldPose(t, out var position, out var rotation, out var scale, out _);
        if (scale != c.builtScale) ResizeStatic(c, scale);
        if (!IsFinite(position) || !IsFinite(rotation)) return;
        var body = c.ownBody!;
        var p = ToJ(position);
        var q = ToJ(rotation);
        if (!c.mover)
        {
            // A reparenting that kept the world pose is no move.
            if ((p - body.Position).LengthSquared() < 1e-12f && MathF.Abs(JQuaternion.Dot(q, body.Orientation)) > 1f - 1e-7f)
                return;
            c.mover = true;
            movers.Add(c);
            body.MotionType = MotionType.Kinematic;
        }
        c.targetPosition = p;
        c.targetRotation = q;
        c.hasTarget = true;
        if (!forStep) MarkStale(c.shape!);
    }

    private void SyncBody(Rigidbody rb, ref TransformWatch<Rigidbody>.Entry entry, bool forStep)
    {
        if (forStep && entry.transform != rb.transform)
        {
            entry.transform = rb.transform;
            entry.stamp = ~entry.stamp;
        }
        var t = entry.transform;
        int stamp = TransformWatch<Rigidbody>.Stamp(t);
        if (stamp != entry.stamp)
        {
            var body = rb.body!;
            entry.stamp = stamp;
            WorldPose(t, out var position, out var rotation, out var scale, out rb.depth);
            if (scale != rb.builtScaleForMass) MarkCompoundDirty(rb);
            if (IsFinite(position) && IsFinite(rotation))
            {
                var p = ToJ(position + rotation * rb.comOffset);
                var q = ToJ(rotation);
                if (rb.isKinematic)
                {
                    rb.targetPosition = p;
                    rb.targetRotation = q;
                    rb.hasTransformTarget = true;
                    if (!forStep) MarkStale(rb);
                }
                else
                {
                    // Moved by code: a teleport, keeping the velocities.
                    body.Position = p;
                    body.Orientation = q;
                    body.SetActivationState(true);
                }
            }
        }
        if (!rb.hasChildColliders && !rb.compoundDirty) return;
        var colliders = rb.colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.transform == t) continue;
            int relative = ChainStamp(c.transform, t, out bool below);
            if (!below)
            {
                QueueAttach(c); // moved out from under this body
                continue;
            }
            if (relative == c.stamp) continue;
            c.stamp = relative;
            MarkCompoundDirty(rb);
            // A collider that moved under a nearer body belongs to it now.
            if (FindOwner(c.transform) != rb) QueueAttach(c);
        }
        if (rb.compoundDirty) RebuildCompound(rb);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var x = t.parent; x != null; x = x.parent) d++;
        return d;
    }

    private void MarkStale(ColliderShape shape)
    {
        if (!shape.stale)
        {
            shape.stale = true;
            shape.staleSlot = staleShapes.Count;
            staleShapes.Add(shape);
            if (staleBoxes.Length < staleShapes.Count) Array.Resize(ref staleBoxes, staleBoxes.Length * 2);
        }
        PlaceStaleBox(shape);
    }

    /// <summary>
    /// The stale shape's bounds where queries find it, in one flat array beside the list: a crowd
    /// leaves thousands of shapes stale, and each query runs through all their boxes.
    /// </summary>
    private void PlaceStaleBox(ColliderShape shape)
    {
        QueryPose(shape, out var position, out var rotation);
        shape.CalculateBoundingBox(rotation, position, out staleBoxes[shape.staleSlot]);
    }

    /// <summary>
    /// Takes a shape off the stale list by moving the last one into its place: a crowd keeps
    /// thousands of shapes stale, and a search for each one leaving would cost the whole list.
    /// </summary>
    private void RemoveStale(ColliderShape shape)
    {
        int slot = shape.staleSlot, last = staleShapes.Count - 1;
        var moved = staleShapes[last];
        staleShapes[slot] = moved;
        staleBoxes[slot] = staleBoxes[last];
        moved.staleSlot = slot;
        staleShapes.RemoveAt(last);
        shape.stale = false;
        shape.staleSlot = -1;
    }

    private void ClearAllStale()
    {
        foreach (var s in staleShapes)
        {
            s.stale = false;
            s.staleSlot = -1;
        }
        staleShapes.Clear();
    }

    private void MarkStale(Rigidbody rb)
    {
        foreach (var c in rb.colliders) MarkStale(c.shape!);
    }

    private void ClearStale(Rigidbody rb)
    {
        foreach (var c in rb.colliders)
        {
            var shape = c.shape!;
            if (shape.stale) RemoveStale(shape);
        }
    }

    /// <summary>Where a query finds a shape: at its transform's pose when its body has not caught up yet.</summary>
    private static void QueryPose(ColliderShape shape, out JVector position, out JQuaternion rotation)
    {
        var c = shape.collider;
        if (shape.stale)
        {
            if (c.owner == null)
            {
                position = c.targetPosition;
                rotation = c.targetRotation;
                return;
            }
            if (c.owner.hasTransformTarget)
            {
                position = c.owner.targetPosition;
                rotation = c.owner.targetRotation;
                return;
            }
        }
        position = shape.RigidBody.Position;
        rotation = shape.RigidBody.Orientation;
    }
}
