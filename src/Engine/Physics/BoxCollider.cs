/*
 * Turns a centre and size into a Jitter box and answers bounds and closest-point queries for it.
 * The setters store raw values and report the change through GeometryChanged; bad values are dealt
 * with only when read, in SaneCenter and ScaledSize. Shape creation, resizing and both queries
 * size the box through ScaledSize, so they follow the same rule.
 */
using System;
using Engine.Content;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the transform's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.one;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>Full size along the local axes, before the transform's scale.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    internal override Vector3 localCenter => SaneCenter(_center);

    /// <summary>
    /// Each side is at least MinSize and ignores the sign of the scale: size 2 at scale -3 gives 6,
    /// size 0 gives 0.001.
    /// </summary>
    private Vector3 ScaledSize(Vector3 scale) => new(
        Dimension(_size.x, scale.x, "size.x"),
        Dimension(_size.y, scale.y, "size.y"),
        Dimension(_size.z, scale.z, "size.z"));

    internal override RigidBodyShape CreateInner(Vector3 scale) => new BoxShape(PhysicsMath.ToJ(ScaledSize(scale)));

    /// <summary>
    /// The inner shape must be a BoxShape, as CreateInner makes; another type fails the cast.
    /// </summary>
    internal override void ResizeInner(RigidBodyShape inner, Vector3 scale) =>
        ((BoxShape)inner).Size = PhysicsMath.ToJ(ScaledSize(scale));

    internal override Bounds ComputeBounds()
    {
        var t = transform;
        var half = ScaledSize(t.lossyScale) * 0.5f;
        var rotation = t.rotation;
        // The world half size is the sum of the rotated half axes, each taken by size.
        var extents = PhysicsMath.Abs(rotation * new Vector3(half.x, 0f, 0f))
            + PhysicsMath.Abs(rotation * new Vector3(0f, half.y, 0f))
            + PhysicsMath.Abs(rotation * new Vector3(0f, 0f, half.z));
        return new Bounds(t.TransformPoint(localCenter), extents * 2f);
    }

    internal override Vector3 ClosestPointWorld(Vector3 position)
    {
        var t = transform;
        var half = ScaledSize(t.lossyScale) * 0.5f;
        var rotation = t.rotation;
        var centre = t.TransformPoint(localCenter);
        // Undoes only the rotation, because half already includes the scale. MinSize keeps each
        // half positive, so Clamp's lower limit stays below its upper one.
        var local = Quaternion.Inverse(rotation) * (position - centre);
        var clamped = new Vector3(
            Math.Clamp(local.x, -half.x, half.x),
            Math.Clamp(local.y, -half.y, half.y),
            Math.Clamp(local.z, -half.z, half.z));
        return centre + rotation * clamped;
    }
}
