/*
 * Supplies the sphere version of the collider's shape hooks: the simulation shape, the world
 * bounds and the nearest-point query all take their radius from one scaling helper, so they agree
 * under non-uniform scale.
 */
using Engine.Content;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        // Stored as given, even when unusable; localCenter passes it through SaneCenter on each
        // read.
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

    internal override Vector3 localCenter => SaneCenter(_center);

    private float ScaledRadius(Vector3 scale) => Dimension(_radius, MaxAbs(MaxAbs(scale.x, scale.y), scale.z), "radius");

    internal override RigidBodyShape CreateInner(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    /// <summary>
    /// The cast relies on inner being the SphereShape that CreateInner made; it is resized in
    /// place, not replaced.
    /// </summary>
    internal override void ResizeInner(RigidBodyShape inner, Vector3 scale) => ((SphereShape)inner).Radius = ScaledRadius(scale);

    internal override Bounds ComputeBounds()
    {
        var t = transform;
        float r = ScaledRadius(t.lossyScale);
        return new Bounds(t.TransformPoint(localCenter), new Vector3(2f * r, 2f * r, 2f * r));
    }

    internal override Vector3 ClosestPointWorld(Vector3 position)
    {
        var t = transform;
        float r = ScaledRadius(t.lossyScale);
        var centre = t.TransformPoint(localCenter);
        var offset = position - centre;
        float d = offset.magnitude;
        // A point inside or on the surface is returned unchanged, which also keeps a zero d out of
        // the division. Outside, with r 2 and d 5, the offset shrinks to 0.4 of its length.
        return d <= r ? position : centre + offset * (r / d);
    }
}
