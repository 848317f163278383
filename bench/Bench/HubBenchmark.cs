/*
 * Measures one event dispatch through the static EventManager, whose slots are cleared before and
 * after so that exactly ten handlers listen.
 */
using BenchmarkDotNet.Attributes;
using Game.Core;

namespace Bench;

/// <summary>Firing a hub slot that carries an attack record to 10 handlers.</summary>
[MemoryDiagnoser]
public class HubBenchmark
{
    private static int sink;

    [GlobalSetup]
    public void Setup()
    {
        EventManager.ClearAllSlots();
        // The cast truncates 1.7 to 1, so one firing adds 10.
        for (int i = 0; i < 10; i++) EventManager.onAttack += a => sink += (int)a.damage;
    }

    [GlobalCleanup]
    public void Cleanup() => EventManager.ClearAllSlots();

    [Benchmark]
    public void FireAttackTo10Handlers() => EventManager.Fire_onAttack(new AttackDef { damage = 1.7f });
}
