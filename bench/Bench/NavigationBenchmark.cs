/*
 * Builds one repeatable level, bakes it and places 50 agents on it before anything is timed. Setup
 * has to bake first, because the path, sampling and agent benchmarks do not bake for themselves.
 * The path benchmarks share one corner list and return its count. Agents keep their positions and
 * paths between calls of AgentsFrame, where Walk gives a destination to those without a path and
 * the runtime then ticks once.
 */
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;

namespace Bench;

/// <summary>
/// Navigation on a 100 x 100 level with 50 obstacles (yawed walls, pillars and a closed ring of
/// four walls): baking it, paths across it, sampling, and a frame of 50 walking agents.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmark
{
    /// <summary>
    /// The ground spans -50 to 50, so these points lie 2 inside its edges. Level also measures from
    /// the two corners, so moving them changes which random obstacles it accepts.
    /// </summary>
    private static readonly Vector3 southWest = new(-48f, 0f, -48f);
    private static readonly Vector3 northEast = new(48f, 0f, 48f);
    private static readonly Vector3 west = new(-48f, 0f, 3f);
    private static readonly Vector3 east = new(48f, 0f, -3f);
    /// <summary>Inside the closed ring: unreachable.</summary>
    private static readonly Vector3 ringCentre = new(20f, 0f, -25f);

    private HeadlessHost host = null!;
    private List<NavMeshBuildSource> level = null!;
    /// <summary>
    /// Reused across calls so that a new list per path does not count in the allocation figures.
    /// </summary>
    private readonly List<Vector3> corners = new(64);
    private readonly List<NavMeshAgent> agents = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(policy: ExceptionPolicy.Log);
        level = Level();
        NavMesh.Bake(level);
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("agent");
            // Ten columns by five rows, 1.5 apart. The integer division gives the row: agent 37 is
            // in column 7, row 3, and starts at (-35.5, 0, -41.5).
            go.transform.position = new Vector3(-46f + (i % 10) * 1.5f, 0f, -46f + (i / 10) * 1.5f);
            agents.Add(go.AddComponent<NavMeshAgent>());
        }
        host.AdvanceFrames(1);
        Walk();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool Bake() => NavMesh.Bake(level);

    [Benchmark]
    public int PathCornerToCorner()
    {
        NavMesh.CalculatePath(southWest, northEast, corners);
        return corners.Count;
    }

    [Benchmark]
    public int PathSideToSide()
    {
        NavMesh.CalculatePath(west, east, corners);
        return corners.Count;
    }

    [Benchmark]
    public int PathToUnreachable()
    {
        NavMesh.CalculatePath(southWest, ringCentre, corners);
        return corners.Count;
    }

    [Benchmark]
    public bool Sample() => NavMesh.SamplePosition(new Vector3(10.3f, 1f, 7.7f), out _, 2f);

    /// <summary>One frame of 50 agents walking (those that arrived are sent back the other way).</summary>
    [Benchmark]
    public void AgentsFrame()
    {
        Walk();
        host.runtime.Tick(1f / 60f);
    }

    private void Walk()
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (agent.hasPath) continue;
            Vector3 p = agent.transform.position;
            // The sign of x picks the opposite corner, and the index spreads the goals 1 apart.
            // Agent 37 heads for (39, 0, 43) from the negative side and for (-39, 0, -43)
            // otherwise.
            agent.SetDestination(p.x < 0f ? new Vector3(46f - (i % 10), 0f, 46f - i / 10) : new Vector3(-46f + (i % 10), 0f, -46f + i / 10));
        }
    }

    /// <summary>The same level every run: a fixed seed, with the corners kept clear for the agents.</summary>
    public static List<NavMeshBuildSource> Level()
    {
        var sources = new List<NavMeshBuildSource> { NavMeshBuildSource.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f)) };
        // A closed ring of four walls round ringCentre.
        sources.Add(NavMeshBuildSource.Obstacle(new Vector3(20f, 1f, -21f), new Vector3(9f, 2f, 1f)));
        sources.Add(NavMeshBuildSource.Obstacle(new Vector3(20f, 1f, -29f), new Vector3(9f, 2f, 1f)));
        sources.Add(NavMeshBuildSource.Obstacle(new Vector3(16f, 1f, -25f), new Vector3(1f, 2f, 9f)));
        sources.Add(NavMeshBuildSource.Obstacle(new Vector3(24f, 1f, -25f), new Vector3(1f, 2f, 9f)));
        var random = new System.Random(20240611);
        // The ground and ring make 5 entries, so 46 random obstacles follow. A rejected centre
        // leaves the count unchanged but has used two draws, so altering the checks or the order
        // of draws changes the whole level.
        while (sources.Count < 51)
        {
            var centre = new Vector3(-45f + 90f * (float)random.NextDouble(), 0f, -45f + 90f * (float)random.NextDouble());
            if (Vector3.Distance(centre, southWest) < 10f || Vector3.Distance(centre, northEast) < 10f) continue;
            if (Vector3.Distance(centre, ringCentre) < 9f) continue;
            // Counts 5, 10 and so on to 50 give 10 pillars; the other 36 are walls.
            if (sources.Count % 5 == 0)
            {
                float radius = 0.5f + 1.5f * (float)random.NextDouble();
                sources.Add(NavMeshBuildSource.Pillar(centre + new Vector3(0f, 1.5f, 0f), radius, 3f));
            }
            else
            {
                float length = 3f + 9f * (float)random.NextDouble();
                float thickness = 0.5f + 1.5f * (float)random.NextDouble();
                float height = 2f + 2f * (float)random.NextDouble();
                var yaw = Quaternion.Euler(0f, 180f * (float)random.NextDouble(), 0f);
                // Raised by half its height, the wall stands on the ground's top at y = 0.
                sources.Add(NavMeshBuildSource.Obstacle(centre + new Vector3(0f, 0.5f * height, 0f), new Vector3(length, height, thickness), yaw));
            }
        }
        return sources;
    }
}
