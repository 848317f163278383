/*
 * Measures a full cycle of copying a prebuilt object tree, destroying the copy and ticking the
 * host once, with the template built a single time in Setup.
 */
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;

namespace Bench;

/// <summary>Copying a template of 50 objects and 100 components (with inner references) into the scene.</summary>
[MemoryDiagnoser]
public class InstantiateBenchmark
{
    public sealed class Part : Behaviour
    {
        public Transform? target;
        public float speed = 3;
        public int hits;
        public List<Transform> waypoints = new();
        public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    }

    private HeadlessHost host = null!;
    private GameObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(policy: ExceptionPolicy.Log);
        template = GameObject.CreateTemplate("root");
        var objects = new List<Transform> { template.transform };
        // Each object's parent is at (i - 1) / 3, giving up to three children each: parts 1 to 3
        // hang from the root, 4 to 6 from part 1.
        for (int i = 1; i < 50; i++) objects.Add(new GameObject($"part {i}", objects[(i - 1) / 3]).transform);
        for (int i = 0; i < 100; i++)
        {
            // 50 transforms plus 50 behaviours make 100 components.
            if (i >= 50) break;
            var part = objects[i].gameObject.AddComponent<Part>();
            // Both references stay inside the template; part 8, for instance, targets object 6,
            // since 56 % 50 is 6.
            part.target = objects[(i * 7) % 50];
            part.waypoints.Add(objects[(i + 1) % 50]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public GameObject Copy()
    {
        var copy = EngineObject.Instantiate(template);
        EngineObject.Destroy(copy);
        // The zero-length frame follows Destroy, so its cost is counted with the copy's.
        host.runtime.Tick(0f);
        return copy;
    }
}
