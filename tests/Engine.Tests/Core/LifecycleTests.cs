/*
 * Pins down the order in which behaviours get their callbacks, when destruction takes effect, and
 * how scaled and real time advance. The callback tests put Probe behaviours on objects, advance
 * the host frame by frame and compare the lines gathered in Probe.journal. Take reads and empties
 * that list, so each comparison covers only what happened since the previous one. The journal,
 * Time and the current host are shared by the whole process, hence the common test collection and
 * the fresh host and cleared journal for each test.
 */
using System;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using TestSupport;
using Xunit;

namespace Engine.Tests.Core;

[Collection(ProcessWideState.Name)]
public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a frame holds exactly one fixed step, which the expected lists rely on: one
    /// FixedUpdate per frame.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    public LifecycleTests() => Probe.journal.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Copies the lines before clearing, because the journal is one shared list that would
    /// otherwise be returned empty.
    /// </summary>
    private static string[] Take()
    {
        var lines = Probe.journal.ToArray();
        Probe.journal.Clear();
        return lines;
    }

    /// <summary>
    /// The setups are stored as delegates and run inside the test, so their objects are created
    /// under that test's own host.
    /// </summary>
    public static TheoryData<string, Action, string[], string[]> Cases()
    {
        // Each case: a setup on a fresh runtime, what the setup itself logs, and what the next frame logs.
        return new TheoryData<string, Action, string[], string[]>
        {
            {
                "created active",
                () => new GameObject("a").AddComponent<Probe>(),
                new[] { "a.Awake", "a.OnEnable" },
                new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }
            },
            {
                "created inactive",
                () => { var go = new GameObject("a"); go.SetActive(false); go.AddComponent<Probe>(); },
                Array.Empty<string>(),
                Array.Empty<string>()
            },
            {
                "activated after adding",
                () => { var go = new GameObject("a"); go.SetActive(false); go.AddComponent<Probe>(); go.SetActive(true); },
                new[] { "a.Awake", "a.OnEnable" },
                new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }
            },
            {
                "disabled before activation",
                () => { var go = new GameObject("a"); go.SetActive(false); go.AddComponent<Probe>().enabled = false; go.SetActive(true); },
                new[] { "a.Awake" },
                Array.Empty<string>()
            },
            {
                "parent before child, children first on the way out",
                () =>
                {
                    var parent = new GameObject("p");
                    // Switched off first, so adding the probes logs nothing and both wake together
                    // at SetActive(true). As the tree is off again before any frame runs, Start is
                    // not called and the next frame logs nothing.
                    parent.SetActive(false);
                    parent.AddComponent<Probe>();
                    new GameObject("c", parent.transform).AddComponent<Probe>();
                    parent.SetActive(true);
                    parent.SetActive(false);
                },
                new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable", "c.OnDisable", "p.OnDisable" },
                Array.Empty<string>()
            },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_follow_the_frame_order(string name, Action setup, string[] onSetup, string[] nextFrame)
    {
        // The case name leads each line, so a failure says which case and what was called.
        setup();
        // Compares the whole list joined as text, so a missing, extra or misplaced call fails, and
        // an empty expected list demands silence.
        Assert.Equal($"{name}: {string.Join(", ", onSetup)}", $"{name}: {string.Join(", ", Take())}");
        host.AdvanceFrames(1);
        Assert.Equal($"{name}: {string.Join(", ", nextFrame)}", $"{name}: {string.Join(", ", Take())}");
    }

    [Fact]
    public void Enabling_later_starts_in_the_next_frame_and_start_runs_once()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        probe.enabled = false;
        // No Start appears in these two frames, since the probe was disabled before the first of
        // them.
        host.AdvanceFrames(2);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }, Take());

        probe.enabled = true;
        // OnEnable comes from the setter itself, before any frame advances.
        Assert.Equal(new[] { "a.OnEnable" }, Take());
        host.AdvanceFrames(1);
        Assert.Equal("a.Start", Take()[0]);

        // Switching off and on repeats OnEnable but must not bring back Start.
        probe.enabled = false;
        probe.enabled = true;
        host.AdvanceFrames(1);
        Assert.DoesNotContain("a.Start", Take());
    }

    [Fact]
    public void Destroyed_mid_frame_still_updates_this_frame_and_goes_at_its_end()
    {
        var killer = new GameObject("k").AddComponent<Probe>();
        var victim = new GameObject("v").AddComponent<Probe>();
        host.AdvanceFrames(1);
        // Throws away the lines of creation and the first frame, leaving only the frame under
        // test.
        Take();

        bool aliveDuringFrame = false;
        // k was created first and updates first, so the request is made before v's Update. v must
        // still get Update and LateUpdate, then OnDisable and OnDestroy at the end of the frame.
        // The flag starts false, so the test also fails if this callback never runs.
        killer.onUpdate = _ => { Engine.Core.EngineObject.Destroy(victim.gameObject); aliveDuringFrame = victim.IsAlive(); };
        host.AdvanceFrames(1);

        Assert.True(aliveDuringFrame);
        Assert.Equal(
            new[] { "k.FixedUpdate", "v.FixedUpdate", "k.Update", "v.Update", "k.LateUpdate", "v.LateUpdate", "v.OnDisable", "v.OnDestroy" },
            Take());
        Assert.False(victim.IsAlive());
        Assert.False(victim.gameObject.IsAlive());
        Assert.DoesNotContain(victim.gameObject, host.runtime.rootObjects);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_in_scaled_time()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.1f);
        // Four frames make 0.08 s, short of the 0.1 s delay; the fifth reaches it.
        host.AdvanceFrames(4);
        Assert.True(go.IsAlive());
        host.AdvanceFrames(1);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        EngineObject.Destroy(probe);
        host.AdvanceFrames(1);
        Assert.False(probe.IsAlive());
        Assert.True(go.IsAlive());
        Assert.Null(go.GetComponent<Probe>());
    }

    [Fact]
    public void A_behaviour_created_during_update_starts_in_the_next_frame()
    {
        var spawner = new GameObject("s").AddComponent<Probe>();
        host.AdvanceFrames(1);
        Take();
        // Clears itself first, so only one object is spawned. Awake and OnEnable of n run at once,
        // inside s's Update, but n gets no LateUpdate in this frame; its Start opens the next one,
        // ahead of the fixed step.
        spawner.onUpdate = s => { s.onUpdate = null; new GameObject("n").AddComponent<Probe>(); };
        host.AdvanceFrames(1);
        Assert.Equal(new[] { "s.FixedUpdate", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate" }, Take());
        host.AdvanceFrames(1);
        Assert.Equal("n.Start", Take()[0]);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        // Created after the class's own host, so the objects made below belong to this one. Ten
        // frames of 0.01 s are 0.1 s, which holds five fixed steps of 0.02 s.
        using var slow = new HeadlessHost(frameDelta: 0.01f);
        var probe = new GameObject("a").AddComponent<Probe>();
        slow.AdvanceFrames(10);
        Assert.Equal(5, Probe.journal.Count(l => l == "a.FixedUpdate"));
        Probe.journal.Clear();
        // With time stopped no fixed step comes due, while Update still runs once in each frame.
        Time.timeScale = 0f;
        slow.AdvanceFrames(10);
        Assert.DoesNotContain("a.FixedUpdate", Probe.journal);
        Assert.Equal(10, Probe.journal.Count(l => l == "a.Update"));
    }

    [Fact]
    public void Time_advances_scaled_and_real_and_caps_long_frames()
    {
        Time.timeScale = 0.5f;
        host.runtime.Tick(0.1f);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        // A 5 s frame is cut to 1/3 s of real time, and half speed makes that 1/6 s of scaled
        // time. Added to the 0.05 s of the first tick, Time.time ends near 0.217.
        host.runtime.Tick(5f);
        Assert.Equal(1f / 3f, Time.unscaledDeltaTime, 5);
        Assert.Equal(2, Time.frameCount);
        Assert.Equal(0.05f + 1f / 6f, Time.time, 4);
    }

    [Fact]
    public void Templates_are_never_updated_and_keep_their_flags()
    {
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Probe>();
        new GameObject("child", template.transform).AddComponent<Probe>();
        host.AdvanceFrames(3);
        Assert.Empty(Probe.journal);
        Assert.False(template.activeInHierarchy);
        // A live object may not be moved under a template; the attempt throws.
        Assert.Throws<InvalidOperationException>(() => new GameObject("live").transform.SetParent(template.transform));
    }

    [Fact]
    public void Objects_marked_to_survive_are_kept_and_children_follow_their_root()
    {
        var keeper = new GameObject("keeper");
        var child = new GameObject("child", keeper.transform);
        // Marking a child marks its root. Once detached, the child is a root itself and must still
        // carry the mark.
        EngineObject.DontDestroyOnLoad(child);
        Assert.True(keeper.survivesLoads);
        child.transform.SetParent(null);
        Assert.True(child.survivesLoads);
    }

    private sealed class Finder : Behaviour
    {
        /// <summary>
        /// Starts at -1 to tell an Awake that never ran from one that found nothing.
        /// </summary>
        public int foundInAwake = -1;

        protected internal override void Awake() => foundInAwake = GetComponentsInChildren<Quiet>().Length;
    }

    [Fact]
    public void An_awake_sees_the_active_parts_below_it_whether_activated_or_copied()
    {
        var parent = new GameObject("p");
        // Kept off while the tree is assembled, so Finder's Awake runs only when the children are
        // in place. The expected count of 1 means that "on" already counts as active by then,
        // although its own turn comes after the parent's, and that "off" is left out.
        parent.SetActive(false);
        var finder = parent.AddComponent<Finder>();
        new GameObject("on", parent.transform).AddComponent<Quiet>();
        var off = new GameObject("off", parent.transform);
        off.AddComponent<Quiet>();
        off.SetActive(false);

        parent.SetActive(true);
        Assert.Equal(1, finder.foundInAwake);

        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Finder>();
        new GameObject("on", template.transform).AddComponent<Quiet>();
        // The same holds for a copy: its children must exist and be active before the root's Awake
        // runs.
        Assert.Equal(1, EngineObject.Instantiate(template).GetComponent<Finder>()!.foundInAwake);
    }
}
