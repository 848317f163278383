/*
 * Tests the random vector helpers against their bounds and the three-part curve against values
 * worked out by hand.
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
        // A fixed seed makes the 200 draws the same on each run.
        Random.InitState(5);
        var min = new Vector3(-1, 2, 10);
        var max = new Vector3(1, 3, 10);
        for (int i = 0; i < 200; i++)
        {
            var v = VectorExtensions.RandomBetween(min, max);
            Assert.InRange(v.x, -1f, 1f);
            Assert.InRange(v.y, 2f, 3f);
            Assert.Equal(10f, v.z);
            Assert.InRange(new Vector2(-60, 60).GetRandom(), -60f, 60f);
        }
        Assert.True(VectorExtensions.RandomBetween(min, min) == min);
    }

    [Fact]
    public void A_vector_curve_evaluates_each_component_and_keeps_the_result()
    {
        var curve = new AnimationCurveVector3(AnimationCurve.Linear(0, 0, 1, 2), AnimationCurve.Constant(0, 1, 5), AnimationCurve.Linear(0, 1, 1, 0));
        // Halfway, 0 to 2 gives 1, the constant gives 5 and 1 to 0 gives 0.5.
        var v = curve.GetValue(0.5f);
        Assert.True(new Vector3(1, 5, 0.5f) == v);
        Assert.True(v == curve._value);
        // Time 3 lies past the last key, so each curve holds its end value.
        Assert.True(new Vector3(2, 5, 0) == curve.GetValue(3f));
    }
}
