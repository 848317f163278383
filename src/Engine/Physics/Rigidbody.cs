using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A body moved by the physics world. It owns the colliders of its subtree that have no nearer
/// rigidbody; their compound's centre of mass is the body's origin in the simulation. A dynamic body
/// writes its pose to the transform after each step, and a transform moved by code teleports it.
/// A kinematic body follows its transform (or <see cref="MovePosition"/>) by velocity, so it pushes
/// what it meets. Velocities are in world space; angular ones in radians per second.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private RigidbodyConstraints _constraints;
    [SerializeField] private Vector3 _centerOfMass;
    [SerializeField] private bool _centerOfMassSet;

    internal PhysicsWorld? world;
    internal RigidBody? body;
    /// <summary>Colliders whose shapes this body holds, in attach order.</summary>
    internal readonly List<Collider> colliders = new();
    /// <summary>Centre of mass relative to the transform origin, along the transform's axes, in world units.</summary>
    internal Vector3 comOffset;
    internal JSymmetricMatrix unitInertia;
    internal float unitMass;
    internal bool compoundDirty = true;
    /// <summary>Index in the world's list of bodies.</summary>
    internal int slot = -1;
    internal int depth;
    /// <summary>Some owned collider sits on a child transform, so moves below the body reshape it.</summary>
    internal bool hasChildColliders;
    /// <summary>The transform's world scale when the compound was last built.</summary>
    internal Vector3 builtScaleForMass;
    /// <summary>Has an ancestor rigidbody, so it is written back even asleep (its parent may have moved it).</summary>
    internal bool nested;
    internal int jointCount;
    /// <summary>Joints built on this body, to a body or to the world, whose anchors it carries.</summary>
    internal readonly List<CharacterJoint> builtJoints = new();

    /// <summary>
    /// Kinematic with only trigger colliders on its own transform: its shapes are kept out of
    /// Jitter's broad phase and the queries find them through the world's list of such bodies,
    /// where its slot then is.
    /// </summary>
    internal bool parked;
    internal bool parkCheckQueued;
    /// <summary>Parked: a sphere around the shapes, in the body's frame; negative without shapes.</summary>
    internal JVector parkedCentre;
    internal float parkedRadius;

    internal Vector3 pendingForce, pendingAcceleration, pendingTorque, pendingAngularAcceleration;
    internal bool hasPendingForce;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    /// <summary>Kinematic only: the transform moved and the body follows it at the next step.</summary>
    internal bool hasTransformTarget;
    internal JVector targetPosition;
    internal JQuaternion targetRotation;

    private Vector3 _velocity, _angularVelocity;
    private bool warnedMass;

    /// <summary>Total mass in kilograms; the colliders' volumes share it out for the inertia.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                if (!warnedMass)
                {
                    warnedMass = true;
                    Log.Warning($"Rigidbody on '{gameObject.name}' was given mass {value}; keeping {_mass}");
                }
                return;
            }
            _mass = value;
            world?.ApplyMass(this);
        }
    }

    /// <summary>A kinematic body ignores forces and follows its transform; becoming kinematic stops it.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            world?.ApplyMotionType(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (body != null)
            {
                body.AffectedByGravity = value;
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Frozen axes, in world space.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body != null) body.AllowedMotion = PhysicsWorld.AllowedMotion(value);
        }
    }

    /// <summary>
    /// Centre of mass in the transform's local space. Computed from the solid colliders until set;
    /// setting it keeps that point from then on.
    /// </summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (_centerOfMassSet) return _centerOfMass;
            world?.RefreshCompound(this);
            var s = transform.lossyScale;
            return new Vector3(
                s.x == 0f ? 0f : comOffset.x / s.x,
                s.y == 0f ? 0f : comOffset.y / s.y,
                s.z == 0f ? 0f : comOffset.z / s.z);
        }
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            if (world != null) world.MarkCompoundDirty(this);
            else compoundDirty = true;
        }
    }

    /// <summary>The mass, or 1 when copied data brought a value the setter would have refused.</summary>
    internal float safeMass => float.IsFinite(_mass) && _mass > 0f ? _mass : 1f;

    internal bool centerOfMassSet => _centerOfMassSet;

    internal Vector3 centerOfMassSetting => _centerOfMass;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            if (body == null) return transform.TransformPoint(centerOfMass);
            world!.RefreshCompound(this);
            return PhysicsMath.ToV(body.Position);
        }
    }

    public Vector3 velocity
    {
        get => body != null ? PhysicsMath.ToV(body.Velocity) : _velocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            if (body == null) _velocity = value;
            else if (!_isKinematic) body.Velocity = PhysicsMath.ToJ(value);
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? PhysicsMath.ToV(body.AngularVelocity) : _angularVelocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            if (body == null) _angularVelocity = value;
            else if (!_isKinematic) body.AngularVelocity = PhysicsMath.ToJ(value);
        }
    }

    /// <summary>
    /// The transform origin as the body has it. Setting it teleports body and transform. A transform
    /// moved by code reaches the body at the next step or query.
    /// </summary>
    public Vector3 position
    {
        get
        {
            if (body == null) return transform.position;
            var rotation = PhysicsMath.ToQ(body.Orientation);
            return PhysicsMath.ToV(body.Position) - rotation * comOffset;
        }
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            if (body == null) transform.position = value;
            else world!.Teleport(this, value, rotation);
        }
    }

    /// <summary>The rotation as the body has it. Setting it teleports body and transform.</summary>
    public Quaternion rotation
    {
        get => body != null ? PhysicsMath.ToQ(body.Orientation) : transform.rotation;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            if (body == null) transform.rotation = value;
            else world!.Teleport(this, position, value.normalized);
        }
    }

    /// <summary>
    /// Teleports body and transform to both at once: one move of the body in the broad phase where
    /// setting <see cref="position"/> and then <see cref="rotation"/> makes two.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!PhysicsMath.IsFinite(position) || !PhysicsMath.IsFinite(rotation)) return;
        if (body == null) transform.SetPositionAndRotation(position, rotation);
        else world!.Teleport(this, position, rotation.normalized);
    }

    internal Vector3 storedVelocity => _velocity;

    internal Vector3 storedAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => PhysicsWorld.current.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    // ---- forces ---------------------------------------------------------------------------

    /// <summary>Pushes the body through its centre of mass. Kinematic and disabled bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force)) return;
        var b = body!;
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                hasPendingForce = true;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                hasPendingForce = true;
                break;
            case ForceMode.Impulse:
                b.ApplyImpulse(PhysicsMath.ToJ(force));
                break;
            case ForceMode.VelocityChange:
                b.Velocity += PhysicsMath.ToJ(force);
                b.SetActivationState(true);
                break;
        }
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force) || !PhysicsMath.IsFinite(position)) return;
        var b = body!;
        world!.RefreshCompound(this);
        // Acceleration and velocity change at a point are the force and impulse that give them through the centre.
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange) force *= b.Mass;
        if (mode == ForceMode.Force || mode == ForceMode.Acceleration)
        {
            pendingForce += force;
            pendingTorque += Vector3.Cross(position - PhysicsMath.ToV(b.Position), force);
            hasPendingForce = true;
        }
        else
        {
            b.ApplyImpulse(PhysicsMath.ToJ(force), PhysicsMath.ToJ(position));
        }
    }

    /// <summary>Turns the body about a world axis (the vector's direction) by the vector's length.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(torque)) return;
        var b = body!;
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                hasPendingForce = true;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                hasPendingForce = true;
                break;
            case ForceMode.Impulse:
                b.AngularVelocity += JVector.Transform(PhysicsMath.ToJ(torque), b.Data.InverseInertiaWorld);
                b.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                b.AngularVelocity += PhysicsMath.ToJ(torque);
                b.SetActivationState(true);
                break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes the body away from it, at the point of
    /// its solid colliders nearest to the blast, with <paramref name="explosionForce"/> falling off
    /// linearly to zero at <paramref name="explosionRadius"/> (nothing at or beyond it).
    /// <paramref name="upwardsModifier"/> lowers the apparent centre by that many metres, so the push
    /// also lifts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (body == null || _isKinematic || !(explosionRadius > 0f) || !float.IsFinite(explosionForce)
            || !PhysicsMath.IsFinite(explosionPosition) || !float.IsFinite(upwardsModifier)) return;
        var centre = worldCenterOfMass;
        var nearest = centre;
        float best = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            if (c.isTrigger) continue;
            var p = c.ClosestPoint(explosionPosition);
            float d = (p - explosionPosition).sqrMagnitude;
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        float distance = float.IsPositiveInfinity(best) ? (centre - explosionPosition).magnitude : MathF.Sqrt(best);
        if (distance >= explosionRadius) return;

        var apparent = explosionPosition - Vector3.up * upwardsModifier;
        var direction = nearest - apparent;
        // A blast inside the body pushes from the blast towards the centre of mass.
        if (direction.sqrMagnitude < 1e-8f) direction = centre - apparent;
        if (direction.sqrMagnitude < 1e-8f) direction = Vector3.up;
        AddForceAtPosition(direction.normalized * (explosionForce * (1f - distance / explosionRadius)), nearest, mode);
    }

    private bool CanPush(Vector3 v) => body != null && !_isKinematic && PhysicsMath.IsFinite(v);

    // ---- kinematic moves, sleep -------------------------------------------------------------

    /// <summary>
    /// Kinematic: moves the body to the position during the next step, pushing what is in the way;
    /// the transform follows after the step. Dynamic: teleports.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsMath.IsFinite(position)) return;
        if (body == null || !_isKinematic)
        {
            this.position = position;
            return;
        }
        movePosition = position;
        hasMovePosition = true;
        if (parked) world!.QueueParkCheck(this);
    }

    /// <summary>As <see cref="MovePosition"/>, for the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsMath.IsFinite(rotation)) return;
        if (body == null || !_isKinematic)
        {
            this.rotation = rotation;
            return;
        }
        moveRotation = rotation.normalized;
        hasMoveRotation = true;
        if (parked) world!.QueueParkCheck(this);
    }

    /// <summary>Puts the body to sleep at the start of the next step (it wakes when something hits it).</summary>
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>True while the simulation has put the body to rest (after about a second below 0.3 m/s).</summary>
    public bool IsSleeping() => body != null && !body.IsActive;
}
