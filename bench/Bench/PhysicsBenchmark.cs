using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Bench;

/// <summary>
/// Physics queries in a level of 1,000 static boxes and 100 bodies at rest, and one physics step
/// of 200 bodies resting on the ground (asleep as they settle, and kept awake).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmark
{
    private const int Queries = 256;

    private HeadlessHost host = null!;
    private PhysicsWorld world = null!;
    private readonly Vector3[] origins = new Vector3[Queries];
    private readonly Vector3[] directions = new Vector3[Queries];
    private readonly Collider[] results = new Collider[64];
    private Rigidbody[] bodies = System.Array.Empty<Rigidbody>();

    [GlobalSetup(Targets = new[] { nameof(Raycast), nameof(RaycastWithoutSync), nameof(OverlapSphere) })]
    public void SetupLevel()
    {
        host = new HeadlessHost(frameDelta: 0.02f, policy: ExceptionPolicy.Log);
        world = PhysicsWorld.current;
        var random = new System.Random(7);
        Ground();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("static");
            go.transform.position = new Vector3(Spread(random, 90f), (float)random.NextDouble() * 2f, Spread(random, 90f));
            go.transform.rotation = Quaternion.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            go.AddComponent<BoxCollider>().size = new Vector3(1f + 3f * (float)random.NextDouble(), 2f, 1f + 3f * (float)random.NextDouble());
        }
        bodies = Bodies(random, 100, 90f);
        for (int i = 0; i < Queries; i++)
        {
            origins[i] = new Vector3(Spread(random, 90f), 0.5f + 2f * (float)random.NextDouble(), Spread(random, 90f));
            float angle = (float)(random.NextDouble() * System.Math.PI * 2);
            directions[i] = new Vector3(System.MathF.Sin(angle), -0.05f, System.MathF.Cos(angle));
        }
        host.AdvanceSeconds(4f);
    }

    [GlobalSetup(Targets = new[] { nameof(StepAtRest), nameof(StepAwake), nameof(StepAwakeMultithreaded) })]
    public void SetupPile()
    {
        host = new HeadlessHost(frameDelta: 0.02f, policy: ExceptionPolicy.Log);
        world = PhysicsWorld.current;
        Ground();
        bodies = Bodies(new System.Random(11), 200, 12f);
        host.AdvanceSeconds(6f);
    }

    private static float Spread(System.Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;

    private static void Ground()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
    }

    /// <summary>Boxes and spheres dropped on a grid just above the ground.</summary>
    private static Rigidbody[] Bodies(System.Random random, int count, float half)
    {
        var list = new Rigidbody[count];
        int side = (int)System.MathF.Ceiling(System.MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("body");
            go.transform.position = new Vector3(-half + 2f * half * (i % side) / side, 0.6f, -half + 2f * half * (i / side) / side);
            if (i % 2 == 0) go.AddComponent<BoxCollider>();
            else go.AddComponent<SphereCollider>();
            list[i] = go.AddComponent<Rigidbody>();
        }
        return list;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Per ray: up to 50 m, default layers, with the transform sync every query does.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
            if (Physics.Raycast(origins[i], directions[i], out _, 50f, Physics.DefaultRaycastLayers)) hits++;
        return hits;
    }

    /// <summary>The same rays with the sync turned off, to show what the sync costs.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int RaycastWithoutSync()
    {
        world.autoSyncTransforms = false;
        int hits = 0;
        for (int i = 0; i < Queries; i++)
            if (Physics.Raycast(origins[i], directions[i], out _, 50f, Physics.DefaultRaycastLayers)) hits++;
        world.autoSyncTransforms = true;
        return hits;
    }

    /// <summary>Per query: radius 6, into a reused array.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphere()
    {
        int found = 0;
        for (int i = 0; i < Queries; i++) found += Physics.OverlapSphereNonAlloc(origins[i], 6f, results);
        return found;
    }

    /// <summary>One step of 200 settled bodies, which the simulation has put to sleep.</summary>
    [Benchmark]
    public void StepAtRest() => world.OnPhysicsStep(0.02f);

    /// <summary>One step of the same 200 bodies woken first, as after an explosion nearby.</summary>
    [Benchmark]
    public void StepAwake()
    {
        foreach (var rb in bodies) rb.WakeUp();
        world.OnPhysicsStep(0.02f);
    }

    [Benchmark]
    public void StepAwakeMultithreaded()
    {
        world.multithreaded = true;
        foreach (var rb in bodies) rb.WakeUp();
        world.OnPhysicsStep(0.02f);
        world.multithreaded = false;
    }
}
