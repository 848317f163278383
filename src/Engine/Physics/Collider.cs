using System;
using Engine.Content;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Base of the shapes that ray casts, overlaps and contacts find. A collider is in the physics
/// world while it is enabled on an active object. It belongs to the body of the nearest enabled
/// <see cref="Rigidbody"/> at or above it; without one it is static, and one whose transform moves
/// is carried along (kinematically, so it pushes what it meets). Sizes scale with the transform.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Sizes at or below zero, or not finite, become this (metres).</summary>
    internal const float MinSize = 1e-3f;

    [SerializeField] private bool _isTrigger;

    /// <summary>The world this collider is registered with while enabled.</summary>
    internal PhysicsWorld? world;
    /// <summary>The shape in the world, while attached to a body.</summary>
    internal ColliderShape? shape;
    /// <summary>The rigidbody whose body holds the shape; null when the collider has a body of its own.</summary>
    internal Rigidbody? owner;
    /// <summary>The collider's own static (or, once moved, kinematic) body.</summary>
    internal RigidBody? ownBody;
    /// <summary>Order of first registration, which orders overlap results.</summary>
    internal int serial;
    /// <summary>Transform chain stamp at the last sync (to the root, or to the owner's transform).</summary>
    internal int stamp;
    internal int staticSlot = -1;
    internal bool pendingAttach;
    internal bool geometryDirty;
    /// <summary>Its own body has been moved once, so it is kinematic and driven towards its transform.</summary>
    internal bool mover;
    internal bool hasTarget;
    internal JVector targetPosition;
    internal JQuaternion targetRotation;
    internal Vector3 builtScale;
    private bool warnedSize;

    private protected Collider() { }

    /// <summary>A trigger is found by queries but takes no contact response and raises no contact callbacks.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            world?.OnTriggerChanged(this);
        }
    }

    /// <summary>The nearest enabled rigidbody at or above this collider, whose body carries it; null for static colliders.</summary>
    public Rigidbody? attachedRigidbody => shape != null ? owner : PhysicsWorld.FindOwner(transform);

    /// <summary>The world-space box around the collider, from its transform now.</summary>
    public Bounds bounds => ComputeBounds();

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => ClosestPointWorld(position);

    protected internal override void OnEnable() => PhysicsWorld.current.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    // ---- geometry, implemented by the concrete shapes ------------------------------------

    /// <summary>The shape's centre in the transform's local space.</summary>
    internal abstract Vector3 localCenter { get; }

    /// <summary>Turns the primitive's own axis (Jitter capsules run along y) onto the collider's.</summary>
    internal virtual Quaternion shapeRotation => Quaternion.identity;

    internal abstract RigidBodyShape CreateInner(Vector3 scale);

    internal abstract void ResizeInner(RigidBodyShape inner, Vector3 scale);

    internal abstract Bounds ComputeBounds();

    internal abstract Vector3 ClosestPointWorld(Vector3 position);

    /// <summary>Size or centre changed: the world rebuilds the shape at its next sync.</summary>
    private protected void GeometryChanged() => world?.OnGeometryChanged(this);

    /// <summary>
    /// A length scaled by the transform, clamped to <see cref="MinSize"/>. Negative or non-finite
    /// lengths are mistakes: they are logged once per collider rather than crashing the step.
    /// </summary>
    private protected float Dimension(float length, float scale, string what)
    {
        if (!float.IsFinite(length) || length < 0f)
        {
            WarnSize(what, length);
            return MinSize;
        }
        float v = length * MathF.Abs(scale);
        return float.IsFinite(v) && v > MinSize ? v : MinSize;
    }

    private protected Vector3 SaneCenter(Vector3 center)
    {
        if (PhysicsMath.IsFinite(center)) return center;
        WarnSize("center", float.NaN);
        return Vector3.zero;
    }

    private void WarnSize(string what, float value)
    {
        if (warnedSize) return;
        warnedSize = true;
        Log.Warning($"{GetType().Name} on '{gameObject.name}' has {what} {value}; using {MinSize} m instead");
    }

    /// <summary>The larger of two scale factors, by size.</summary>
    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
