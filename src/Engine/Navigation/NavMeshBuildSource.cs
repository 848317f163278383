using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// One piece of level geometry for the bake: an oriented solid in world space that is either
/// walkable ground (agents stand on its top) or an obstacle (it blocks the cells whose clearance it
/// enters). Plain data, so that the level can describe itself without any physics.
/// </summary>
public struct NavMeshBuildSource
{
    /// <summary>World position of the solid's centre.</summary>
    public Vector3 center;

    /// <summary>Full extents along the solid's own axes (see <see cref="NavMeshBuildSourceShape"/> for round shapes).</summary>
    public Vector3 size;

    /// <summary>World rotation. The all-zero default counts as no rotation.</summary>
    public Quaternion rotation;

    public NavMeshBuildSourceShape shape;

    /// <summary>True: its top surface is ground. False: it is an obstacle.</summary>
    public bool walkable;

    public NavMeshBuildSource(Vector3 center, Vector3 size, Quaternion rotation, bool walkable,
        NavMeshBuildSourceShape shape = NavMeshBuildSourceShape.Box)
    {
        this.center = center;
        this.size = size;
        this.rotation = rotation;
        this.walkable = walkable;
        this.shape = shape;
    }

    /// <summary>The opposite of <see cref="walkable"/>.</summary>
    public bool obstacle
    {
        readonly get => !walkable;
        set => walkable = !value;
    }

    /// <summary>An unrotated walkable box.</summary>
    public static NavMeshBuildSource Ground(Vector3 center, Vector3 size) => new(center, size, Quaternion.identity, true);

    /// <summary>A rotated walkable box (a ramp, a tilted slab).</summary>
    public static NavMeshBuildSource Ground(Vector3 center, Vector3 size, Quaternion rotation) => new(center, size, rotation, true);

    /// <summary>An unrotated obstacle box.</summary>
    public static NavMeshBuildSource Obstacle(Vector3 center, Vector3 size) => new(center, size, Quaternion.identity, false);

    /// <summary>A rotated obstacle box.</summary>
    public static NavMeshBuildSource Obstacle(Vector3 center, Vector3 size, Quaternion rotation) => new(center, size, rotation, false);

    /// <summary>An upright obstacle cylinder (a pillar, a barrel) of the given radius and height.</summary>
    public static NavMeshBuildSource Pillar(Vector3 center, float radius, float height) =>
        new(center, new Vector3(2f * radius, height, 2f * radius), Quaternion.identity, false, NavMeshBuildSourceShape.Cylinder);
}
