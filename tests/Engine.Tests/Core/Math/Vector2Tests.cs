/*
 * Pins down the two-component vector: tolerant equality, interpolation, stepping, length helpers
 * and conversions. Each test builds its own values and shares no state. Results that must be exact
 * go through Assert.Equal, while those that pick up rounding go through MathAssert.Near, which
 * takes 2D vectors here by their implicit conversion to Vector3.
 */
using Engine.Core;
using Xunit;

namespace Engine.Tests.Core.Math;

public class Vector2Tests
{
    /// <summary>
    /// Offsets of 5e-6 on both axes are about 7.1e-6 long and still equal; 1.5e-5 on one axis is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1e-5f, 0f, true)]
    [InlineData(3f, -1f, 5e-6f, -5e-6f, true)]
    [InlineData(0f, 0f, 0f, 1.5e-5f, false)]
    [InlineData(3f, -1f, 1e-4f, 0f, false)]
    public void Equality_ToleratesAboutOneHundredThousandth(float bx, float by, float dx, float dy, bool equal)
    {
        var a = new Vector2(bx, by);
        var b = new Vector2(bx + dx, by + dy);

        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(4f, 1f)]
    public void Lerp_Clamps(float t, float clamped)
    {
        var a = new Vector2(2f, -2f);
        var b = new Vector2(4f, 6f);

        Assert.Equal(a + (b - a) * clamped, Vector2.Lerp(a, b, t));
        // With t = 4 this runs past b to (10, 30), while the clamped call stops at (4, 6).
        Assert.Equal(a + (b - a) * t, Vector2.LerpUnclamped(a, b, t));
    }

    [Fact]
    public void MoveTowards_StepsByMaxDeltaAndLandsExactlyOnTarget()
    {
        Vector2 current = Vector2.zero;
        var target = new Vector2(3f, 4f);

        for (int step = 1; step <= 5; step++)
        {
            current = Vector2.MoveTowards(current, target, 1.5f);
            // The distance left goes 3.5, 2, 0.5, 0, 0: the fourth step is cut short, and the
            // fifth must stay put.
            MathAssert.Near(System.MathF.Max(0f, 5f - 1.5f * step), Vector2.Distance(current, target));
        }

        Assert.Equal(target, current);
    }

    [Fact]
    public void LengthHelpers_MatchTheUsualFormulas()
    {
        var v = new Vector2(3f, 4f);

        Assert.Equal(5f, v.magnitude);
        Assert.Equal(25f, v.sqrMagnitude);
        Assert.Equal(-11f, Vector2.Dot(v, new Vector2(-1f, -2f)));
        MathAssert.Near(new Vector3(0.6f, 0.8f, 0f), v.normalized);
        // A vector this short normalizes to zero instead of being blown up to unit length.
        Assert.Equal(Vector2.zero, new Vector2(1e-6f, 0f).normalized);
        MathAssert.Near(new Vector3(1.2f, 1.6f, 0f), Vector2.ClampMagnitude(v, 2f));
    }

    [Fact]
    public void Conversions_KeepComponents()
    {
        var v = new Vector2(1.5f, -2f);

        System.Numerics.Vector2 n = v;
        Vector2 back = n;
        Vector3 lifted = v;

        Assert.Equal(new System.Numerics.Vector2(1.5f, -2f), n);
        Assert.Equal(v, back);
        Assert.Equal(new Vector3(1.5f, -2f, 0f), lifted);
        Assert.Equal("(1.50, -2.00)", v.ToString());
    }
}
