/*
 * Turns a radius, height and axis choice into a Jitter capsule and answers bounds and
 * closest-point queries for it. Axis checks the direction, and Scaled works out the radius and
 * straight length that CreateInner and ResizeInner give to the shape. Segment places those
 * measures in the world, from the transform's current pose, for ComputeBounds and
 * ClosestPointWorld.
 */
using System;
using Engine.Content;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: a segment along the local axis <see cref="direction"/>
/// (0 = x, 1 = y, 2 = z) swept by a sphere of <see cref="radius"/>. <see cref="height"/> is the
/// whole length including both caps; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;
    /// <summary>
    /// Not reset by the direction setter, so a collider logs one bad direction and stays silent
    /// about later ones.
    /// </summary>
    private bool warnedDirection;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            GeometryChanged();
        }
    }

    /// <summary>The local axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            _direction = value;
            GeometryChanged();
        }
    }

    internal override Vector3 localCenter => SaneCenter(_center);

    private int Axis()
    {
        // The unsigned cast turns negatives into huge numbers, so one comparison rejects both -1
        // and 3.
        if ((uint)_direction <= 2) return _direction;
        if (!warnedDirection)
        {
            warnedDirection = true;
            Log.Warning($"CapsuleCollider on '{gameObject.name}' has direction {_direction}; using 1 (y)");
        }
        return 1;
    }

    internal override Quaternion shapeRotation => Axis() switch
    {
        0 => Quaternion.FromToRotation(Vector3.up, Vector3.right),
        2 => Quaternion.FromToRotation(Vector3.up, Vector3.forward),
        _ => Quaternion.identity,
    };

    /// <summary>Scaled radius and the length of the straight part between the caps.</summary>
    private (float radius, float length) Scaled(Vector3 scale)
    {
        int axis = Axis();
        float along = axis == 0 ? scale.x : axis == 1 ? scale.y : scale.z;
        // The cross-section has to stay round, so the larger of the two sideways scales sets the
        // radius. With the default sizes and scale (1, 2, 3), r is 1.5, h is 4 and the straight
        // part is 1.
        float across = axis == 0 ? MaxAbs(scale.y, scale.z) : axis == 1 ? MaxAbs(scale.x, scale.z) : MaxAbs(scale.x, scale.y);
        float r = Dimension(_radius, across, "radius");
        float h = Dimension(_height, along, "height");
        return (r, MathF.Max(0f, h - 2f * r));
    }

    internal override RigidBodyShape CreateInner(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return new CapsuleShape(r, length);
    }

    internal override void ResizeInner(RigidBodyShape inner, Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        var capsule = (CapsuleShape)inner;
        capsule.Radius = r;
        capsule.Length = length;
    }

    /// <summary>World ends of the segment and the radius.</summary>
    private (Vector3 a, Vector3 b, float r) Segment()
    {
        var t = transform;
        var (r, length) = Scaled(t.lossyScale);
        var centre = t.TransformPoint(localCenter);
        var axis = t.rotation * (shapeRotation * Vector3.up);
        var half = axis * (length * 0.5f);
        return (centre - half, centre + half, r);
    }

    internal override Bounds ComputeBounds()
    {
        var (a, b, r) = Segment();
        var bounds = new Bounds();
        // A box around the two end spheres also holds the swept part between them.
        bounds.SetMinMax(Vector3.Min(a, b) - new Vector3(r, r, r), Vector3.Max(a, b) + new Vector3(r, r, r));
        return bounds;
    }

    internal override Vector3 ClosestPointWorld(Vector3 position)
    {
        var (a, b, r) = Segment();
        var ab = b - a;
        float lengthSqr = ab.sqrMagnitude;
        // Projects the position onto the segment as a fraction from a to b. When the capsule is a
        // sphere, a equals b, and the check avoids dividing by zero.
        float t = lengthSqr > 0f ? Math.Clamp(Vector3.Dot(position - a, ab) / lengthSqr, 0f, 1f) : 0f;
        var onAxis = a + ab * t;
        var offset = position - onAxis;
        float d = offset.magnitude;
        // Since r is at least MinSize, a position on the axis (d = 0) returns here without
        // reaching the division. Outside, with r 0.5 and d 2, the offset shrinks to a quarter and
        // ends on the surface.
        return d <= r ? position : onAxis + offset * (r / d);
    }
}
