/*
 * Checks the values tweens produce: the easing curves on their own, then value tweens that pass
 * each result to a callback, then transform tweens under a parent that is moved, turned and
 * scaled. The host steps 0.1 s per frame, so a 0.4 s tween writes four times, at progress 0.25,
 * 0.5, 0.75 and 1. Values on the way are compared with a tolerance, while most end values must
 * match exactly.
 */
using System;
using System.Collections.Generic;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>What a tween writes: eased values, value tweens, and the space each transform tween works in.</summary>
public sealed class TweenValueTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly HeadlessHost host = new(frameDelta: Frame);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Progress and expected value. In-out quad at 0.25 is 2 * 0.25² = 0.125 and mirrors to 0.875
    /// at 0.75; in-out sine at 0.25 is (1 - cos 45°) / 2. Out-back passes 1 at the halfway point,
    /// which is its overshoot.
    /// </summary>
    public static TheoryData<Ease, float, float> Points() => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InOutSine, 0.25f, 0.14644661f },
        { Ease.OutBack, 0.5f, 1.0876975f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Each_ease_passes_through_its_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(ease, t), 1e-5f);

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one_and_clamps_progress()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Compared without tolerance, since a curve that ends at 0.9999999 would leave its
            // tween just off the target.
            Assert.Equal(0f, Ease.Evaluate(ease, 0f));
            Assert.Equal(1f, Ease.Evaluate(ease, 1f));
            Assert.Equal(0f, Ease.Evaluate(ease, -0.5f));
            Assert.Equal(1f, Ease.Evaluate(ease, 1.5f));
            // NaN slips through plain less-than and greater-than clamps, so it needs its own
            // check.
            Assert.Equal(0f, Ease.Evaluate(ease, float.NaN));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => Ease.Evaluate((Ease)99, 0.5f));
    }

    [Fact]
    public void Value_tweens_hand_over_each_eased_value_and_end_exactly()
    {
        var floats = new List<float>();
        var vectors = new List<Vector3>();
        Tween.Value(2f, 6f, 0.4f, floats.Add);
        Tween.Value(Vector3.zero, new Vector3(4f, 8f, -4f), 0.4f, vectors.Add).SetEase(Ease.InQuad);

        // Two frames more than the tweens need; a write after the end would lengthen the lists.
        host.AdvanceFrames(6);

        Assert.Equal(new[] { 3f, 4f, 5f, 6f }, floats, (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal(4, vectors.Count);
        for (int i = 0; i < 3; i++)
        {
            // In-quad of (i + 1) / 4: the first value has e = 1/16, giving (0.25, 0.5, -0.25).
            float e = (i + 1) * (i + 1) / 16f;
            TweenAssert.Near(new Vector3(4f * e, 8f * e, -4f * e), vectors[i]);
        }
        TweenAssert.Exact(new Vector3(4f, 8f, -4f), vectors[3]);
    }

    [Fact]
    public void An_out_back_pop_overshoots_and_settles_exactly_on_the_target()
    {
        var popup = new GameObject("popup").transform;
        popup.localScale = Vector3.zero;
        var tween = popup.ScaleTo(Vector3.one, 1f).SetEase(Ease.OutBack);
        float peak = 0f;
        // The update runs after the scale is written, so it sees this frame's value. Sampled every
        // 0.1, the curve is highest at progress 0.6, about 1.099.
        tween.OnUpdate(() => peak = MathF.Max(peak, popup.localScale.x));

        host.AdvanceFrames(10);

        Assert.InRange(peak, 1.05f, 1.15f);
        TweenAssert.Exact(Vector3.one, popup.localScale);
    }

    public static TheoryData<string> Kinds() => new() { "MoveTo", "MoveLocalTo", "ScaleTo", "RotateTo" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Transform_tweens_work_in_their_own_space_under_a_moved_parent(string kind)
    {
        // The parent's offset, quarter turn and doubled scale make world and local values differ,
        // so a tween that worked in the wrong space would miss both the halfway point and the
        // target.
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(5f, 1f, 0f);
        parent.rotation = Quaternion.Euler(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child", parent).transform;
        child.localPosition = new Vector3(1f, 0f, 0f);
        child.localRotation = Quaternion.Euler(0f, 10f, 0f);

        var target = new Vector3(-3f, 4f, 2f);
        var turn = Quaternion.Euler(30f, -40f, 0f);
        Func<Vector3> read;
        Vector3 from;
        // Each case reads its start before making the tween, in the same space the tween is
        // expected to work in.
        switch (kind)
        {
            case "MoveTo": read = () => child.position; from = read(); child.MoveTo(target, 0.4f); break;
            case "MoveLocalTo": read = () => child.localPosition; from = read(); child.MoveLocalTo(target, 0.4f); break;
            case "ScaleTo": read = () => child.localScale; from = read(); child.ScaleTo(target, 0.4f); break;
            default:
                var start = child.rotation;
                child.RotateTo(turn, 0.4f);
                host.AdvanceFrames(2);
                // Rotations are compared by the angle between them, because a quaternion and its
                // negation are the same rotation. This case steps the host itself and returns, as
                // the shared check below handles vectors only.
                Assert.True(Quaternion.Angle(Quaternion.Slerp(start, turn, 0.5f), child.rotation) < 0.01f);
                host.AdvanceFrames(2);
                Assert.True(Quaternion.Angle(turn, child.rotation) < 0.01f);
                return;
        }

        host.AdvanceFrames(2);
        TweenAssert.Near(Vector3.Lerp(from, target, 0.5f), read());
        host.AdvanceFrames(2);
        TweenAssert.Near(target, read(), 1e-5f);
    }
}
