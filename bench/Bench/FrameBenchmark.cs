/*
 * Times single ticks of a headless host filled with do-nothing behaviours, which leaves the loop's
 * own overhead as the result.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;

namespace Bench;

/// <summary>One frame of 10,000 behaviours with an empty update.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost host = null!;

    [Params(10_000)]
    public int behaviours;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(policy: ExceptionPolicy.Log);
        for (int i = 0; i < behaviours; i++) new GameObject("b").AddComponent<EmptyUpdate>();
        // These frames run outside the measurement, keeping the new behaviours' first frames out
        // of it.
        host.AdvanceFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.runtime.Tick(1f / 60f);
}
