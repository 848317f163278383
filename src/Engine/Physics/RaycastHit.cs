using Engine.Core;

namespace Engine.Physics;

/// <summary>The nearest hit of a ray cast. A default value (no hit) has a null collider.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? _collider;

    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        _collider = collider;
        rigidbody = collider.owner;
    }

    /// <summary>Where the ray meets the surface, in world space.</summary>
    public Vector3 point { get; }

    /// <summary>Unit surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 normal { get; }

    /// <summary>From the ray's origin to the point, in world units.</summary>
    public float distance { get; }

    public Collider collider => _collider!;

    /// <summary>The rigidbody carrying the collider; null for static colliders.</summary>
    public Rigidbody? rigidbody { get; }

    /// <summary>The rigidbody's transform, or the collider's when it has none (use collider for the part hit).</summary>
    public Transform transform => rigidbody != null ? rigidbody.transform : collider.transform;

    /// <summary>The object of <see cref="transform"/>.</summary>
    public GameObject gameObject => transform.gameObject;
}
