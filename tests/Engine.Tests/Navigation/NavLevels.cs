using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Small levels built from floors and walls, and measures over them.</summary>
internal static class NavLevels
{
    /// <summary>A square floor slab whose top is at <paramref name="top"/>.</summary>
    public static NavMeshBuildSource Floor(float size, float top = 0f) =>
        NavMeshBuildSource.Ground(new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>An obstacle standing on the floor over the given x and z ranges.</summary>
    public static NavMeshBuildSource Wall(float minX, float maxX, float minZ, float maxZ, float height = 2f) =>
        NavMeshBuildSource.Obstacle(new Vector3(0.5f * (minX + maxX), 0.5f * height, 0.5f * (minZ + maxZ)),
            new Vector3(maxX - minX, height, maxZ - minZ));

    /// <summary>Four walls 0.5 thick around the square of half size <paramref name="half"/> at the origin.</summary>
    public static NavMeshBuildSource[] Ring(float half) => new[]
    {
        Wall(-half - 0.5f, half + 0.5f, half, half + 0.5f),
        Wall(-half - 0.5f, half + 0.5f, -half - 0.5f, -half),
        Wall(half, half + 0.5f, -half, half),
        Wall(-half - 0.5f, -half, -half, half),
    };

    /// <summary>Horizontal distance from a point to an axis-aligned rectangle (0 inside).</summary>
    public static float DistanceToRect(Vector3 p, float minX, float maxX, float minZ, float maxZ)
    {
        float dx = MathF.Max(0f, MathF.Max(minX - p.x, p.x - maxX));
        float dz = MathF.Max(0f, MathF.Max(minZ - p.z, p.z - maxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float Length(IReadOnlyList<Vector3> points)
    {
        float length = 0f;
        for (int i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }

    public static NavMeshAgent Agent(Vector3 position)
    {
        var go = new GameObject("agent");
        go.transform.position = position;
        return go.AddComponent<NavMeshAgent>();
    }
}
