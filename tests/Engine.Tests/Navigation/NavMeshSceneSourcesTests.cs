/*
 * Runs a scene of box colliders through NavMeshSceneSources and checks both the sources it
 * collects and the mesh it bakes. The one test builds its level with Box, looks at the collected
 * list first, then bakes from the same two layer masks and asks NavMesh for a path. The headless
 * host has to exist before objects are made and is disposed after the test.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Navigation;

public sealed class NavMeshSceneSourcesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private const int GroundLayer = 8, ObstacleLayer = 10;

    public void Dispose() => host.Dispose();

    private static GameObject Box(string name, Vector3 position, Vector3 size, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void An_agent_walks_around_a_wall_baked_from_the_scene_colliders()
    {
        // A box 1 high centred at y -0.5 has its top at y 0, the height of both path ends.
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), GroundLayer);
        Box("wall", new Vector3(0, 1, 0), new Vector3(12, 2, 1), ObstacleLayer);
        var loose = Box("crate", new Vector3(5, 0.5f, 5), new Vector3(1, 1, 1), ObstacleLayer);
        loose.AddComponent<Rigidbody>();
        var trigger = Box("zone", new Vector3(-5, 1, 5), new Vector3(3, 2, 3), ObstacleLayer);
        trigger.GetComponent<BoxCollider>()!.isTrigger = true;

        var sources = new List<NavMeshBuildSource>();
        NavMeshSceneSources.Collect(1 << GroundLayer, 1 << ObstacleLayer, sources);
        Assert.Equal(2, sources.Count); // the loose crate and the trigger are not level geometry
        // The list order matters here: ground comes before obstacles.
        Assert.True(sources[0].walkable);
        Assert.True(sources[1].obstacle);

        Assert.True(NavMeshSceneSources.BakeFromScene(1 << GroundLayer, 1 << ObstacleLayer));
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), corners));
        Assert.True(corners.Count >= 3, "the path bends around the wall");
        // The wall is 12 by 1 about the origin, hence the half extents 6 and 0.5.
        foreach (var c in corners) Assert.False(MathF.Abs(c.x) < 6f && MathF.Abs(c.z) < 0.5f, $"corner {c} inside the wall");
    }
}
