using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// The walkable mesh of the running game: baked from plain level geometry, then queried for
/// nearest points, paths and straight walks. There is one walkable area (bit 0 of an area mask).
/// Queries allocate nothing beyond growing the caller's corner list.
/// </summary>
public static class NavMesh
{
    /// <summary>Area mask that takes every area.</summary>
    public const int AllAreas = -1;

    private const int kWalkableArea = 1;

    /// <summary>
    /// Replaces the active mesh with one baked from <paramref name="sources"/>. Without a walkable
    /// source, or when obstacles leave no cell walkable, the runtime is left without a mesh; the
    /// result says whether there is one. Agents move onto the new mesh on their next update.
    /// </summary>
    public static bool Bake(IReadOnlyList<NavMeshBuildSource> sources, NavMeshBuildSettings settings)
    {
        var grid = NavGridBaker.Build(sources, settings);
        var module = NavMeshModule.Get();
        module.grid = grid;
        module.version++;
        return grid != null;
    }

    /// <summary>Bakes with the default settings.</summary>
    public static bool Bake(IReadOnlyList<NavMeshBuildSource> sources) => Bake(sources, new NavMeshBuildSettings());

    /// <summary>Removes the active mesh; agents lose their paths.</summary>
    public static void Clear()
    {
        var module = GameWorld.Current.GetModule<NavMeshModule>();
        if (module == null || module.grid == null) return;
        module.grid = null;
        module.version++;
    }

    /// <summary>Whether the current runtime has a mesh.</summary>
    public static bool hasMesh => NavMeshModule.Active != null;

    /// <summary>
    /// The walkable point nearest to <paramref name="sourcePosition"/> (measured in 3D) within
    /// <paramref name="maxDistance"/>. False, with hit.hit false, when there is none.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var grid = NavMeshModule.Active;
        if (grid == null || (areaMask & kWalkableArea) == 0) return false;
        if (!grid.Sample(sourcePosition, maxDistance, out Vector3 point, out float distance, out _)) return false;
        hit = new NavMeshHit { position = point, normal = Vector3.up, distance = distance, mask = kWalkableArea, hit = true };
        return true;
    }

    /// <summary>
    /// Writes the corners of a walk from <paramref name="source"/> to <paramref name="target"/> into
    /// <paramref name="corners"/> (cleared first): the start and end points and the turns between, at
    /// surface height. Both ends are first moved to the nearest mesh point within the baked agent
    /// height. When the target cannot be reached the path ends at the reachable point closest to it
    /// and still counts as found. False, with no corners, when there is no mesh or the source is off it.
    /// </summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, List<Vector3> corners) =>
        CalculatePath(source, target, corners, out _);

    /// <summary>As <see cref="CalculatePath(Vector3, Vector3, List{Vector3})"/>, saying whether the path is partial.</summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, List<Vector3> corners, out NavMeshPathStatus status)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
        var grid = NavMeshModule.Active;
        return grid != null && FindPath(grid, source, target, corners, out status);
    }

    internal static bool FindPath(NavGrid grid, Vector3 source, Vector3 target, List<Vector3> corners, out NavMeshPathStatus status)
    {
        corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
        float snap = grid.agentHeight;
        if (!grid.Sample(source, snap, out Vector3 from, out _, out int start)) return false;
        int startRegion = grid.region[start];
        int goal;
        Vector3 to;
        if (grid.Sample(target, snap, out Vector3 near, out _, out int nearCell) && grid.region[nearCell] == startRegion)
        {
            goal = nearCell;
            to = near;
            status = NavMeshPathStatus.PathComplete;
        }
        else
        {
            goal = grid.ClosestInRegion(startRegion, target, out to);
            status = NavMeshPathStatus.PathPartial;
        }
        if (!grid.pathfinder.FindPath(start, goal, from, to, corners))
        {
            status = NavMeshPathStatus.PathInvalid;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="sourcePosition"/> (which must be on the mesh) towards
    /// <paramref name="targetPosition"/> over walkable cells. True when something stops it: then
    /// hit.position is where, and hit.normal points back from the edge. False when the line reaches the target.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask = AllAreas)
    {
        hit = default;
        var grid = NavMeshModule.Active;
        if (grid == null || (areaMask & kWalkableArea) == 0 || !grid.IsWalkable(grid.CellAt(sourcePosition.x, sourcePosition.z)))
        {
            hit.position = sourcePosition;
            hit.hit = true;
            return true;
        }
        bool stopped = grid.Raycast(sourcePosition, targetPosition, out float fraction, out int refused);
        // Stop a hair short of the edge, so the point still maps to the last walkable cell.
        float t = stopped ? MathF.Max(0f, fraction - 1e-4f) : 1f;
        float x = sourcePosition.x + (targetPosition.x - sourcePosition.x) * t;
        float z = sourcePosition.z + (targetPosition.z - sourcePosition.z) * t;
        float y = grid.TryGetHeight(x, z, out float surface) ? surface : sourcePosition.y;
        hit.position = new Vector3(x, y, z);
        hit.distance = Vector3.Distance(sourcePosition, hit.position);
        hit.mask = kWalkableArea;
        hit.hit = stopped;
        hit.normal = refused >= 0 ? new Vector3(-NavGrid.stepX[refused], 0f, -NavGrid.stepZ[refused]) : Vector3.zero;
        return stopped;
    }
}
