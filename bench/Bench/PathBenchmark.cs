using System;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Paths;

namespace Bench;

/// <summary>
/// Lookups on a winding 40-point path of about 650 m (some 4,000 vertices): what a rider pays per
/// fixed step, what finding its place again costs, and what a turn of the path's object costs.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmark
{
    private HeadlessHost host = null!;
    private BezierPath path = null!;
    private float distance;
    private float turn;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(policy: ExceptionPolicy.Log);
        var points = new Vector3[40];
        for (int i = 0; i < points.Length; i++)
        {
            // A long snake with height changes, every point a bend.
            points[i] = new Vector3(12f * MathF.Sin(i * 0.9f), 3f * MathF.Sin(i * 0.4f), 15f * i);
        }
        path = new GameObject("track").AddComponent<BezierPath>();
        path.SetPoints(points, false);
        Console.WriteLine($"// path length {path.length:0.0}");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public Vector3 PointAtDistance()
    {
        distance += 0.37f;
        return path.GetPointAtDistance(distance, EndOfPathInstruction.Reverse);
    }

    [Benchmark]
    public Quaternion RotationAtDistance()
    {
        distance += 0.37f;
        return path.GetRotationAtDistance(distance, EndOfPathInstruction.Loop);
    }

    [Benchmark]
    public float ClosestDistance()
    {
        distance += 0.37f;
        return path.GetClosestDistanceAlongPath(new Vector3(5f, 1f, distance % 600f));
    }

    [Benchmark]
    public Vector3 LookupAfterTurningTheObject()
    {
        turn += 1f;
        path.transform.rotation = Quaternion.Euler(0f, turn, 0f);
        return path.GetPointAtDistance(100f);
    }
}
