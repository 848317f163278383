/*
 * Checks baking, position sampling, ray casts and path finding on small levels built in code. A
 * typical test bakes a few sources through NavMesh.Bake, which makes the result the active mesh,
 * then queries it and compares the answer with hand-worked geometry or a slower exhaustive search.
 * Tests that look beneath the public calls take the grid from NavMeshModule.Active after the bake
 * and read its cells, links and pathfinder. Step and Dijkstra supply reference costs for cell
 * paths, while CellPathLength supplies the unsmoothed length that a pulled path must beat.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Xunit;
using static Engine.Tests.Navigation.NavLevels;

namespace Engine.Tests.Navigation;

public sealed class NavMeshTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a mesh baked in one case is
    /// not carried into the next.
    /// </summary>
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Refilled by each path query, and left empty when there is no path. A test must read what it
    /// needs before it asks for another path.
    /// </summary>
    private readonly List<Vector3> corners = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Expected distances are straight lines in 3D to the floor's nearest point. From (5.6, 0.6, 0)
    /// that is (5, 0, 0), so sqrt(0.6² + 0.6²) = 0.849. From (-9, 0, -9) it is the floor's corner,
    /// sqrt(4² + 4²) = 5.657, still within 6. The point at x 6.5 is 1.5 away and misses a limit of
    /// 1. An area mask of 0 admits no area, so it misses even right above the floor.
    /// </summary>
    [Theory]
    // point, search distance, area mask, expected distance (-1: no hit); the floor's top spans x and z in [-5, 5] at y 0
    [InlineData(0f, 0.5f, 0f, 1f, NavMesh.AllAreas, 0.5f)]
    [InlineData(1.3f, -0.9f, 2.2f, 1f, NavMesh.AllAreas, 0.9f)]
    [InlineData(5.8f, 0f, 0f, 1f, NavMesh.AllAreas, 0.8f)]
    [InlineData(5.6f, 0.6f, 0f, 1f, NavMesh.AllAreas, 0.849f)]
    [InlineData(6.5f, 0f, 0f, 1f, NavMesh.AllAreas, -1f)]
    [InlineData(0f, 1.5f, 0f, 1f, NavMesh.AllAreas, -1f)]
    [InlineData(-9f, 0f, -9f, 6f, NavMesh.AllAreas, 5.657f)]
    [InlineData(0f, 0.5f, 0f, 1f, 0, -1f)]
    public void Sampling_finds_the_nearest_walkable_point_within_the_distance(float x, float y, float z, float maxDistance, int mask, float expected)
    {
        NavMesh.Bake(new[] { Floor(10f) });
        bool found = NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, maxDistance, mask);

        Assert.Equal(expected >= 0f, found);
        // The flag in the hit must agree with the return value on a miss too.
        Assert.Equal(found, hit.hit);
        if (!found) return;
        Assert.Equal(expected, hit.distance, 0.01f);
        Assert.Equal(0f, hit.position.y, 1e-4f);
        Assert.InRange(hit.position.x, -5f, 5f);
        Assert.InRange(hit.position.z, -5f, 5f);
        // The reported distance must be the one to the reported position, not merely a number
        // close to the expected value.
        Assert.Equal(hit.distance, Vector3.Distance(new Vector3(x, y, z), hit.position), 1e-4f);
    }

    [Fact]
    public void Sampling_agrees_with_a_search_of_every_cell()
    {
        // The last block is walkable ground with its top at 0.75 + 0.75 = 1.5, so the nearest cell
        // may lie on another level than the floor.
        var sources = new List<NavMeshBuildSource> { Floor(20f), Wall(-3f, 3f, 1f, 1.5f), NavMeshBuildSource.Pillar(new Vector3(5f, 1f, -5f), 1.3f, 2f),
            NavMeshBuildSource.Ground(new Vector3(-5f, 0.75f, -5f), new Vector3(3f, 1.5f, 3f)) };
        sources.AddRange(Ring(2f));
        NavMesh.Bake(sources);
        var grid = NavMeshModule.Active!;
        // A fixed seed repeats the same queries on every run, so a failure can be reproduced.
        var random = new System.Random(5);
        for (int n = 0; n < 300; n++)
        {
            // The floor reaches 10 from the middle and the points 12, so some fall beside it, and
            // heights from -1 to 3 put some below or above the surfaces.
            var p = new Vector3(-12f + 24f * random.NextSingle(), -1f + 4f * random.NextSingle(), -12f + 24f * random.NextSingle());
            float maxDistance = 4f * random.NextSingle();
            // Stays infinite if no cell is walkable, which no search distance can satisfy.
            float nearest = float.PositiveInfinity;
            for (int c = 0; c < grid.cellCount; c++)
                if (grid.IsWalkable(c)) nearest = MathF.Min(nearest, Vector3.Distance(p, grid.ClosestPointInCell(c, p)));

            bool found = NavMesh.SamplePosition(p, out var hit, maxDistance);

            // The comparison <= binds tighter than ==, so this reads as found == (nearest <=
            // maxDistance): a hit exactly when the full search has one in range.
            Assert.True(found == nearest <= maxDistance, $"{p} within {maxDistance}: found {found}, nearest {nearest}");
            if (found) Assert.Equal(nearest, hit.distance, 1e-4f);
        }
    }

    [Theory]
    // A diagonal wall thinner than a cell covers cells that touch only at their corners.
    [InlineData(0f)]
    [InlineData(45f)]
    public void A_wall_thinner_than_a_cell_still_blocks_a_thin_agent(float yaw)
    {
        var rotation = Quaternion.Euler(0f, yaw, 0f);
        NavMesh.Bake(new[] { Floor(24f), NavMeshBuildSource.Obstacle(new Vector3(0f, 1f, 0f), new Vector3(8f, 2f, 0.1f), rotation) },
            new NavMeshBuildSettings { agentRadius = 0.1f });

        Assert.True(NavMesh.CalculatePath(new Vector3(1f, 0f, -6f), new Vector3(-1f, 0f, 6f), corners, out var status));

        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        // Turning the corners back by the wall's yaw puts the wall on the line z = 0 with x from
        // -4 to 4, so one test serves both angles.
        var inverse = Quaternion.Inverse(rotation);
        for (int i = 1; i < corners.Count; i++)
        {
            Vector3 a = inverse * corners[i - 1], b = inverse * corners[i];
            // Corners on the same side of the wall's line cannot cross it between them. Different
            // signs also mean that b.z - a.z is not zero, which the division below relies on.
            if (MathF.Sign(a.z) == MathF.Sign(b.z)) continue;
            // Where the leg meets z = 0, by linear interpolation. From (4.4, -1) to (4.6, 1) it is
            // 4.4 + 0.2 · 1 / 2 = 4.5, past the wall's end at 4.
            float crossX = a.x + (b.x - a.x) * (0f - a.z) / (b.z - a.z);
            Assert.True(MathF.Abs(crossX) > 4f, $"crosses the wall {crossX} from its middle");
        }
    }

    [Fact]
    public void A_path_around_a_wall_is_pulled_taut_into_few_corners()
    {
        NavMesh.Bake(new[] { Floor(24f), Wall(-4f, 4f, -0.25f, 0.25f) });
        var from = new Vector3(0f, 0f, -8f);
        var to = new Vector3(0f, 0f, 8f);

        Assert.True(NavMesh.CalculatePath(from, to, corners, out var status));

        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        Assert.True(from == corners[0] && to == corners[^1], $"ends {corners[0]} and {corners[^1]}");
        // Start and goal plus one or two bends at the wall's end.
        Assert.InRange(corners.Count, 3, 4);

        // The 8-neighbour cell path it was pulled from zigzags. The taut string round the wall's end,
        // kept a radius clear, is 2·sqrt(4.5² + 8²) = 18.36; rounding to cells adds up to half a cell.
        float length = Length(corners);
        float cellPath = CellPathLength(from, to);
        Assert.True(length < cellPath - 0.5f, $"pulled {length}, cell path {cellPath}");
        Assert.InRange(length, 18.3f, 19f);
    }

    /// <summary>
    /// Shared by the yawed wall and its distance function, which must undo the very rotation the
    /// wall was baked with.
    /// </summary>
    private static readonly Quaternion kYaw30 = Quaternion.Euler(0f, 30f, 0f);

    /// <summary>
    /// Each distance function gives the horizontal gap from a point to the obstacle's footprint.
    /// The boulder touches the floor at one point only, but it reaches its full radius of 2 at y 2,
    /// within the agent's height, so it is measured like the pillar. The plank tilted by 12 degrees
    /// covers 4·cos 12° + 0.1·sin 12° = 3.93 to each side, taken as 3.95.
    /// </summary>
    public static TheoryData<string, NavMeshBuildSource, Func<Vector3, float>> Obstacles() => new()
    {
        // an obstacle across the walk from (0, 0, -8) to (0, 0, 8), and the horizontal distance to it
        { "a yawed wall", NavMeshBuildSource.Obstacle(new Vector3(0f, 1f, 0f), new Vector3(8f, 2f, 0.5f), kYaw30),
            p => DistanceToRect(Quaternion.Inverse(kYaw30) * p, -4f, 4f, -0.25f, 0.25f) },
        { "a pillar", NavMeshBuildSource.Pillar(new Vector3(0f, 1.5f, 0f), 2f, 3f),
            p => new Vector3(p.x, 0f, p.z).magnitude - 2f },
        { "a boulder on the floor", new NavMeshBuildSource(new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 4f), Quaternion.identity, false, NavMeshBuildSourceShape.Sphere),
            p => new Vector3(p.x, 0f, p.z).magnitude - 2f },
        { "a plank leant across", NavMeshBuildSource.Obstacle(new Vector3(0f, 1f, 0f), new Vector3(8f, 0.2f, 0.5f), Quaternion.Euler(0f, 0f, 12f)),
            p => DistanceToRect(p, -3.95f, 3.95f, -0.25f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_path_keeps_clear_of_obstacles_of_every_shape(string name, NavMeshBuildSource obstacle, Func<Vector3, float> distance)
    {
        NavMesh.Bake(new[] { Floor(24f), obstacle });

        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), corners, out var status), name);

        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        Assert.InRange(corners.Count, 3, 5);
        // Samples along the legs as well as at the corners, since a leg between two clear corners
        // can still graze an obstacle.
        for (int i = 1; i < corners.Count; i++)
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                Vector3 p = Vector3.Lerp(corners[i - 1], corners[i], t);
                // The radius less what rounding to cells may cost (a quarter cell).
                Assert.True(distance(p) > 0.45f, $"{name}: {distance(p)} from it at {p}");
            }
    }

    [Fact]
    public void Paths_through_a_cluttered_level_keep_an_agent_radius_from_every_wall()
    {
        // Yawed walls at random: corners at every angle, which is where a pulled string grazes.
        var random = new System.Random(11);
        var sources = new List<NavMeshBuildSource> { Floor(40f) };
        // The field called yaw holds the inverse rotation, ready to carry a world point into the
        // wall's own frame.
        var walls = new List<(Vector3 centre, Quaternion yaw, float halfX, float halfZ)>();
        for (int i = 0; i < 24; i++)
        {
            var centre = new Vector3(-17f + 34f * random.NextSingle(), 1f, -17f + 34f * random.NextSingle());
            var yaw = Quaternion.Euler(0f, 180f * random.NextSingle(), 0f);
            // Half extents from 1 to 4 and from 0.2 to 0.7. The obstacle source takes full sizes,
            // hence the doubling below.
            float halfX = 1f + 3f * random.NextSingle(), halfZ = 0.2f + 0.5f * random.NextSingle();
            sources.Add(NavMeshBuildSource.Obstacle(centre, new Vector3(2f * halfX, 2f, 2f * halfZ), yaw));
            walls.Add((centre, Quaternion.Inverse(yaw), halfX, halfZ));
        }
        NavMesh.Bake(sources);
        var grid = NavMeshModule.Active!;

        int legs = 0;
        for (int n = 0; n < 60; n++)
        {
            var from = new Vector3(-19f + 38f * random.NextSingle(), 0f, -19f + 38f * random.NextSingle());
            var to = new Vector3(-19f + 38f * random.NextSingle(), 0f, -19f + 38f * random.NextSingle());
            // A random start may lie off the mesh, and such a pair is skipped. Partial paths are
            // kept, which is why the cell search below runs to the last corner reached and not to
            // the target.
            if (!NavMesh.CalculatePath(from, to, corners)) continue;

            // The cell path under it never cuts a corner past a blocked cell.
            int count = grid.pathfinder.FindCells(grid.CellAt(corners[0].x, corners[0].z), grid.CellAt(corners[^1].x, corners[^1].z));
            for (int k = 1; k < count; k++)
            {
                int a = grid.pathfinder.CellOnPath(k - 1), b = grid.pathfinder.CellOnPath(k);
                // A cell's index is z · width + x, so the remainder gives x and the quotient z.
                // With a width of 100, a step from 205 to 306 has dx 1 and dz 1, and cells 206 and
                // 305 beside it must both be walkable. On a straight step those two are just a and
                // b.
                int dx = b % grid.width - a % grid.width, dz = b / grid.width - a / grid.width;
                Assert.True(grid.IsWalkable(a + dx) && grid.IsWalkable(a + dz * grid.width), "a diagonal step past a blocked cell");
            }
            for (int i = 1; i < corners.Count; i++, legs++)
                for (float t = 0f; t <= 1f; t += 0.01f)
                {
                    Vector3 p = Vector3.Lerp(corners[i - 1], corners[i], t);
                    // The ends may lie anywhere in their cells; from there on the path keeps its distance.
                    if (Vector3.Distance(p, corners[0]) < 0.5f || Vector3.Distance(p, corners[^1]) < 0.5f) continue;
                    foreach (var (centre, inverseYaw, halfX, halfZ) in walls)
                    {
                        // Moves the point into the wall's frame, where the footprint is an upright
                        // rectangle about the origin.
                        float d = DistanceToRect(inverseYaw * (p - centre), -halfX, halfX, -halfZ, halfZ);
                        Assert.True(d > 0.45f, $"{d} from a wall at {p}");
                    }
                }
        }
        // Without this the test would pass if nearly all pairs were skipped.
        Assert.True(legs > 100);
    }

    [Theory]
    // bottom of a beam 0.5 high across the whole floor; whether an agent 2 high gets past (under it, or over it when buried)
    [InlineData(2.2f, true)]
    [InlineData(1.5f, false)]
    [InlineData(0f, false)]
    [InlineData(-0.5f, true)]
    public void Obstacles_block_only_within_the_agent_height(float beamBottom, bool passable)
    {
        // The beam runs from -13 to 13 over a floor that ends at 12, so there is no way round. The
        // wall is moved to put its underside at beamBottom: at 2.2 it leaves more than the agent's
        // height of 2, at 1.5 less. At 0 it stands on the floor as a step of 0.5, and at -0.5 its
        // top is level with the floor.
        NavMesh.Bake(new[] { Floor(24f), Wall(-13f, 13f, -0.5f, 0.5f, 0.5f) with { center = new Vector3(0f, beamBottom + 0.25f, 0f) } });

        // A blocked target still returns true, so only the status tells a complete path from a
        // partial one.
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), corners, out var status));

        Assert.Equal(passable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, status);
        // A beam that does not block must not bend the path: start and goal are its only corners.
        if (passable) Assert.Equal(2, corners.Count);
    }

    [Theory]
    // bottom of a walkable bridge 0.5 thick, across the floor under a roof that leaves no room on it
    [InlineData(2.5f, true)]
    [InlineData(1.5f, false)]
    public void Ground_under_a_covered_bridge_is_walkable_only_below_its_underside(float bridgeBottom, bool passable)
    {
        // The bridge's top is at bridgeBottom + 0.5 and the roof's underside at bridgeBottom + 1,
        // so only 0.5 is free on the bridge and nobody can cross over it. The way left is the
        // floor below, which has 2.5 of headroom in the first case and 1.5 in the second.
        NavMesh.Bake(new[]
        {
            Floor(24f),
            NavMeshBuildSource.Ground(new Vector3(0f, bridgeBottom + 0.25f, 0f), new Vector3(26f, 0.5f, 2f)),
            Wall(-13f, 13f, -1f, 1f, 0.5f) with { center = new Vector3(0f, bridgeBottom + 1.25f, 0f) },
        });

        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), corners, out var status));

        Assert.Equal(passable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, status);
    }

    [Fact]
    public void An_unreachable_target_gives_a_partial_path_to_the_closest_reachable_point()
    {
        var sources = new List<NavMeshBuildSource> { Floor(24f) };
        sources.AddRange(Ring(3f));
        NavMesh.Bake(sources);

        Assert.True(NavMesh.CalculatePath(new Vector3(-9f, 0f, 1f), Vector3.zero, corners, out var status));
        Assert.Equal(NavMeshPathStatus.PathPartial, status);
        Vector3 end = corners[^1];
        // Outside the ring's outer face (3.5) and its margin, and no further than the nearest outside cells.
        Assert.True(MathF.Max(MathF.Abs(end.x), MathF.Abs(end.z)) > 3.8f);
        Assert.InRange(end.magnitude, 3.8f, 4.6f);

        // A target off the mesh altogether is approached to the nearest edge.
        Assert.True(NavMesh.CalculatePath(new Vector3(-9f, 0f, 1f), new Vector3(40f, 0f, 1f), corners, out status));
        Assert.Equal(NavMeshPathStatus.PathPartial, status);
        // The floor ends at x 12, so the nearest point to (40, 0, 1) is straight across at the
        // same z.
        Assert.Equal(12f, corners[^1].x, 0.01f);
        Assert.Equal(1f, corners[^1].z, 0.01f);
    }

    [Fact]
    public void Without_walkable_ground_there_is_no_mesh_and_no_path()
    {
        // An obstacle alone provides nothing to walk on, so the bake reports failure.
        Assert.False(NavMesh.Bake(new[] { Wall(-1f, 1f, -1f, 1f) }));
        // The agent is made and run for a frame while there is no mesh, to show that it waits
        // without an error and can still be placed later.
        var agent = Agent(Vector3.zero);
        host.AdvanceFrames(1);

        Assert.False(NavMesh.hasMesh);
        Assert.False(NavMesh.SamplePosition(Vector3.zero, out _, 10f));
        Assert.False(NavMesh.CalculatePath(Vector3.zero, Vector3.one, corners, out var status));
        Assert.Equal(NavMeshPathStatus.PathInvalid, status);
        Assert.Empty(corners);
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        Assert.False(agent.hasPath);

        // Ground that obstacles cover entirely is no mesh either; real ground lets the waiting agent on.
        Assert.False(NavMesh.Bake(new[] { Floor(2f), Wall(-2f, 2f, -2f, 2f) }));
        // The agent must accept a destination right after this bake, with no frame run in between.
        Assert.True(NavMesh.Bake(new[] { Floor(10f) }));
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        Assert.False(NavMesh.CalculatePath(new Vector3(30f, 0f, 0f), Vector3.zero, corners), "a start off the mesh has no path");
    }

    [Fact]
    public void Each_runtime_starts_without_a_mesh()
    {
        NavMesh.Bake(new[] { Floor(10f) });
        // The inner host has to see no mesh although the outer one has just baked its own.
        using (new HeadlessHost())
            Assert.False(NavMesh.hasMesh);
        // The inner host is disposed by now. The outer one runs a frame and must still have its
        // mesh, so the inner one's end did not clear it.
        host.AdvanceFrames(1);
        Assert.True(NavMesh.hasMesh);
        NavMesh.Clear();
        Assert.False(NavMesh.hasMesh);
    }

    [Fact]
    public void A_ray_along_the_ground_stops_at_the_edge_of_a_wall_margin()
    {
        NavMesh.Bake(new[] { Floor(24f), Wall(-4f, 4f, -0.25f, 0.25f) });

        // True means the ray was stopped. The wall's face is at z -0.25 and the agent radius of
        // 0.5 moves the edge to about -0.75, with a quarter to either side left for rounding to
        // cells.
        Assert.True(NavMesh.Raycast(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), out var hit));
        Assert.InRange(hit.position.z, -1f, -0.5f);
        // The normal points back towards the ray's start.
        Assert.Equal(Vector3.back, hit.normal);

        // At x -8 the ray passes well beyond the wall's margin, which ends near -4.5. An unblocked
        // ray returns false and reports its target as the position.
        Assert.False(NavMesh.Raycast(new Vector3(-8f, 0f, -5f), new Vector3(-8f, 0f, 5f), out hit));
        Assert.Equal(new Vector3(-8f, 0f, 5f), hit.position);
    }

    [Fact]
    public void Path_queries_allocate_nothing_once_the_corner_list_has_grown()
    {
        var sources = new List<NavMeshBuildSource> { Floor(40f) };
        // i & 1 is 1 for odd i, negative ones included, so odd walls run from z -6 to 12 and even
        // ones from -12 to 6. The stagger gives the queries a path with bends.
        for (int i = -3; i <= 3; i++) sources.Add(Wall(i * 5f - 0.25f, i * 5f + 0.25f, -12f + (i & 1) * 6f, 6f + (i & 1) * 6f));
        NavMesh.Bake(sources);
        var from = new Vector3(-18f, 0f, -18f);
        var to = new Vector3(18f, 0f, 18f);
        // This first query lies outside the measured span, so growing the list and one-time set-up
        // are not counted.
        Assert.True(NavMesh.CalculatePath(from, to, corners));

        // The counter covers this thread only, so allocations on other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            NavMesh.CalculatePath(from, to, corners);
            NavMesh.SamplePosition(to, out _, 2f);
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Small maps with random walls; every path is checked against a plain Dijkstra over the same links.
    [Fact]
    public void Cell_paths_are_as_short_as_the_grid_allows()
    {
        var random = new System.Random(11);
        int compared = 0;
        for (int map = 0; map < 6; map++)
        {
            var sources = new List<NavMeshBuildSource> { Floor(10f) };
            for (int i = 0; i < 7; i++)
            {
                float x = -5f + 10f * random.NextSingle(), z = -5f + 10f * random.NextSingle();
                bool across = random.Next(2) == 0;
                float length = 1f + 4f * random.NextSingle();
                sources.Add(across ? Wall(x, x + length, z, z + 0.5f) : Wall(x, x + 0.5f, z, z + length));
            }
            NavMesh.Bake(sources);
            var grid = NavMeshModule.Active!;
            var walkable = new List<int>();
            for (int c = 0; c < grid.cellCount; c++)
                if (grid.IsWalkable(c)) walkable.Add(c);

            for (int n = 0; n < 12; n++)
            {
                int start = walkable[random.Next(walkable.Count)];
                // One run from the start gives the cost to every cell, which then serves ten
                // goals.
                double[] best = Dijkstra(grid, start);
                for (int m = 0; m < 10; m++)
                {
                    int goal = walkable[random.Next(walkable.Count)];
                    // Cells in different regions are not expected to connect. Within a region a
                    // finite cost is required, so this also checks the region labels against the
                    // links.
                    if (grid.region[goal] != grid.region[start]) continue;
                    Assert.False(double.IsPositiveInfinity(best[goal]), "a cell of the same region out of reach");
                    // CellOnPath reads the result of the latest search, so the whole path is
                    // checked before the next call. It includes both the start and the goal cell.
                    int count = grid.pathfinder.FindCells(start, goal);
                    Assert.True(count > 0, $"no path from {start} to {goal}");
                    Assert.Equal(start, grid.pathfinder.CellOnPath(0));
                    Assert.Equal(goal, grid.pathfinder.CellOnPath(count - 1));
                    double length = 0;
                    for (int k = 1; k < count; k++)
                        length += Step(grid, grid.pathfinder.CellOnPath(k - 1), grid.pathfinder.CellOnPath(k));
                    // The search leans a hair towards the goal among near-equal paths: a tenth of a percent at most.
                    Assert.True(length <= best[goal] * 1.001 + 1e-4, $"{length} from {start} to {goal} where {best[goal]} will do");
                    compared++;
                }
            }
        }
        // At most 6 · 12 · 10 = 720 pairs are drawn, and this makes sure that enough of them
        // shared a region to be compared.
        Assert.True(compared > 300, $"{compared} paths compared");
    }

    /// <summary>The cost of one legal step, straight 1 and diagonal the square root of 2; fails on a step the links forbid.</summary>
    private static double Step(NavGrid grid, int from, int to)
    {
        // Bit d of a cell's links allows a step in direction d. Directions 0 to 3 are straight and
        // 4 to 7 diagonal, which decides the cost.
        for (int d = 0; d < 8; d++)
            if ((grid.links[from] & (1 << d)) != 0 && from + NavGrid.stepZ[d] * grid.width + NavGrid.stepX[d] == to)
                return d < 4 ? 1.0 : Math.Sqrt(2.0);
        // Assert.Fail throws, so the return after it only satisfies the compiler.
        Assert.Fail($"a step from {from} to {to} that the grid does not link");
        return 0;
    }

    /// <summary>
    /// Cheapest cost from the start to each cell over the grid's own links, with no heuristic.
    /// Cells that cannot be reached keep positive infinity.
    /// </summary>
    private static double[] Dijkstra(NavGrid grid, int start)
    {
        var best = new double[grid.cellCount];
        Array.Fill(best, double.PositiveInfinity);
        best[start] = 0;
        var open = new PriorityQueue<int, double>();
        open.Enqueue(start, 0);
        while (open.TryDequeue(out int cell, out double cost))
        {
            // The queue cannot lower a priority, so a cell is queued again when a cheaper way
            // turns up. The dearer entry left behind is dropped here.
            if (cost > best[cell]) continue;
            for (int d = 0; d < 8; d++)
            {
                if ((grid.links[cell] & (1 << d)) == 0) continue;
                int next = cell + NavGrid.stepZ[d] * grid.width + NavGrid.stepX[d];
                double through = cost + (d < 4 ? 1.0 : Math.Sqrt(2.0));
                if (through >= best[next]) continue;
                best[next] = through;
                open.Enqueue(next, through);
            }
        }
        return best;
    }

    /// <summary>Length of the unsmoothed 8-neighbour path between the cells of two points.</summary>
    private static float CellPathLength(Vector3 from, Vector3 to)
    {
        // Runs a search of its own and so replaces the path held by the pathfinder. The two points
        // are added around the cell centres, which makes the length comparable with a path between
        // the same ends.
        var grid = NavMeshModule.Active!;
        int count = grid.pathfinder.FindCells(grid.CellAt(from.x, from.z), grid.CellAt(to.x, to.z));
        var points = new List<Vector3> { from };
        for (int i = 0; i < count; i++) points.Add(grid.CellCenter(grid.pathfinder.CellOnPath(i)));
        points.Add(to);
        return Length(points);
    }
}
