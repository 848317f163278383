using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// One frame with many running tweens (moves with an update callback, eased scales, value
/// tweens), and the cost of one tracer shot: make a 0.4 s move and run it to the end.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private HeadlessHost host = null!;
    private Transform tracer = null!;
    private float sink;

    [Params(100, 1_000)]
    public int tweens;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(policy: ExceptionPolicy.Log);
        System.Action onUpdate = () => sink++;
        System.Action<float> apply = v => sink += v;
        for (int i = 0; i < tweens; i++)
        {
            var t = new GameObject("t").transform;
            // Long enough never to end while measured.
            switch (i % 3)
            {
                case 0: t.MoveTo(new Vector3(i, 1f, 2f), 1e6f).OnUpdate(onUpdate); break;
                case 1: t.ScaleTo(Vector3.one * 2f, 1e6f).SetEase(Ease.OutBack); break;
                default: Tween.Value(0f, 1f, 1e6f, apply).SetEase(Ease.InOutSine); break;
            }
        }
        tracer = new GameObject("tracer").transform;
        host.AdvanceFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.runtime.Tick(1f / 60f);

    /// <summary>A shot's 25 frames at 60 fps, alongside the running tweens; the new tween is the only allocation.</summary>
    [Benchmark]
    public void TracerShot()
    {
        tracer.position = Vector3.zero;
        var shot = tracer.MoveTo(new Vector3(0f, 0f, 50f), 0.4f);
        while (shot.isActive) host.runtime.Tick(1f / 60f);
    }
}
