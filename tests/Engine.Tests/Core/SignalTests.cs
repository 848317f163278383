/*
 * Checks how Signal keeps its list of handlers: when one leaves by itself, what a running fire
 * sees, and how combined delegates are added and removed. A handler whose delegate target is an
 * engine object goes when that object is destroyed, while static methods, closures and methods of
 * plain objects stay. Ear plays the engine-bound listener and Plain the ordinary one. The host
 * supplies the running engine, and destruction is checked only after a frame has advanced.
 */
using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Core;

public sealed class SignalTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 1f / 60f);

    public void Dispose() => host.Dispose();

    public sealed class Ear : Behaviour
    {
        public readonly List<string> heard = new();
        public Signal<int>? joinOnDestroy;

        public void Hear(int value) => heard.Add($"{name} {value}");
        /// <summary>
        /// Captures nothing but this, so the delegate's target is the Ear itself and its lifetime
        /// can be tracked.
        /// </summary>
        public Action<int> UsingOnlyThis() => value => heard.Add($"{name} {value}");
        /// <summary>
        /// Capturing tag puts a closure object between the delegate and the Ear, so the target is
        /// no engine object and the handler outlives the Ear.
        /// </summary>
        public Action<int> CapturingALocal(string tag) => value => heard.Add($"{tag} {value}");

        protected internal override void OnDestroy() => joinOnDestroy?.Add(Hear);
    }

    private sealed class Plain
    {
        public int heard;
        public void Hear(int _) => heard++;
    }

    private static int staticHeard;
    private static void StaticHear(int _) => staticHeard++;

    private static readonly Plain plain = new();

    /// <summary>
    /// Factories rather than ready delegates, because the Ear can only be made once the test has
    /// its host. The bool says whether the handler should leave with it.
    /// </summary>
    public static TheoryData<string, Func<Ear, Action<int>>, bool> Handlers() => new()
    {
        { "a method of the behaviour", ear => ear.Hear, true },
        { "a lambda that uses only the behaviour", ear => ear.UsingOnlyThis(), true },
        { "a lambda that captures a local", ear => ear.CapturingALocal("local"), false },
        { "a static method", _ => StaticHear, false },
        { "a method of a plain object", _ => plain.Hear, false },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void A_handler_leaves_with_the_engine_object_it_is_bound_to_and_only_then(string kind, Func<Ear, Action<int>> make, bool leaves)
    {
        var signal = new Signal<int>();
        var ear = new GameObject("ear").AddComponent<Ear>();
        signal.Add(make(ear));
        EngineObject.Destroy(ear.gameObject);
        host.AdvanceFrames(1);
        Assert.True(leaves ? signal.Count == 0 : signal.Count == 1, kind);
        // Zero in both cases: a handler that left is really removed, and one that stayed is not
        // bound to a destroyed object.
        Assert.Equal(0, signal.DestroyedCount);
    }

    [Fact]
    public void A_destroyed_object_cannot_join_not_even_from_its_own_destroy()
    {
        var signal = new Signal<int>();
        var ear = new GameObject("ear").AddComponent<Ear>();
        ear.joinOnDestroy = signal;
        EngineObject.Destroy(ear);
        host.AdvanceFrames(1);
        Assert.Equal(0, signal.Count);

        signal.Add(ear.Hear);
        signal += ear.Hear;
        signal.Invoke(1);
        Assert.Empty(ear.heard);
    }

    [Fact]
    public void A_fire_runs_on_the_list_as_it_was_when_it_began()
    {
        var signal = new Signal<int>();
        var calls = new List<string>();
        void Late(int v) => calls.Add($"late {v}");
        void Last(int v) => calls.Add($"last {v}");
        // The first fire still reaches Last although it was just removed, and skips the newly
        // added Late. The second fire adds Late again, yet only the one present at its start runs.
        signal += v =>
        {
            calls.Add($"first {v}");
            signal -= Last;
            signal += Late;
        };
        signal += Last;

        signal.Invoke(1);
        signal.Invoke(2);
        Assert.Equal(new[] { "first 1", "last 1", "first 2", "late 2" }, calls);
    }

    [Fact]
    public void A_combined_handler_adds_each_part_and_removes_its_last_whole_run()
    {
        var signal = new Signal();
        var calls = new List<string>();
        Action a = () => calls.Add("a"), b = () => calls.Add("b"), c = () => calls.Add("c");
        signal += a + b;
        signal += c;
        signal += a + b;
        signal -= b + a; // not a run of the list: nothing goes
        // The list is a, b, c, a, b; the last adjacent a, b goes and a, b, c remains.
        signal -= a + b;
        Assert.Equal(3, signal.Count);
        signal.Invoke();
        Assert.Equal(new[] { "a", "b", "c" }, calls);
    }

    [Fact]
    public void Firing_allocates_nothing()
    {
        var signal = new Signal<int>();
        var counted = new Plain();
        for (int i = 0; i < 10; i++) signal += counted.Hear;
        // Fires once before measuring so that first-call costs stay out of the count. With ten
        // entries, 101 fires give the 1010 calls checked below.
        signal.Invoke(0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) signal.Invoke(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1010, counted.heard);
    }

    // The soak's check: it must see a dead handler if one were ever left behind.
    [Fact]
    public void A_handler_of_an_object_marked_gone_behind_the_engines_back_counts_as_destroyed()
    {
        var signal = new Signal<int>();
        var ear = new GameObject("ear").AddComponent<Ear>();
        signal += ear.Hear;
        signal += plain.Hear;
        Assert.Equal(0, signal.DestroyedCount);
        // Sets the flag directly instead of calling Destroy, so the signal gets no chance to drop
        // the handler.
        ear.destroyed = true;
        Assert.Equal(1, signal.DestroyedCount);
    }
}
