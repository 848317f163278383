using System;
using System.Collections.Generic;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Engine.Physics.PhysicsMath;

namespace Engine.Physics;

// Parked bodies: kinematic bodies whose colliders are all triggers on their own transform (a
// living soldier's bones). Nothing takes contacts from a trigger, so their shapes need not be in
// Jitter's broad phase, whose tree update was most of a crowd's step: the shapes leave the body,
// and queries test them from a flat array of one sphere per body. The body itself stays in the
// world and is driven as before, so its joints and the pose and velocity it carries into a
// ragdoll are unchanged. A body takes its shapes back the moment it needs them (turned dynamic,
// a solid collider, a collider on a child, a move by MovePosition).
public sealed partial class PhysicsWorld
{
    private struct ParkedSphere
    {
        public JVector centre;
        public float radius;
    }

    internal void QueueParkCheck(Rigidbody rb)
    {
        if (rb.parkCheckQueued || rb.body == null) return;
        rb.parkCheckQueued = true;
        parkChecks.Add(rb);
    }

    private static bool CanPark(Rigidbody rb)
    {
        if (!rb.isKinematic || rb.hasMovePosition || rb.hasMoveRotation) return false;
        var t = rb.transform;
        foreach (var c in rb.colliders)
            if (!c.isTrigger || c.transform != t) return false;
        return true;
    }

    private void ProcessParkChecks()
    {
        for (int i = 0; i < parkChecks.Count; i++)
        {
            var rb = parkChecks[i];
            rb.parkCheckQueued = false;
            if (rb.body == null || rb.world != this) continue;
            bool can = CanPark(rb);
            if (can && !rb.parked) Park(rb);
            else if (!can && rb.parked) Unpark(rb);
        }
        parkChecks.Clear();
    }

    private ref TransformWatch<Rigidbody>.Entry EntryOf(Rigidbody rb) => ref (rb.parked ? parkedBodies : bodies).entries[rb.slot];

    private void Park(Rigidbody rb)
    {
        var body = rb.body!;
        foreach (var c in rb.colliders)
        {
            var shape = c.shape!;
            if (shape.stale) RemoveStale(shape);
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        // The watch entry moves along, so a move not yet picked up still is at the next sync.
        var entry = bodies.entries[rb.slot];
        var moved = bodies.RemoveAt(rb.slot);
        if (moved != null) moved.slot = rb.slot;
        rb.slot = parkedBodies.Add(rb, entry.transform);
        parkedBodies.entries[rb.slot] = entry;
        if (parkedSpheres.Length < parkedBodies.items.Length) Array.Resize(ref parkedSpheres, parkedBodies.items.Length);
        rb.parked = true;
        MeasureParked(rb);
        PlaceParkedSphere(rb);
    }

    /// <summary>Gives a parked body its shapes back in Jitter's broad phase.</summary>
    internal void Unpark(Rigidbody rb)
    {
        if (!rb.parked) return;
        var body = rb.body!;
        var entry = parkedBodies.entries[rb.slot];
        RemoveParked(rb);
        rb.slot = bodies.Add(rb, entry.transform);
        bodies.entries[rb.slot] = entry;
        foreach (var c in rb.colliders) body.AddShape(c.shape!, MassInertiaUpdateMode.Preserve);
        // Shapes whose transform moved since the last step are found at the transform until the step.
        if (rb.hasTransformTarget) MarkStale(rb);
    }

    private void RemoveParked(Rigidbody rb)
    {
        int slot = rb.slot, last = parkedBodies.count - 1;
        var moved = parkedBodies.RemoveAt(slot);
        if (moved != null)
        {
            moved.slot = slot;
            parkedSpheres[slot] = parkedSpheres[last];
        }
        rb.parked = false;
        rb.slot = -1;
    }

    /// <summary>The sphere around a parked body's shapes, in its frame.</summary>
    private static void MeasureParked(Rigidbody rb)
    {
        if (rb.colliders.Count == 0)
        {
            rb.parkedCentre = JVector.Zero;
            rb.parkedRadius = -1f;
            return;
        }
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var c in rb.colliders)
        {
            c.shape!.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            min = JVector.Min(min, box.Min);
            max = JVector.Max(max, box.Max);
        }
        rb.parkedCentre = (min + max) * 0.5f;
        rb.parkedRadius = (max - rb.parkedCentre).Length();
    }

    /// <summary>Where queries find a parked body: at its transform when that moved since the last step, else where the step left it.</summary>
    private static void ParkedPose(Rigidbody rb, out JVector position, out JQuaternion rotation)
    {
        if (rb.hasTransformTarget)
        {
            position = rb.targetPosition;
            rotation = rb.targetRotation;
            return;
        }
        position = rb.body!.Position;
        rotation = rb.body.Orientation;
    }

