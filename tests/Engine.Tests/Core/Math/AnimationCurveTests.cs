/*
 * Pins down how AnimationCurve turns keyframes into values: cubic Hermite segments between keys,
 * held end values outside them, and stepped segments where a tangent is infinite. The tests build
 * small curves through the constructor or the Linear, Constant and EaseInOut factories and compare
 * Evaluate with values worked out by hand. Others cover the key list, which is kept in time order,
 * and check that Evaluate allocates nothing.
 */
using System;
using Engine.Core;
using Xunit;

namespace Engine.Tests.Core.Math;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1.7f)]
    [InlineData(2.5f)]
    public void Linear_IsAStraightLine(float t)
    {
        AnimationCurve curve = AnimationCurve.Linear(0f, 1f, 2.5f, -4f);

        // The slope is (-4 - 1) / 2.5 = -2, so the line is 1 - 2t and ends at -4.
        MathAssert.Near(1f - 2f * t, curve.Evaluate(t), 1e-5f);
    }

    [Theory]
    [InlineData(-3f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 7f)]
    [InlineData(99f, 7f)]
    public void Evaluate_HoldsTheEndValuesOutsideTheKeys(float t, float expected)
    {
        // The steep tangents of 5 make the check meaningful: carrying the slope on past either end
        // would move the result away from 2 or 7.
        var curve = new AnimationCurve(new Keyframe(1f, 2f, 5f, 5f), new Keyframe(3f, 7f, 5f, 5f));

        Assert.Equal(expected, curve.Evaluate(t));
    }

    [Theory]
    // Flat tangents: the smoothstep shape.
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0.25f, 0.15625f)]
    // Tangents are per second, so a 2 s segment doubles their pull: 0.5 + 0.125 * 2 * 2 = 1.
    [InlineData(2f, 0f, 0.5f, 1f)]
    [InlineData(0f, 4f, 0.5f, -0.5f)]
    public void Evaluate_UsesTheHermiteCubic(float outTangent, float inTangent, float s, float expected)
    {
        // Keyframe takes time, value, in tangent, out tangent. Halfway, an in tangent of 4 pulls
        // the other way: 0.5 - 0.125 * 2 * 4 = -0.5.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, outTangent), new Keyframe(2f, 1f, inTangent, 0f));

        MathAssert.Near(expected, curve.Evaluate(s * 2f), 1e-5f);
    }

    [Fact]
    public void Evaluate_PicksTheSegmentHoldingTheTime()
    {
        AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.AddKey(new Keyframe(2f, 3f, 2f, 2f));
        curve.AddKey(new Keyframe(4f, -1f, -2f, -2f));

        MathAssert.Near(0.5f, curve.Evaluate(0.5f));
        MathAssert.Near(1f, curve.Evaluate(1f));
        // Between (1, 1) with out tangent 1 and (2, 3) with in tangent 2, the midpoint is 2 +
        // 0.125 * (1 - 2) = 1.875.
        MathAssert.Near(1.875f, curve.Evaluate(1.5f));
        MathAssert.Near(3f, curve.Evaluate(2f));
        MathAssert.Near(2f, curve.Evaluate(3f));
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, float.NegativeInfinity)]
    public void InfiniteTangent_HoldsTheLeftValueUntilTheNextKey(float outTangent, float nextInTangent)
    {
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f, 0f, outTangent),
            new Keyframe(1f, 5f, nextInTangent, 0f),
            new Keyframe(2f, 9f));

        // One infinite tangent on either side of a segment is enough to make it a step. The
        // segment after it is unaffected: with flat tangents it passes 7 halfway from 5 to 9.
        Assert.Equal(1f, curve.Evaluate(0.01f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(7f, curve.Evaluate(1.5f));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Constant_HoldsItsValueEverywhere(float t)
    {
        Assert.Equal(4f, AnimationCurve.Constant(0f, 2f, 4f).Evaluate(t));
    }

    [Fact]
    public void EaseInOut_HasFlatEnds()
    {
        AnimationCurve curve = AnimationCurve.EaseInOut(1f, 10f, 3f, 20f);

        MathAssert.Near(15f, curve.Evaluate(2f), 1e-4f);
        // 0.01 s into a 2 s segment is s = 0.005, where smoothstep has risen about 0.00075; a
        // straight line would already have risen 0.05.
        Assert.True(curve.Evaluate(1.01f) - 10f < 0.001f);
        Assert.True(20f - curve.Evaluate(2.99f) < 0.001f);
    }

    [Fact]
    public void EmptyAndSingleKeyCurves_AreConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(6f, new AnimationCurve(new Keyframe(2f, 6f, 9f, 9f)).Evaluate(-100f));
        Assert.Equal(6f, new AnimationCurve(new Keyframe(2f, 6f, 9f, 9f)).Evaluate(100f));
        // Equal start and end times collapse to a single key, as two keys cannot share a time.
        Assert.Equal(1, AnimationCurve.Linear(1f, 2f, 1f, 5f).length);
    }

    [Fact]
    public void Keys_AreSortedOnSetAndCopiedOnGet()
    {
        var curve = new AnimationCurve(new Keyframe(3f, 30f), new Keyframe(1f, 10f), new Keyframe(2f, 20f));

        Keyframe[] keys = curve.keys;
        // Writing to the returned array must not reach the curve, so its first value is still 10
        // below.
        keys[0].value = -1f;

        Assert.Equal(new[] { 1f, 2f, 3f }, Array.ConvertAll(curve.keys, k => k.time));
        Assert.Equal(10f, curve[0].value);

        curve.keys = new[] { new Keyframe(5f, 1f), new Keyframe(4f, 2f) };
        Assert.Equal(2, curve.length);
        Assert.Equal(4f, curve[0].time);
    }

    [Fact]
    public void AddKey_InsertsInTimeOrderAndRefusesADuplicateTime()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 2f));

        // AddKey returns the index where the key landed, or -1 when the time is taken; the refused
        // 7 leaves the earlier value 5 in place.
        Assert.Equal(1, curve.AddKey(1f, 5f));
        Assert.Equal(3, curve.AddKey(3f, 1f));
        Assert.Equal(0, curve.AddKey(-1f, 1f));
        Assert.Equal(-1, curve.AddKey(1f, 7f));
        Assert.Equal(new[] { -1f, 0f, 1f, 2f, 3f }, Array.ConvertAll(curve.keys, k => k.time));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Clone_IsIndependent()
    {
        AnimationCurve original = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        AnimationCurve copy = original.Clone();
        copy.AddKey(0.5f, 9f);

        Assert.Equal(2, original.length);
        MathAssert.Near(0.5f, original.Evaluate(0.5f));
        Assert.Equal(9f, copy.Evaluate(0.5f));
    }

    [Fact]
    public void Evaluate_DoesNotAllocate()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f, 1f, 1f), new Keyframe(3f, -1f));
        // This first call runs before the measurement, so one-time costs such as JIT compilation
        // stay out of the count.
        float sum = curve.Evaluate(0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // Times run from 0 to 3.996, which covers both segments and the held value after the
            // last key at 3.
            sum += curve.Evaluate(i * 0.004f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(float.IsFinite(sum));
    }
}
