/*
 * Pins down how the static event hub delivers its events: handler order, duplicates and removal,
 * copies of the attack data, what survives the hub object's destruction, and how destroyed
 * listeners are dropped. Reflection collects the Fire_ methods and reaches each slot's Add method,
 * so a slot added to the hub joins the theories without a new test. Handlers in the ordering tests
 * write to a shared list of strings, and the assertions compare that list with the expected
 * sequence.
 */
using System.Collections.Generic;
using System.Reflection;
using Engine.Core;
using Game.Core;
using Game.Tests.Players;
using Game.Weapons;
using Xunit;

namespace Game.Tests.Core;

public sealed class EventManagerTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this log starts empty each
    /// time.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>
    /// MemberData reads this by name, so it must stay public and static. Its count is also compared
    /// with the number of slots further down.
    /// </summary>
    public static TheoryData<string> FireOperations()
    {
        var names = new TheoryData<string>();
        foreach (var method in typeof(EventManager).GetMethods(BindingFlags.Public | BindingFlags.Static))
            if (method.Name.StartsWith("Fire_", System.StringComparison.Ordinal)) names.Add(method.Name);
        return names;
    }

    // Most slots have no listener in some scene; a fire there must not take the frame down.
    [Theory]
    [MemberData(nameof(FireOperations))]
    public void Every_fire_on_an_empty_slot_returns_quietly(string name)
    {
        // The lookup goes by name alone, so Fire_ names must be unique; an overload would make
        // GetMethod throw.
        var fire = typeof(EventManager).GetMethod(name)!;
        // Value types get their default and reference types get null, so a bool parameter receives
        // false and the argument list fits any of these signatures.
        var arguments = System.Array.ConvertAll(fire.GetParameters(), p => p.ParameterType.IsValueType ? System.Activator.CreateInstance(p.ParameterType) : null);
        fire.Invoke(null, arguments);
        Assert.Empty(logLines);
    }

    [Fact]
    public void Handlers_run_in_order_on_the_list_as_it_was_when_the_fire_began()
    {
        void Late(bool s) => calls.Add($"late {s}");
        void First(bool s)
        {
            calls.Add($"first {s}");
            // Late joins while the fire is under way, so it must wait for the next one: the first
            // fire logs only first and second.
            EventManager.onAim += Late;
        }
        EventManager.onAim += First;
        EventManager.onAim += s => calls.Add($"second {s}");

        EventManager.Fire_onAim(true);
        Assert.Equal(new[] { "first True", "second True" }, calls);

        calls.Clear();
        // First ran once, so Late is in the list once, behind the lambda. With First gone, the
        // next fire logs second and then late.
        EventManager.onAim -= First;
        EventManager.Fire_onAim(false);
        Assert.Equal(new[] { "second False", "late False" }, calls);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_removal_takes_off_the_most_recent_entry()
    {
        void A(bool _) => calls.Add("A");
        void B(bool _) => calls.Add("B");
        EventManager.onAim += A;
        EventManager.onAim += B;
        EventManager.onAim += A;
        EventManager.Fire_onAim(true);
        Assert.Equal(new[] { "A", "B", "A" }, calls);

        calls.Clear();
        // Delegates compare by method and target, so this matches both entries of A. Taking off
        // the last of A, B, A leaves A, B; taking off the first would leave B, A.
        EventManager.onAim -= A;
        EventManager.Fire_onAim(true);
        Assert.Equal(new[] { "A", "B" }, calls);
    }

    [Fact]
    public void A_listener_that_changes_its_copy_of_a_shot_changes_neither_the_damage_dealt_nor_what_later_listeners_see()
    {
        var rig = new PlayerRig();
        var target = new GameObject("Target").AddComponent<CountedTarget>();
        target.health = 10f;
        rig.Begin(host);
        rig.upgrades.damage = 1.7f;
        var seen = new List<float>();
        // The shot reaches its listeners before its target.
        EventManager.onAttack += a => { seen.Add(a.damage); a.damage = 99f; a.aimInfo.target = null; };
        EventManager.onAttack += a => { seen.Add(a.damage); Assert.Same(target, a.aimInfo.target); };

        // The aim is static and is set by hand just before the shot, with no frame in between that
        // could aim elsewhere.
        Aim.aimInfo.target = target;
        rig.player.shoot = true;
        rig.player.shootTimer = 1f;
        rig.player.MachineShoot();

        Assert.Equal(new[] { 1.7f, 1.7f }, seen);
        // The target loses the 1.7 of the upgrade and not the 99 the first listener wrote: 10 -
        // 1.7 = 8.3, compared to four decimals.
        Assert.Equal(10f - 1.7f, target.health, 4);
    }

    [Fact]
    public void Destroying_the_hub_empties_the_public_slots_and_keeps_the_private_ones()
    {
        var hub = new GameObject("EventManager").AddComponent<EventManager>();
        EventManager.onLevelStarted += () => calls.Add("started");
        EventManager.enemyDie += _ => calls.Add("died");
        EventManager.loadLevel += s => calls.Add($"load {s}");
        EventManager.onLevelLoad += s => calls.Add($"loaded {s}");
        EventManager.increaseLevel += () => calls.Add("increase");

        EngineObject.Destroy(hub.gameObject);
        // The frame lets the destruction take effect before the slots are looked at.
        host.AdvanceFrames(1);

        Assert.Equal(0, EventManager.PublicHandlerCount());
        EventManager.Fire_onLevelStarted();
        EventManager.Fire_enemyDie(Enemys.Solider);
        EventManager.Fire_loadLevel(SceneIndex.MainGame);
        // The names differ here: Fire_onNewLevelLoad raises the onLevelLoad slot.
        EventManager.Fire_onNewLevelLoad(SceneIndex.BonusLevel_Zombie);
        EventManager.Fire_increaseLevel();
        // The level start and the death are missing because their slots are public and were
        // emptied; the other three slots are private and still answer.
        Assert.Equal(new[] { "load MainGame", "loaded BonusLevel_Zombie", "increase" }, calls);
    }

    [Fact]
    public void An_attack_without_a_target_still_goes_through_the_attack_event()
    {
        int attacks = 0;
        EventManager.onAttack += a => { attacks++; Assert.Null(a.aimInfo.target); };
        // Only the damage is filled in, which leaves the target inside the aim data null.
        EventManager.Fire_onAttack(new AttackDef { damage = 7 });
        Assert.Equal(1, attacks);
    }

    /// <summary>Counts what it hears, whatever the slot's arguments.</summary>
    private sealed class Listener : Behaviour
    {
        public int heard;
        /// <summary>
        /// The overloads take zero, one or two arguments; a slot with three would find no match in
        /// Subscribe.
        /// </summary>
        public void Heard() => heard++;
        public void Heard<T>(T _) => heard++;
        public void Heard<T1, T2>(T1 _, T2 __) => heard++;
    }

    public static TheoryData<string> SlotNames()
    {
        var names = new TheoryData<string>();
        foreach (var slot in EventManager.Slots) names.Add(slot.name);
        return names;
    }

    /// <summary>Adds <paramref name="listener"/>'s handler to the slot as game code does, through the slot's own Add.</summary>
    private static void Subscribe(ISignal signal, Listener listener)
    {
        // The method comes from the signal's runtime type, because its parameter tells which
        // delegate type this slot takes.
        var add = signal.GetType().GetMethod(nameof(Signal.Add))!;
        var handlerType = add.GetParameters()[0].ParameterType;
        var arguments = handlerType.GetGenericArguments();
        var heard = System.Array.Find(typeof(Listener).GetMethods(), m => m.Name == nameof(Listener.Heard) && m.GetParameters().Length == arguments.Length)!;
        // A generic method must be closed before a delegate can bind to it: a handler type with
        // the single type argument bool picks the one-argument overload and closes it over bool.
        if (arguments.Length > 0) heard = heard.MakeGenericMethod(arguments);
        add.Invoke(signal, new object[] { System.Delegate.CreateDelegate(handlerType, listener, heard) });
    }

    private static void FireEverySlot()
    {
        foreach (var method in typeof(EventManager).GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (!method.Name.StartsWith("Fire_", System.StringComparison.Ordinal)) continue;
            var arguments = System.Array.ConvertAll(method.GetParameters(), p => p.ParameterType.IsValueType ? System.Activator.CreateInstance(p.ParameterType) : null);
            method.Invoke(null, arguments);
        }
    }

    [Fact]
    public void The_hub_finds_a_slot_for_every_fire_operation_and_five_of_them_private()
    {
        Assert.Equal(FireOperations().Count, EventManager.Slots.Length);
        var hidden = new List<string>();
        foreach (var slot in EventManager.Slots)
            if (!slot.isPublic) hidden.Add(slot.name);
        // The comparison is ordered, so moving a private slot within Slots fails here just as
        // adding or removing one does.
        Assert.Equal(new[] { "onHeadshotBulletTimeBegin", "onHeadshotBulletTimeEnd", "loadLevel", "onLevelLoad", "increaseLevel" }, hidden);
    }

    // A destroyed listener is never called: not once it is gone, and not when it is added again afterwards.
    [Theory]
    [MemberData(nameof(SlotNames))]
    public void A_destroyed_listener_is_not_called_even_when_planted_back(string name)
    {
        var signal = System.Array.Find(EventManager.Slots, s => s.name == name).signal;
        var kept = new GameObject("kept").AddComponent<Listener>();
        var gone = new GameObject("gone").AddComponent<Listener>();
        Subscribe(signal, kept);
        Subscribe(signal, gone);

        EngineObject.Destroy(gone.gameObject);
        host.AdvanceFrames(1);
        FireEverySlot();
        // The managed object still exists after its destruction, so it can be handed to Add again;
        // the second pass shows that this does not revive it.
        Subscribe(signal, gone);
        FireEverySlot();

        Assert.Equal(2, kept.heard);
        Assert.Equal(0, gone.heard);
        // Two passes reach the kept listener twice, and it must be the only entry left: neither
        // the first nor the second subscription of the destroyed one may linger.
        Assert.Equal(1, signal.Count);
        Assert.Equal(0, EventManager.StaleHandlerCount());
    }
}
