/*
 * Checks the random draws of VectorExtensions and the three-curve AnimationCurveVector3 by their
 * results alone, without a game host. Draws are tested for spread as well as for bounds, and
 * curves both inside and beyond their keys.
 */
using Engine.Core;
using Game.Core;
using Xunit;

namespace Game.Tests.Core;

public sealed class VectorExtensionsTests
{
    [Fact]
    public void Random_values_stay_between_their_bounds_and_equal_bounds_give_the_bound()
    {
        // A fixed seed repeats the same draws on each run, so the spread checks cannot fail by
        // chance.
        Random.InitState(5);
        var min = new Vector3(-1, 2, 10);
        var max = new Vector3(1, 3, 10);
        // Spread as well as bounds: a draw stuck at one value or one end stays in range too.
        Vector3 low = max, high = min;
        // Each extreme starts at the opposite end, so the draws pull it to their true range.
        float lowest = 60f, highest = -60f;
        for (int i = 0; i < 200; i++)
        {
            var v = VectorExtensions.RandomBetween(min, max);
            Assert.InRange(v.x, -1f, 1f);
            Assert.InRange(v.y, 2f, 3f);
            Assert.Equal(10f, v.z);
            low = Vector3.Min(low, v);
            high = Vector3.Max(high, v);
            float r = new Vector2(-60, 60).GetRandom();
            Assert.InRange(r, -60f, 60f);
            lowest = System.MathF.Min(lowest, r);
            highest = System.MathF.Max(highest, r);
        }
        Assert.True(low.x < -0.8f && high.x > 0.8f && low.y < 2.1f && high.y > 2.9f, $"drawn between {low} and {high}");
        Assert.True(lowest < -50f && highest > 50f, $"drawn between {lowest} and {highest}");
        Assert.True(VectorExtensions.RandomBetween(min, min) == min);
    }

    [Fact]
    public void A_vector_curve_evaluates_each_component_and_keeps_the_result()
    {
        var curve = new AnimationCurveVector3(AnimationCurve.Linear(0, 0, 1, 2), AnimationCurve.Constant(0, 1, 5), AnimationCurve.Linear(0, 1, 1, 0));
        var v = curve.GetValue(0.5f);
        // Halfway, the line from 0 to 2 gives 1, the constant gives 5 and the line from 1 to 0
        // gives 0.5.
        Assert.True(new Vector3(1, 5, 0.5f) == v);
        Assert.True(v == curve._value);
        // Time 3 lies past the last key, so each curve holds its end value.
        Assert.True(new Vector3(2, 5, 0) == curve.GetValue(3f));
    }
}
