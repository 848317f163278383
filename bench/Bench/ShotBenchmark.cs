using System.IO;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Platform;
using Game.Core;
using Game.Templates;
using Game.Weapons;

namespace Bench;

/// <summary>
/// One automatic shot end to end, at the machine gun's pace: the attack record, the event and
/// every listener (crosshair impact and ticks, gun tracer and sound, rig flash and kick), then the
/// frame of 0.1 s that moves and retires the copies. <see cref="Idle"/> is the same frame without
/// the shot, so the difference is what a shot costs; <see cref="Burst"/> brings the shot out of
/// the frame's noise.
/// </summary>
[MemoryDiagnoser]
public class ShotBenchmark
{
    private sealed class Target : Behaviour, IDamagable
    {
        public void GetDamage(ref AttackDef attackDef) { }
        public bool IsFlesh() => true;
    }

    private const float FireInterval = 0.1f;
    private const int BurstShots = 20;

    /// <summary>Whether tracer and impact copies are reused or made and destroyed per shot.</summary>
    [Params(true, false)]
    public bool pooled;

    private HeadlessHost host = null!;
    private string dataFolder = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "fireline-bench-" + System.Guid.NewGuid().ToString("N"));
        Settings.Open(new SettingsStore(Path.Combine(dataFolder, "settings.json")));
        EventManager.ClearAllSlots();
        ShotCopies.pooling = pooled;
        host = new HeadlessHost(policy: ExceptionPolicy.Log);
        GameLayers.Register();

        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Engine.Rendering.Camera>();
        var owner = new GameObject("Soldier");
        owner.transform.position = new Vector3(0f, 0f, 20f);
        owner.AddComponent<Target>();
        new GameObject("Body", owner.transform) { tag = Tags.DamageCollider }.AddComponent<BoxCollider>();

        var scene = GameObject.CreateTemplate("Scene");
        WeaponContent.BuildCrosshairCanvas(scene.transform, sniperScene: false);
        WeaponContent.BuildWeaponRig(new GameObject("Player", scene.transform).transform, sniperScene: false);
        EngineObject.Instantiate(scene);
        EventManager.Fire_onLevelStarted();
        host.AdvanceSeconds(2f);
        // Warm up to the steady state: about 1.5 s of tracers alive.
        for (int i = 0; i < 30; i++) Shot();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        EventManager.ClearAllSlots();
        ShotCopies.pooling = true;
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    [Benchmark]
    public void Shot()
    {
        var attack = new AttackDef { aimInfo = Aim.aimInfo, damage = 10f, timeBetweenShooting = FireInterval };
        EventManager.Fire_onAttack(attack);
        attack.aimInfo.target?.GetDamage(ref attack);
        host.runtime.Tick(FireInterval);
    }

    /// <summary>
    /// Twenty shots per frame, so the shots rather than the frame make up most of the figure:
    /// per shot it is the shot's own cost plus a twentieth of a frame.
    /// </summary>
    [Benchmark(OperationsPerInvoke = BurstShots)]
    public void Burst()
    {
        for (int i = 0; i < BurstShots; i++)
        {
            var attack = new AttackDef { aimInfo = Aim.aimInfo, damage = 10f, timeBetweenShooting = FireInterval };
            EventManager.Fire_onAttack(attack);
            attack.aimInfo.target?.GetDamage(ref attack);
        }
        host.runtime.Tick(FireInterval);
    }

    [Benchmark(Baseline = true)]
    public void Idle() => host.runtime.Tick(FireInterval);
}
