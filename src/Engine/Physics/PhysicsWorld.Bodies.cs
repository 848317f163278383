/*
 * Ties each Rigidbody component to a Jitter body from registration to removal. Register creates
 * the body without shapes and only queues the colliders below it; attaching them marks the
 * compound dirty, and RebuildCompound then places the shapes, finds the centre of mass and ends in
 * ApplyMass. Jitter's body position is the centre of mass, so conversions between body and
 * transform go through comOffset, which has to be current first. A body's slot indexes either the
 * ordinary list or the parked one, as its parked flag says.
 */
using System;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Engine.Physics.PhysicsMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void Register(Rigidbody rb)
    {
        var t = rb.transform;
        var position = t.position;
        var rotation = t.rotation;
        if (!IsFinite(position) || !IsFinite(rotation))
        {
            Log.Once($"physics-body-{rb.GetHashCode()}", $"Rigidbody on '{rb.gameObject.name}' has a non-finite pose; it starts at the origin");
            position = Vector3.zero;
            rotation = Quaternion.identity;
        }
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (LinearDamping, AngularDamping);
        body.Position = ToJ(position);
        body.Orientation = ToJ(rotation);
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = AllowedMotion(rb.constraints);
        body.SetMassInertia(rb.safeMass);
        // Stored velocities go only to a dynamic body; a kinematic one starts at rest.
        if (rb.isKinematic) body.MotionType = MotionType.Kinematic;
        else
        {
            body.Velocity = ToJ(rb.storedVelocity);
            body.AngularVelocity = ToJ(rb.storedAngularVelocity);
        }
        body.BeginCollide += onBeginCollide;
        rb.world = this;
        rb.body = body;
        // With no shapes yet, the body's position is the transform's own; RebuildCompound moves it
        // once a centre of mass is known.
        rb.comOffset = Vector3.zero;
        MarkCompoundDirty(rb);
        rb.depth = Depth(t);
        rb.builtScaleForMass = t.lossyScale;
        rb.slot = bodies.Add(rb, t);
        nestingDirty = true;
        // Colliders below may now belong to this body (static ones, or ones an outer body held).
        rb.GetComponentsInChildren(false, colliderScratch);
        // The owner is not decided here: ProcessPending asks FindOwner for the nearest body, so a
        // collider under a nested inner body stays with that one.
        foreach (var c in colliderScratch)
            if (c.world == this) QueueAttach(c);
        colliderScratch.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        // Walks the world's joints rather than rb.builtJoints, because TearDown removes entries
        // from the latter. It runs while the body still exists, so both sides can be released and
        // woken.
        foreach (var j in joints)
            if (j.builtOwn == rb || j.builtConnected == rb) TearDown(j);
        // The colliders fall back to an outer body or become static.
        foreach (var c in rb.colliders)
        {
            if (c.shape != null)
            {
                shapesById.Remove(c.shape.ShapeId);
                if (c.shape.stale) RemoveStale(c.shape);
            }
            // Cleared by hand, since Detach would change rb.colliders during this loop. With shape
            // null, the later Detach returns at once and Attach makes a new shape.
            c.shape = null;
            c.owner = null;
            if (c.world == this) QueueAttach(c);
        }
        rb.colliders.Clear();
        world.Remove(body);
        rb.parkCheckQueued = false;
        rb.body = null;
        rb.world = null;
        rb.hasPendingForce = false;
        rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.zero;
        rb.hasMovePosition = rb.hasMoveRotation = rb.hasTransformTarget = false;
        if (rb.parked) RemoveParked(rb);
        else
        {
            // The last entry fills the hole and must learn its new index: removing slot 2 of 5
            // moves the body from slot 4 to slot 2.
            var moved = bodies.RemoveAt(rb.slot);
            if (moved != null) moved.slot = rb.slot;
        }
        rb.slot = -1;
        nestingDirty = true;
    }

    /// <summary>
    /// Starts from full freedom and clears one axis per flag, so flags combine freely:
    /// FreezePositionX with FreezeRotationZ leaves LinearY, LinearZ, AngularX and AngularY.
    /// </summary>
    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.body!;
        if (rb.isKinematic)
        {
            // Parking can wait for the queued check, whereas the dynamic branch unparks at once
            // because its shapes must be there to take contacts.
            QueueParkCheck(rb);
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.hasPendingForce = false;
            rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.zero;
        }
        else
        {
            Unpark(rb);
            // Start from where the transform is, in case it moved since the last step.
            if (rb.hasTransformTarget)
            {
                // The target already includes comOffset, so it is copied to the body unchanged.
                body.Position = rb.targetPosition;
                body.Orientation = rb.targetRotation;
                rb.hasTransformTarget = false;
            }
            rb.hasMovePosition = rb.hasMoveRotation = false;
            // Velocity is not reset, so a body that was being driven keeps its motion when it
            // turns dynamic.
            body.MotionType = MotionType.Dynamic;
            body.SetActivationState(true);
        }
        ClearStale(rb);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        if (rb.compoundDirty)
        {
            RebuildCompound(rb);
            return;
        }
        // Inertia grows in proportion to mass, so the cached sums are scaled instead of measured
        // again: unitMass 2 and a mass of 10 multiply unitInertia by 5.
        float mass = rb.safeMass;
        // Without solid colliders the inertia is a unit cube's.
        var inertia = rb.unitMass > 0f
            ? JSymmetricMatrix.Multiply(rb.unitInertia, mass / rb.unitMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f);
        // Jitter refuses an inertia it cannot invert; it then works one out itself for the same
        // mass.
        try
        {
            body.SetMassInertia(inertia, mass);
        }
        catch (ArgumentException)
        {
            body.SetMassInertia(mass);
        }
    }

    internal void MarkCompoundDirty(Rigidbody rb)
    {
        rb.compoundDirty = true;
        anyCompoundDirty = true;
        // A collider came, went or changed kind: the body may now park, or have to leave its parking.
        QueueParkCheck(rb);
    }

    internal void RefreshCompound(Rigidbody rb)
    {
        // A queued collider may turn out to belong to this body before its dirty flag is set, so a
        // non-empty pending list also forces a sync.
        if (rb.body != null && (rb.compoundDirty || pending.Count > 0)) Sync(forStep: false);
    }

    /// <summary>
    /// Places every owned collider in the body's frame with the centre of mass at the origin, then
    /// sets mass and inertia from the solid ones and moves the body so the transform stays put.
    /// </summary>
    private void RebuildCompound(Rigidbody rb)
    {
        // Cleared before the work, because ApplyMass is called below and would come straight back
        // here if the flag were still set.
        rb.compoundDirty = false;
        var body = rb.body!;
        var t = rb.transform;
        var rbRotation = t.rotation;
        var rbOrigin = t.position;
        var inverse = Quaternion.Inverse(rbRotation);
        // The body is the authority for where the transform origin is now.
        var bodyRotation = ToQ(body.Orientation);
        // Uses the old comOffset, the one the body's position was built with; it is replaced only
        // further down.
        var origin = ToV(body.Position) - bodyRotation * rb.comOffset;

        float totalMass = 0f;
        var weighted = Vector3.zero;
        bool childColliders = false;
        foreach (var c in rb.colliders)
        {
            var shape = c.shape!;
            var ct = c.transform;
            childColliders |= ct != t;
            var scale = ct.lossyScale;
            c.ResizeInner(shape.OriginalShape, scale);
            c.builtScale = scale;
            shape.Translation = ToJ(inverse * (ct.TransformPoint(c.localCenter) - rbOrigin));
            shape.Transformation = JMatrix.CreateFromQuaternion(ToJ(inverse * ct.rotation * c.shapeRotation));
            if (shape.stale) PlaceStaleBox(shape);
            // Triggers are placed like the rest but add neither mass nor inertia.
            if (c.isTrigger) continue;
            shape.CalculateMassInertia(out _, out var com, out float m);
            // Sums for a weighted mean: masses 1 and 3 at x = 0 and x = 4 give 12 / 4 = 3.
            weighted += ToV(com) * m;
            totalMass += m;
        }
        var centre = rb.centerOfMassSet
            ? Vector3.Scale(t.lossyScale, rb.centerOfMassSetting)
            : totalMass > 0f ? weighted / totalMass : Vector3.zero;

        // A second pass is needed because inertia must be taken about the centre of mass, which is
        // known only after the first. Triggers shift too, as their placement is relative to the
        // same origin.
        var inertia = JSymmetricMatrix.Zero;
        var shift = ToJ(centre);
        foreach (var c in rb.colliders)
        {
            var shape = c.shape!;
            shape.Translation -= shift;
            if (c.isTrigger) continue;
            shape.CalculateMassInertia(out var I, out _, out _);
            inertia = JSymmetricMatrix.Add(inertia, I);
        }
        rb.hasChildColliders = childColliders;
        EntryOf(rb).flag = childColliders;
        rb.unitInertia = inertia;
        rb.unitMass = totalMass;
        rb.builtScaleForMass = t.lossyScale;
        ApplyMass(rb);

        // Offsets that differ by less than about 1e-6 units leave the body alone. Otherwise it
        // moves by the change: with no rotation and the origin at y = 5, a centre going from 0 to
        // 1 puts the body at y = 6 and the transform stays at 5.
        if ((centre - rb.comOffset).sqrMagnitude > 1e-12f)
        {
            rb.comOffset = centre;
            MoveUnderJoints(rb, ToJ(origin + bodyRotation * centre));
        }
        if (rb.parked)
        {
            // Measure first: placing the sphere reads the centre and radius measured here. A
            // parked body has no shapes in the tree to update.
            MeasureParked(rb);
            PlaceParkedSphere(rb);
            foreach (var c in rb.colliders) WakeAroundParked(rb, c.shape!);
        }
        else
        {
            foreach (var c in rb.colliders)
            {
                world.DynamicTree.Update(c.shape!);
                if (rb.isKinematic) WakeAround(c.shape!);
            }
        }
        if (!rb.isKinematic) body.SetActivationState(true);
    }

    internal void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var body = rb.body!;
        // Brings comOffset up to date before it is used to turn the transform's position into the
        // body's.
        RefreshCompound(rb);
        body.Position = ToJ(position + rotation * rb.comOffset);
        body.Orientation = ToJ(rotation);
        // Old targets would pull a kinematic body away again at the next step. A dynamic body
        // keeps its velocity.
        if (rb.isKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.hasTransformTarget = rb.hasMovePosition = rb.hasMoveRotation = false;
            ClearStale(rb);
        }
        body.SetActivationState(true);
        rb.transform.SetPositionAndRotation(position, rotation);
        // Records the new pose as already seen, so the next sync does not take the teleport for a
        // fresh move.
        EntryOf(rb).stamp = ChainStamp(rb.transform);
        if (rb.parked) PlaceParkedSphere(rb);
    }
}
