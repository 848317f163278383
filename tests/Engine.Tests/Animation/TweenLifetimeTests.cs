/*
 * Checks each way a tween can end and what must stop with it: movement, callbacks, waiting
 * sequences and the runner's hold on it. Each test makes tweens, steps a headless host by 0.1 s
 * frames, ends the tween at a chosen frame and then steps well past that point, so a late write or
 * a second callback would show. The host, the current runner and the probe's journal are shared
 * state, so the class joins the process-wide collection, whose tests do not run in parallel with
 * each other.
 */
using System;
using System.Linq;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Tests.Core;
using Engine.Tests.Platform;
using TestSupport;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>How tweens end: kills, destroyed targets, waiting sequences, failing callbacks, shutdown.</summary>
[Collection(ProcessWideState.Name)]
public sealed class TweenLifetimeTests : IDisposable
{
    private const float Frame = 0.1f;
    /// <summary>
    /// Not readonly, because the failing-callback test replaces it with a host of another exception
    /// policy; Dispose then ends whichever host is current.
    /// </summary>
    private HeadlessHost host = new(frameDelta: Frame);
    private readonly Transform mover = new GameObject("mover").transform;
    private static readonly Vector3 End = new(10f, 0f, 0f);

    /// <summary>
    /// The journal is static, so entries left by an earlier test could satisfy a Contains check
    /// here.
    /// </summary>
    public TweenLifetimeTests() => Probe.journal.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A 0.3 s tween takes three frames. The outside kill comes after two, at 2/3 of the way; the
    /// other comes from the update of frame 3, where the mover already stands at End. Killing there
    /// without completing must still leave isComplete false and skip OnComplete.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Kill_stops_the_tween_and_completes_it_only_when_asked(bool complete, bool fromFinalUpdate)
    {
        int completes = 0;
        var tween = mover.MoveTo(End, 0.3f).OnComplete(() => completes++);
        if (fromFinalUpdate) tween.OnUpdate(() => { if (tween.progress >= 1f) tween.Kill(complete); });
        host.AdvanceFrames(fromFinalUpdate ? 3 : 2);

        if (!fromFinalUpdate) tween.Kill(complete);
        tween.Kill(complete); // a second kill changes nothing
        // Read before the extra frames, so the exact comparison below catches a write made after
        // the end.
        var at = mover.position;
        host.AdvanceFrames(20);

        TweenAssert.Near(complete || fromFinalUpdate ? End : End * (2f / 3f), at);
        TweenAssert.Exact(at, mover.position);
        Assert.False(tween.isActive);
        Assert.Equal(complete, tween.isComplete);
        Assert.Equal(complete ? 1 : 0, completes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_target_ends_the_tween_without_completing_or_touching_it(bool destroyParent)
    {
        var parent = new GameObject("parent").transform;
        mover.SetParent(parent);
        int updates = 0, completes = 0;
        var tween = mover.MoveTo(End, 1f).OnUpdate(() => updates++).OnComplete(() => completes++);
        host.AdvanceFrames(2);

        EngineObject.Destroy(destroyParent ? parent.gameObject : mover.gameObject);
        host.AdvanceFrames(1); // still moves this frame: the destroy lands at its end
        var last = mover.localPosition;
        host.AdvanceFrames(20);

        // Two frames before the destroy plus the one in which it was requested.
        Assert.Equal(3, updates);
        Assert.Equal(0, completes);
        Assert.False(tween.isActive);
        Assert.False(tween.isComplete);
        TweenAssert.Exact(last, mover.localPosition);
        // The runner must drop the dead tween, not just skip it.
        Assert.Equal(0, TweenRunner.current.heldCount);
    }

    public static TheoryData<string, Action<Tween>?, int> Endings() => new()
    {
        // how it ends, what the test does after frame 1, frame the waiting sequence goes on in
        { "runs out in frame 3", null, 4 },
        { "killed after frame 1", t => t.Kill(), 2 },
        { "completed by a kill after frame 1", t => t.Kill(complete: true), 2 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_sequence_waiting_for_completion_goes_on_the_frame_after_the_tween_ends(string name, Action<Tween>? end, int frame)
    {
        var tween = mover.MoveTo(End, 0.3f);
        var probe = new GameObject("a").AddComponent<Probe>();
        probe.Run(tween.WaitForCompletion());

        // Five frames run in all, one past the latest expected resumption in frame 4.
        host.AdvanceFrames(1);
        end?.Invoke(tween);
        host.AdvanceFrames(4);

        Assert.True(Probe.journal.Contains($"a.seq-1@{frame}"), $"{name}: {string.Join(", ", Probe.journal)}");
    }

    [Theory]
    [InlineData(ExceptionPolicy.Log)]
    [InlineData(ExceptionPolicy.Rethrow)]
    public void A_failing_callback_stops_only_its_own_tween(ExceptionPolicy policy)
    {
        host.Dispose();
        host = new HeadlessHost(frameDelta: Frame, policy: policy);
        using var log = new LogCapture();
        // Made before the healthy tween, so its exception comes up first and would hold back the
        // other if it were not contained.
        var failing = Tween.Value(0f, 1f, 1f, _ => { }).OnUpdate(() => throw new InvalidOperationException("boom"));
        var healthy = new GameObject("other").transform.MoveTo(End, 0.5f);

        if (policy == ExceptionPolicy.Rethrow) Assert.Throws<InvalidOperationException>(() => host.AdvanceFrames(1));
        else host.AdvanceFrames(1);
        // Five frames finish the healthy tween, so ten are enough even if the frame that threw did
        // not advance it.
        host.AdvanceFrames(10);

        Assert.False(failing.isActive);
        Assert.False(failing.isComplete);
        Assert.True(healthy.isComplete);
        // One line in eleven frames also shows that the callback was not called again after it
        // threw.
        Assert.Equal(policy == ExceptionPolicy.Log ? 1 : 0, log.Lines.Count(l => l.StartsWith("error:") && l.Contains("boom")));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame_and_ended_ones_are_let_go()
    {
        float sink = 0f;
        Action<float> apply = v => sink += v;
        var transforms = Enumerable.Range(0, 20).Select(i => new GameObject($"t{i}").transform).ToArray();
        foreach (var t in transforms)
        {
            t.MoveTo(End, 3f).OnUpdate(() => sink++);
            t.ScaleTo(Vector3.one * 2f, 3f).SetEase(Ease.OutBack);
            Tween.Value(0f, 1f, 3f, apply).SetEase(Ease.InOutSine);
        }
        // One-time allocations of the first frames fall outside the measured window. The closures
        // and tweens were made above, so only per-frame work is counted.
        host.AdvanceFrames(5); // warm up

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.AdvanceFrames(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // 5 + 10 + 20 = 35 frames pass the 30 that a 3 s tween needs, so all are over and must be
        // released.
        host.AdvanceFrames(20);
        Assert.Equal(0, TweenRunner.current.heldCount);
        Assert.True(sink > 0f);
    }

    [Fact]
    public void Shutdown_ends_every_tween()
    {
        var tween = mover.MoveTo(End, 1f);
        host.AdvanceFrames(1);

        // The test class disposes the host again afterwards, so a second Dispose has to be
        // harmless.
        host.Dispose();

        Assert.False(tween.isActive);
        Assert.False(tween.isComplete);
    }
}
