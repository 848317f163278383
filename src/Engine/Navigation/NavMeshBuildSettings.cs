using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// How a level is turned into a walkable grid. A class so that a fresh one always carries the
/// defaults; <see cref="NavMesh.Bake(System.Collections.Generic.IReadOnlyList{NavMeshBuildSource}, NavMeshBuildSettings)"/>
/// copies the values, so changing them later does not touch a baked mesh.
/// </summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Width of a square grid cell in world units. Smaller cells follow walls more closely and cost more.</summary>
    public float cellSize = 0.5f;

    /// <summary>
    /// Cells whose centre lies closer than this (horizontally) to an obstacle are not walkable. The bake
    /// never uses less than 0.71 cell sizes, so that a wall thinner than a cell still closes the grid.
    /// </summary>
    public float agentRadius = 0.5f;

    /// <summary>Clearance an agent needs above the surface: an obstacle in that span blocks the cell.</summary>
    public float agentHeight = 2f;

    /// <summary>Largest height difference between neighbouring cells that an agent walks over.</summary>
    public float maxSlopeStep = 0.5f;

    /// <summary>
    /// Centre of the baked area. Only x and z count: the grid covers every height. Used when
    /// <see cref="boundsSize"/> has positive x and z; otherwise the area is that of the walkable sources.
    /// </summary>
    public Vector3 boundsCenter;

    /// <summary>Size of the baked area; zero (the default) derives it from the walkable sources.</summary>
    public Vector3 boundsSize;
}
