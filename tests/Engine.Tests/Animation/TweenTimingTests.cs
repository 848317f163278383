/*
 * Checks how scaled frame time adds up to a tween's elapsed time and progress, and in which frame
 * and order its callbacks run. The host steps 1/60 s per frame, so the usual 0.5 s move takes 30
 * frames at normal speed, and the frame counts in the tests follow from that. Several tests stop
 * one frame short of the end and then take one more step, which pins the ending to an exact frame.
 * Time.timeScale is global, hence the process-wide collection.
 */
using System;
using System.Collections.Generic;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Tests.Core;
using TestSupport;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>How far a tween gets each frame: duration, time scale, first frame, callback order.</summary>
[Collection(ProcessWideState.Name)]
public sealed class TweenTimingTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost host = new(frameDelta: Frame);
    private readonly Transform mover = new GameObject("mover").transform;
    private static readonly Vector3 Start = new(1f, 2f, 3f);
    private static readonly Vector3 End = new(7f, -4f, 15f);

    /// <summary>
    /// Runs before a test makes its tween, so moves start from Start.
    /// </summary>
    public TweenTimingTests() => mover.position = Start;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_linear_move_is_halfway_at_half_and_exactly_at_the_end_at_its_duration()
    {
        var tween = mover.MoveTo(End, 0.5f); // 30 frames

        host.AdvanceFrames(15);
        TweenAssert.Near(Vector3.Lerp(Start, End, 0.5f), mover.position);
        Assert.Equal(0.5f, tween.progress, 1e-5f);
        Assert.Equal(0.25f, tween.elapsed, 1e-5f);

        // Frame 29 of 30: the tween must not end early through rounding.
        host.AdvanceFrames(14);
        Assert.True(tween.isActive);
        Assert.False(tween.isComplete);

        host.AdvanceFrames(1);
        TweenAssert.Exact(End, mover.position);
        Assert.True(tween.isComplete);
        Assert.False(tween.isActive);
        // No tolerance here: elapsed has to land on the duration itself, not on a sum of thirty
        // rounded deltas.
        Assert.Equal(0.5f, tween.elapsed);
        Assert.Equal(1f, tween.progress);
    }

    /// <summary>
    /// Frames are 0.5 / (timeScale / 60): at scale 0.5 each frame adds 1/120 s, giving 60 frames,
    /// and at scale 2 it adds 1/30 s, giving 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 60)]
    [InlineData(2f, 15)]
    public void Scaled_time_sets_how_many_frames_the_move_takes(float timeScale, int frames)
    {
        Time.timeScale = timeScale;
        var tween = mover.MoveTo(End, 0.5f);

        host.AdvanceFrames(frames - 1);
        Assert.False(tween.isComplete);
        TweenAssert.Near(Vector3.Lerp(Start, End, (frames - 1f) / frames), mover.position);
        host.AdvanceFrames(1);
        Assert.True(tween.isComplete);
    }

    [Fact]
    public void At_time_scale_zero_nothing_moves_and_no_update_runs()
    {
        var tween = mover.MoveTo(End, 0.5f);
        int updates = 0;
        tween.OnUpdate(() => updates++);
        host.AdvanceFrames(3);
        var paused = mover.position;

        Time.timeScale = 0f;
        host.AdvanceFrames(100);
        Assert.Equal(3, updates);
        Assert.Equal(3 * Frame, tween.elapsed, 1e-6f);
        TweenAssert.Exact(paused, mover.position);

        Time.timeScale = 1f;
        // 3 + 27 = 30 frames: the hundred paused ones must not have counted.
        host.AdvanceFrames(27);
        Assert.True(tween.isComplete);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next()
    {
        host.AdvanceFrames(1);
        var probe = new GameObject("p").AddComponent<Probe>();
        Tween? tween = null;
        // The handler clears itself first, so only one tween is made.
        probe.onUpdate = p => { p.onUpdate = null; tween = mover.MoveTo(End, 1f); };

        host.AdvanceFrames(1); // made in this frame's Update
        Assert.NotNull(tween);
        Assert.Equal(0f, tween.elapsed);
        TweenAssert.Exact(Start, mover.position);

        host.AdvanceFrames(1);
        Assert.Equal(Frame, tween.elapsed, 1e-6f);
    }

    /// <summary>
    /// Tween a lasts two frames and b three. Frame 1 gives a0.5, b; frame 2 gives a1, a-done, b;
    /// frame 3 gives b, b-done, next@3. The follow-up comes last because it was made after b, and
    /// frames 4 to 6 must add nothing.
    /// </summary>
    [Fact]
    public void Callbacks_run_in_creation_order_with_one_final_update_then_one_complete()
    {
        var journal = new List<string>();
        var other = new GameObject("other").transform;
        var a = mover.MoveTo(End, 2 * Frame);
        a.OnUpdate(() => journal.Add($"a{a.progress:0.#}")).OnComplete(() =>
        {
            journal.Add("a-done");
            a.Kill(complete: true); // must not complete it a second time
            // A follow-up made on completion starts with the next frame.
            other.MoveTo(End, Frame).OnUpdate(() => journal.Add($"next@{Time.frameCount}"));
        });
        var b = Tween.Value(0f, 1f, 3 * Frame, _ => { }).OnUpdate(() => journal.Add("b")).OnComplete(() => journal.Add("b-done"));

        host.AdvanceFrames(6);

        Assert.Equal(new[] { "a0.5", "b", "a1", "a-done", "b", "b", "b-done", "next@3" }, journal);
    }

    [Fact]
    public void An_update_that_changes_the_time_scale_leaves_elapsed_on_the_frames_scaled_deltas()
    {
        // The sniper shot: the bullet's own update slows time as it flies; a second tween made
        // after it (the camera riding along) must see the same deltas.
        var bullet = mover.MoveTo(End, 0.5f);
        var camera = Tween.Value(0f, 1f, 0.5f, _ => { });
        double sum = 0;
        float scaleSet = 1f;
        int frames = 0;
        // A failed assertion in this callback ends the tween, so the completion check below fails
        // too, even where the host only logs the exception.
        bullet.OnUpdate(() =>
        {
            frames++;
            Assert.Equal(Frame * scaleSet, Time.deltaTime, 1e-6f); // a scale set in one frame applies to the next
            // Capped at the duration, as elapsed is, because the last delta may overshoot 0.5.
            sum = Math.Min(sum + Time.deltaTime, 0.5);
            Assert.Equal(sum, bullet.elapsed, 1e-5);
            TweenAssert.Near(Vector3.Lerp(Start, End, bullet.progress), mover.position);
            // Full speed until 0.1 s, then slow and gradually faster: at progress 0.2 the scale
            // drops to 0.2 + 0.6 * 0.2 = 0.32.
            scaleSet = bullet.elapsed < 0.1f ? 1f : 0.2f + 0.6f * bullet.progress;
            Time.timeScale = scaleSet;
        });
        // Runs after the bullet's update in the same frame, when the scale has already been
        // changed. Exact equality holds only if both tweens advanced by the same delta.
        camera.OnUpdate(() => Assert.Equal(bullet.elapsed, camera.elapsed));

        // The 500 frame cap turns a tween that never finishes into a failure instead of an endless
        // loop.
        Assert.True(host.AdvanceUntil(() => bullet.isComplete, 500));
        Assert.True(camera.isComplete);
        TweenAssert.Exact(End, mover.position);
        Assert.InRange(frames, 31, 500); // slowed down, so more frames than at full speed
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0f)] // an instant tween still lands while the game is paused
    public void A_duration_of_zero_or_less_completes_on_the_first_advance(float duration, float timeScale)
    {
        Time.timeScale = timeScale;
        int updates = 0, completes = 0;
        var tween = mover.MoveTo(End, duration).OnUpdate(() => updates++).OnComplete(() => completes++);
        // Making an instant tween must not move anything yet; the landing waits for the runner's
        // next advance.
        Assert.True(tween.isActive);
        TweenAssert.Exact(Start, mover.position);

        host.AdvanceFrames(3);

        TweenAssert.Exact(End, mover.position);
        Assert.True(tween.isComplete);
        // The two further frames must not repeat either callback.
        Assert.Equal((1, 1), (updates, completes));
        Assert.Equal(1f, tween.progress);
    }
}
