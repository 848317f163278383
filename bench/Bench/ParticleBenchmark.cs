using System;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// One frame of 10 particle systems holding 200 live particles between them: each is kept full
/// (20 of 20) by a rate above what dies, so every frame also retires and emits some. Half
/// simulate in local space under a moving emitter, all with gravity, drag, a size curve and a
/// fading colour, and the renderer's read of the live particles is included.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmark
{
    private const int Systems = 10;
    private const int PerSystem = 20;

    private HeadlessHost host = null!;
    private readonly ParticleSystem[] systems = new ParticleSystem[Systems];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(policy: ExceptionPolicy.Log);
        for (int i = 0; i < Systems; i++)
        {
            var go = new GameObject("fx");
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.maxParticles = PerSystem;
            ps.rateOverTime = 40f;
            ps.startLifetime = 1f;
            ps.startSpeed = new ParticleRange(1f, 3f);
            ps.startSize = new ParticleRange(0.1f, 0.3f);
            ps.startColor = new ParticleGradient(Color.yellow, Color.red);
            ps.gravityModifier = 0.5f;
            ps.drag = 0.5f;
            ps.sizeOverLifetime = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
            ps.colorOverLifetime = new ParticleGradient(Color.white, Color.clear);
            ps.shape = ParticleShape.Cone(30f, 0.2f);
            ps.simulationSpace = i % 2 == 0 ? ParticleSimulationSpace.Local : ParticleSimulationSpace.World;
            go.SetActive(true);
            systems[i] = ps;
        }

        host.AdvanceFrames(120);
        int alive = 0;
        foreach (var ps in systems) alive += ps.particleCount;
        if (alive != Systems * PerSystem) throw new InvalidOperationException($"expected {Systems * PerSystem} live particles, have {alive}");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        frame++;
        // Local systems carry their particles along, as a ship's exhaust would.
        for (int i = 0; i < Systems; i += 2) systems[i].transform.position = new Vector3(MathF.Sin(frame * 0.05f), 0f, 0f);
        host.runtime.Tick(1f / 60f);

        int drawn = 0;
        foreach (var ps in ParticleSystem.active) drawn += ps.liveParticles.Length;
        return drawn;
    }
}
