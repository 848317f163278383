using Engine.Core;

namespace Engine.Navigation;

/// <summary>The result of a mesh query: where it found the mesh (sampling) or where the line left it (ray cast).</summary>
public struct NavMeshHit
{
    /// <summary>The point on the mesh, at the walkable surface height.</summary>
    public Vector3 position;

    /// <summary>Up for a sampled point; for a ray cast, the horizontal direction back from the edge the line met.</summary>
    public Vector3 normal;

    /// <summary>From the query point to <see cref="position"/>.</summary>
    public float distance;

    /// <summary>The area bits of the point: 1 (the walkable area) when found, 0 when not.</summary>
    public int mask;

    /// <summary>Sampling: a point was found. Ray cast: the line was stopped before its end.</summary>
    public bool hit;
}