    private void PlaceParkedSphere(Rigidbody rb)
    {
        ParkedPose(rb, out var position, out var rotation);
        ref var sphere = ref parkedSpheres[rb.slot];
        sphere.centre = position + JVector.Transform(rb.parkedCentre, rotation);
        sphere.radius = rb.parkedRadius;
    }

    /// <summary>Wakes the dynamic bodies near a parked body's shape, as a rebuilt kinematic shape in the tree does.</summary>
    private void WakeAroundParked(Rigidbody rb, ColliderShape shape)
    {
        if (!rb.isKinematic) return;
        var body = rb.body!;
        body.SetActivationState(true);
        shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
        broad.Clear();
        world.DynamicTree.Query(broad, box);
        foreach (var proxy in broad)
            if (proxy is ColliderShape s && s.RigidBody.MotionType == MotionType.Dynamic) s.RigidBody.SetActivationState(true);
        broad.Clear();
    }

    /// <summary>
    /// Picks up the parked bodies' moves as <see cref="SyncBody"/> does a kinematic body's: a target
    /// for the next step, where queries find the body until then. The sphere moves with it; the
    /// step takes the body to the target, so the sphere still holds after it.
    /// </summary>
    private void SyncParked(bool forStep, bool unchanged)
    {
        var entries = parkedBodies.entries;
        for (int i = 0; i < parkedBodies.count; i++)
        {
            ref var entry = ref entries[i];
            var rb = parkedBodies.items[i];
            if (forStep && entry.transform != rb.transform)
            {
                entry.transform = rb.transform;
                entry.stamp = ~entry.stamp;
            }
            else if (unchanged && !rb.compoundDirty) continue;
            var t = entry.transform;
            int stamp = TransformWatch<Rigidbody>.Stamp(t);
            if (stamp != entry.stamp)
            {
                entry.stamp = stamp;
                WorldPose(t, out var position, out var rotation, out var scale, out rb.depth);
                if (scale != rb.builtScaleForMass) MarkCompoundDirty(rb);
                if (IsFinite(position) && IsFinite(rotation))
                {
                    rb.targetPosition = ToJ(position + rotation * rb.comOffset);
                    rb.targetRotation = ToJ(rotation);
                    rb.hasTransformTarget = true;
                    PlaceParkedSphere(rb);
                }
            }
            if (rb.compoundDirty) RebuildCompound(rb);
        }
    }

    private static bool RayMeetsSphere(in ParkedSphere sphere, in JVector origin, in JVector direction, float maxDistance)
    {
        if (sphere.radius < 0f) return false;
        float r = sphere.radius + BoxSlack;
        var m = origin - sphere.centre;
        float b = JVector.Dot(m, direction);
        float c = m.LengthSquared() - r * r;
        if (c > 0f && b > 0f) return false;
        float discriminant = b * b - c;
        if (discriminant < 0f) return false;
        return -b - MathF.Sqrt(discriminant) <= maxDistance;
    }

    private void RaycastParked(in JVector origin, in JVector direction, ref ColliderShape? best, ref float bestLambda, ref JVector bestNormal)
    {
        var spheres = parkedSpheres;
        var items = parkedBodies.items;
        for (int i = 0; i < parkedBodies.count; i++)
        {
            if (!RayMeetsSphere(spheres[i], origin, direction, bestLambda)) continue;
            var rb = items[i];
            ParkedPose(rb, out var position, out var rotation);
            var colliders = rb.colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var s = colliders[k].shape!;
                if (!InMask(s)) continue;
                if (!NarrowPhase.RayCast(s, rotation, position, origin, direction, out float l, out var n)) continue;
                if ((l > 0f || n != JVector.Zero) && l < bestLambda)
                {
                    best = s;
                    bestLambda = l;
                    bestNormal = n;
                }
            }
        }
    }

    private void OverlapParked(in JVector centre, float radius, in SupportPrimitives.Sphere sphere, List<Collider> results)
    {
        var spheres = parkedSpheres;
        var items = parkedBodies.items;
        for (int i = 0; i < parkedBodies.count; i++)
        {
            ref var bound = ref spheres[i];
            if (bound.radius < 0f) continue;
            float reach = bound.radius + radius + BoxSlack;
            if ((bound.centre - centre).LengthSquared() > reach * reach) continue;
            var rb = items[i];
            ParkedPose(rb, out var position, out var rotation);
            var colliders = rb.colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var s = colliders[k].shape!;
                if (!InMask(s)) continue;
                if (NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, rotation, centre, position)) results.Add(s.collider);
            }
        }
    }
}
