using System;
using System.Collections;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using TestSupport;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>
/// Test classes in one collection don't run in parallel, which matters because the journal and the
/// log sink are static.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is up before the probe's
    /// object is created.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly Probe probe;

    public SequenceTests()
    {
        Probe.journal.Clear();
        probe = new GameObject("a").AddComponent<Probe>();
        host.AdvanceFrames(1); // frame 1: started
        // Drops the entries from waking, starting and the first frame, leaving each test only what
        // it causes itself.
        Probe.journal.Clear();
    }

    public void Dispose() => host.Dispose();

    private string[] Steps() => Probe.journal.Where(l => l.Contains("seq")).ToArray();

    public static TheoryData<string, object?, int> Waits() => new()
    {
        // wait, frame in which the step after it runs (started during frame 1)
        { "null", null, 2 },
        { "zero seconds", new WaitForSeconds(0f), 2 },
        { "0.3 s at 0.1 s frames", new WaitForSeconds(0.3f), 4 },
        { "real time", new WaitForSecondsRealtime(0.2f), 3 },
        { "end of frame (started between frames)", WaitForEndOfFrame.instance, 2 },
        { "condition already true", new WaitUntil(() => true), 2 },
        { "while false", new WaitWhile(() => false), 2 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_its_frame(string name, object? wait, int frame)
    {
        // The argument's static type is object, so even a null is wrapped as one wait; a bare null
        // literal would be passed as the whole array.
        probe.Run(wait);
        host.AdvanceFrames(4);
        Assert.True(new[] { "a.seq-begin", $"a.seq-1@{frame}" }.SequenceEqual(Steps()), $"{name}: {string.Join(", ", Steps())}");
    }

    [Fact]
    public void The_first_step_runs_at_once()
    {
        // No frame is advanced: starting a sequence runs it up to its first wait within the call
        // itself.
        probe.Run(Probe.NextFrame);
        Assert.Equal(new[] { "a.seq-begin" }, Steps());
    }

    [Fact]
    public void End_of_frame_comes_after_late_update()
    {
        host.AdvanceFrames(1);
        Probe.journal.Clear();
        // The hook removes itself first, so only one sequence is started however many updates
        // follow.
        probe.onUpdate = p => { p.onUpdate = null; p.Run(WaitForEndOfFrame.instance); };
        host.AdvanceFrames(1);
        var journal = Probe.journal.Where(l => !l.Contains("Fixed")).ToArray();
        Assert.Equal(new[] { "a.Update", "a.seq-begin", "a.LateUpdate", "a.seq-1@3" }, journal);
    }

    [Fact]
    public void A_null_wait_started_in_update_resumes_next_frame_before_late_update()
    {
        // Started in frame 2's update, the sequence resumes in frame 3, after that frame's Update
        // and before its LateUpdate.
        probe.onUpdate = p => { p.onUpdate = null; p.Run(Probe.NextFrame); };
        host.AdvanceFrames(2);
        var journal = Probe.journal.Where(l => !l.Contains("Fixed")).ToArray();
        Assert.Equal(new[] { "a.Update", "a.seq-begin", "a.LateUpdate", "a.Update", "a.seq-1@3", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Fixed_wait_resumes_after_a_fixed_step()
    {
        probe.Run(WaitForFixedUpdate.instance);
        host.AdvanceFrames(1);
        var journal = Probe.journal.ToArray();
        // The step must follow directly on the first fixed update in the journal, not merely come
        // somewhere after it.
        Assert.True(Array.IndexOf(journal, "a.seq-1@2") == Array.IndexOf(journal, "a.FixedUpdate") + 1, string.Join(", ", journal));
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_and_real_time_waits_do_not()
    {
        probe.Run(new WaitForSeconds(0.1f));
        new GameObject("b").AddComponent<Probe>().Run(new WaitForSecondsRealtime(0.1f));
        Time.timeScale = 0f;
        // These are frames 2 to 11: the frame count goes on while scaled time stands still, so the
        // scaled wait ends in frame 12.
        host.AdvanceFrames(10);
        Assert.Equal(new[] { "a.seq-begin", "b.seq-begin", "b.seq-1@2" }, Steps());
        Time.timeScale = 1f;
        host.AdvanceFrames(1);
        Assert.Contains("a.seq-1@12", Steps());
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_sequences_for_good()
    {
        // The wait would have ended in frame 3. The owner is active again by then, and the later
        // frames show that the sequence isn't picked up again.
        probe.Run(new WaitForSeconds(0.2f), Probe.NextFrame);
        probe.gameObject.SetActive(false);
        host.AdvanceFrames(1);
        probe.gameObject.SetActive(true);
        host.AdvanceFrames(5);
        Assert.Equal(new[] { "a.seq-begin" }, Steps());
    }

    /// <summary>
    /// Unlike deactivating the object, disabling only the behaviour leaves its sequences running.
    /// </summary>
    [Fact]
    public void Disabling_the_behaviour_keeps_its_sequences()
    {
        probe.Run(Probe.NextFrame);
        probe.enabled = false;
        host.AdvanceFrames(1);
        Assert.Equal(new[] { "a.seq-begin", "a.seq-1@2" }, Steps());
    }

    [Fact]
    public void Destroying_the_owner_stops_its_sequences()
    {
        // Two waits are needed: the first still resumes in frame 2, and the second, due in frame
        // 3, must not.
        probe.Run(Probe.NextFrame, Probe.NextFrame);
        EngineObject.Destroy(probe.gameObject);
        host.AdvanceFrames(3);
        // The destroy takes effect at the end of the frame, after that frame's step.
        Assert.Equal(new[] { "a.seq-begin", "a.seq-1@2" }, Steps());
    }

    [Fact]
    public void Starting_on_an_inactive_object_runs_nothing()
    {
        probe.gameObject.SetActive(false);
        var handle = probe.Run(Probe.NextFrame);
        // A handle comes back even here, but it isn't running, and the code before the first wait
        // is skipped as well.
        Assert.False(handle.isRunning);
        Assert.Empty(Steps());
    }

    [Fact]
    public void Waiting_on_another_sequence_resumes_when_it_ends_or_is_stopped()
    {
        var inner = probe.Run(new WaitForSeconds(0.2f));
        var other = new GameObject("b").AddComponent<Probe>();
        other.StartCoroutine(WaitOn(inner));
        host.AdvanceFrames(2);
        // The waiting sequence goes on in the same frame as the one it waits for, right after that
        // one's last step.
        Assert.Equal(new[] { "a.seq-begin", "a.seq-1@3", "b.after@3" }, Probe.journal.Where(l => l.Contains("seq") || l.Contains("after")));

        Probe.journal.Clear();
        var stopped = probe.Run(new WaitForSeconds(5f));
        other.StartCoroutine(WaitOn(stopped));
        probe.StopCoroutine(stopped);
        // No frame has passed since the stop, so the waiter was resumed within StopCoroutine
        // itself.
        Assert.Contains("b.after@3", Probe.journal);
        Assert.False(stopped.isRunning);
    }

    private static IEnumerator WaitOn(Coroutine c)
    {
        yield return c;
        Probe.journal.Add($"b.after@{Time.frameCount}");
    }

    [Fact]
    public void A_nested_routine_runs_as_a_sequence_and_the_parent_waits_for_it()
    {
        probe.StartCoroutine(Outer());
        host.AdvanceFrames(3);
        // The inner sequence begins while the outer is still in its first step, and both end in
        // frame 2, so waiting on it costs no extra frame.
        Assert.Equal(new[] { "outer-begin", "a.seq-begin", "a.seq-1@2", "outer-end@2" }, Probe.journal.Where(l => l.Contains("seq") || l.Contains("outer")));

        IEnumerator Outer()
        {
            Probe.journal.Add("outer-begin");
            yield return probe.Run(Probe.NextFrame);
            Probe.journal.Add($"outer-end@{Time.frameCount}");
        }
    }

    [Fact]
    public void Delayed_calls_fire_by_name_in_scaled_time_and_can_be_cancelled()
    {
        // Calls to the same method are queued separately. The one with zero delay isn't immediate:
        // it fires in frame 2, ahead of this one in frame 3.
        probe.Invoke(nameof(Probe.Ping), 0.2f);
        probe.Invoke(nameof(Probe.Ping), 0f);
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
        host.AdvanceFrames(3);
        Assert.Equal(new[] { "a.Ping@2", "a.Ping@3" }, Probe.journal.Where(l => l.Contains("Ping")));

        Probe.journal.Clear();
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        probe.CancelInvoke(nameof(Probe.Ping));
        host.AdvanceFrames(3);
        Assert.DoesNotContain(Probe.journal, l => l.Contains("Ping"));
    }

    private sealed class Rearming : Behaviour
    {
        public int calls;

        public void Again()
        {
            calls++;
            // Queued from within its own call, a zero delay has to mean the next frame; firing in
            // the same frame would loop without end.
            Invoke(nameof(Again), 0f);
        }
    }

    [Fact]
    public void A_behaviour_that_calls_itself_later_again_and_again_allocates_nothing_once_warm()
    {
        probe.gameObject.SetActive(false); // its journal would allocate every frame
        var rearming = new GameObject("rearming").AddComponent<Rearming>();
        rearming.Invoke(nameof(Rearming.Again), 0f);
        // Lets buffers grow and first-use work finish before measuring.
        host.AdvanceFrames(10);
        // Counts this thread's allocations only, so other threads can't disturb the result.
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        host.AdvanceFrames(100);
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rearming.calls >= 100);
    }

    [Fact]
    public void A_delayed_call_of_a_sequence_method_starts_the_sequence()
    {
        // The method returns an enumerator, so calling it alone would run none of its body; the
        // later end entry shows it was started as a sequence.
        probe.Invoke(nameof(Probe.PingLater), 0.1f);
        host.AdvanceFrames(3);
        Assert.Equal(new[] { "a.PingLater-begin@2", "a.PingLater-end@3" }, Probe.journal.Where(l => l.Contains("PingLater")));
    }

    [Fact]
    public void A_delayed_call_of_an_unknown_method_is_reported_not_thrown()
    {
        var lines = new System.Collections.Generic.List<string>();
        var old = Engine.Core.Log.sink;
        Engine.Core.Log.sink = lines.Add;
        try
        {
            probe.Invoke("NoSuchMethod", 0f);
            host.AdvanceFrames(1);
        }
        finally
        {
            // The sink is static, so it is put back even if the frame throws; otherwise later log
            // lines would go to this test's list.
            Engine.Core.Log.sink = old;
        }
        Assert.Single(lines);
        Assert.Contains("NoSuchMethod", lines[0]);
    }
}
