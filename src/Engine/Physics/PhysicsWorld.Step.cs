/*
 * Advances the simulation by one step and carries poses both ways between transforms and Jitter
 * bodies. Bodies that follow a transform get the velocity that covers the way to their target
 * within the step, and the others receive the forces gathered for them. Afterwards the simulated
 * poses go to the transforms and the change stamps are renewed, so that the next sync does not
 * take these writes for moves made by code.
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
    /// <summary>One fixed step: sync, drive kinematic bodies, step, write back, contact callbacks.</summary>
    public void OnPhysicsStep(float deltaTime)
    {
        // Also catches NaN. Returning before the sync leaves targets and pending forces waiting
        // for the next real step.
        if (!(deltaTime > 0f)) return;
        Sync(forStep: true);
        UpdateJoints();
        // The drives below take every lagging body to its transform within this step.
        ClearAllStale();

        float inverseDt = 1f / deltaTime;
        foreach (var c in movers)
        {
            Drive(c.ownBody!, c.hasTarget, c.targetPosition, c.targetRotation, inverseDt, teleportFar: true);
            // With the target used up, the next step finds none and Drive stops the body instead
            // of letting it coast on.
            c.hasTarget = false;
        }
        for (int i = 0; i < bodies.count; i++)
        {
            var rb = bodies.items[i];
            if (rb.isKinematic) DriveKinematic(rb, inverseDt);
            else if (rb.hasPendingForce) ApplyPendingForces(rb, deltaTime);
        }
        // Shapeless in Jitter's eyes, but still driven: their joints and the pose and velocity they
        // carry back into the simulation stay what they would be.
        for (int i = 0; i < parkedBodies.count; i++) DriveKinematic(parkedBodies.items[i], inverseDt);

        world.Step(deltaTime, multithreaded);

        // Transforms are written first, so contact handlers see the poses this step produced.
        WriteBack();
        DispatchContacts();
    }

    private static void Drive(RigidBody body, bool hasTarget, in JVector position, in JQuaternion rotation, float inverseDt, bool teleportFar)
    {
        if (!hasTarget)
        {
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        var move = position - body.Position;
        var turn = JQuaternion.MultiplyConjugate(rotation, body.Orientation);
        // A quaternion and its negative are the same rotation; a positive W picks the shorter way.
        // A 270° turn has W of about -0.707, and negated it becomes 90° the other way.
        if (turn.W < 0f) turn = -turn;
        // Rounding can push W slightly past 1, where Acos would return NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (teleportFar && (move.LengthSquared() > TeleportDistance * TeleportDistance || angle > TeleportAngle))
        {
            body.Position = position;
            body.Orientation = rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        // At a step of 0.02 s, a move of 0.5 becomes a velocity of 25.
        body.Velocity = move * inverseDt;
        if (angle > 1e-6f)
        {
            JQuaternion.ToAxisAngle(turn, out var axis, out float a);
            body.AngularVelocity = axis * (a * inverseDt);
        }
        else body.AngularVelocity = JVector.Zero;
    }

    /// <summary>
    /// A requested move or rotation takes precedence over the transform's target and is never
    /// teleported, however far it goes.
    /// </summary>
    private static void DriveKinematic(Rigidbody rb, float inverseDt)
    {
        var body = rb.body!;
        bool moved = rb.hasMovePosition || rb.hasMoveRotation;
        if (!moved)
        {
            Drive(body, rb.hasTransformTarget, rb.targetPosition, rb.targetRotation, inverseDt, teleportFar: true);
            rb.hasTransformTarget = false;
            return;
        }
        var rotation = rb.hasMoveRotation ? ToJ(rb.moveRotation)
            : rb.hasTransformTarget ? rb.targetRotation : body.Orientation;
        JVector position;
        // The body's position lies comOffset away from the transform's origin, turned with the
        // body. With only a rotation requested, the origin stays put: for offset (0, 1, 0) and a
        // half turn about Z, a body at (0, 1, 0) goes to (0, -1, 0).
        if (rb.hasMovePosition) position = ToJ(rb.movePosition + ToQ(rotation) * rb.comOffset);
        else if (rb.hasTransformTarget) position = rb.targetPosition;
        else position = body.Position + ToJ(ToQ(rotation) * rb.comOffset - ToQ(body.Orientation) * rb.comOffset);
        Drive(body, true, position, rotation, inverseDt, teleportFar: false);
        rb.hasTransformTarget = false;
    }

    private static void ApplyPendingForces(Rigidbody rb, float dt)
    {
        var body = rb.body!;
        rb.hasPendingForce = false;
        // Force 10 on mass 2 over 0.02 s adds 0.1 to the velocity. dw below is still an
        // acceleration and is multiplied by dt only when applied.
        var dv = (rb.pendingForce * (1f / body.Mass) + rb.pendingAcceleration) * dt;
        var dw = ToV(JVector.Transform(ToJ(rb.pendingTorque), body.Data.InverseInertiaWorld)) + rb.pendingAngularAcceleration;
        rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.zero;
        if (dv != Vector3.zero) body.Velocity += ToJ(dv);
        if (dw != Vector3.zero) body.AngularVelocity += ToJ(dw * dt);
        body.SetActivationState(true);
    }

    /// <summary>Writes simulated poses to the transforms, parents before children.</summary>
    private void WriteBack()
    {
        writeBack.Clear();
        bool anyNested = false;
        for (int i = 0; i < bodies.count; i++)
        {
            var rb = bodies.items[i];
            var body = rb.body!;
            // A sleeping dynamic body has not moved, but a nested one is written anyway because
            // its parent's write may drag its transform along. Kinematic bodies otherwise follow
            // their transform, so only requested moves are written back.
            bool write = body.MotionType == MotionType.Dynamic ? body.IsActive || rb.nested : rb.hasMovePosition || rb.hasMoveRotation;
            if (!write) continue;
            writeBack.Add(rb);
            anyNested |= rb.nested;
        }
        if (writeBack.Count == 0) return;
        // Writing a parent after its child would carry the child off its simulated pose.
        if (anyNested) writeBack.Sort(byDepth);
        foreach (var rb in writeBack)
        {
            var body = rb.body!;
            var rotation = ToQ(body.Orientation);
            rb.transform.SetPositionAndRotation(ToV(body.Position) - rotation * rb.comOffset, rotation);
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
        // Children moved with their parents, so stamp only after every write.
        foreach (var rb in writeBack) bodies.entries[rb.slot].stamp = ChainStamp(rb.transform);
        writeBack.Clear();
    }
}
