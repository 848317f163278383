/*
 * Fixes the numeric contract of Mathf: interpolation, stepping towards a target, angle wrapping,
 * rounding, clamping and spring damping. The tests are independent and share no state, and tables
 * of inputs put the boundary cases next to the ordinary ones. Exact comparison is used where the
 * result must land precisely on a value, and MathAssert.Near where rounding is expected.
 */
using Engine.Core;
using Xunit;

namespace Engine.Tests.Core.Math;

public class MathfTests
{
    [Theory]
    [InlineData(-1f, 2f, -2f)]
    [InlineData(0.25f, 2.5f, 3f)]
    [InlineData(2f, 4f, 10f)]
    public void Lerp_ClampsButLerpUnclampedDoesNot(float t, float clamped, float unclamped)
    {
        // The two calls use different ranges. With t = 2, Lerp stops at its end 4, while
        // LerpUnclamped goes on to 2 + 2 * 4 = 10.
        Assert.Equal(clamped, Mathf.Lerp(2f, 4f, t));
        Assert.Equal(unclamped, Mathf.LerpUnclamped(2f, 6f, t));
    }

    [Theory]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 9f, 1f)]
    [InlineData(4f, 2f, 3.5f, 0.25f)]
    [InlineData(2f, 4f, -9f, 0f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 7f, 0f)]
    public void InverseLerp_ClampsAndIsZeroForEqualBounds(float a, float b, float value, float expected)
    {
        // Bounds may run downwards: (3.5 - 4) / (2 - 4) = 0.25. Equal bounds give 0 whatever the
        // value, where the plain formula would divide by zero.
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value));
    }

    [Theory]
    [InlineData(0f, 1f, 0.3f)]
    [InlineData(5f, -2f, 1.5f)]
    [InlineData(1f, 1.1f, 7f)]
    public void MoveTowards_StepsByMaxDeltaAndNeverPasses(float current, float target, float maxDelta)
    {
        float start = System.MathF.Abs(target - current);
        for (int step = 1; step <= 10; step++)
        {
            current = Mathf.MoveTowards(current, target, maxDelta);
            // The remaining distance shrinks by maxDelta per step and then stays at 0: from 5 to
            // -2 by 1.5 it goes 7, 5.5, 4, 2.5, 1, 0.
            MathAssert.Near(System.MathF.Max(0f, start - step * maxDelta), System.MathF.Abs(target - current), 1e-5f);
        }

        // Exact on purpose: the last step must return the target itself, so callers can test for
        // arrival with ==.
        Assert.Equal(target, current);
    }

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(-45f, 45f, 90f)]
    public void DeltaAngle_IsTheShortWayInHalfOpenRange(float current, float target, float expected)
    {
        // The range is above -180 up to and including 180, so a half turn reads as +180 from
        // either side, and 190 becomes -170.
        MathAssert.Near(expected, Mathf.DeltaAngle(current, target), 1e-4f);
    }

    [Fact]
    public void AngleHelpers_CrossZeroTheShortWay()
    {
        Assert.Equal(355f, Mathf.MoveTowardsAngle(350f, 10f, 5f));
        // The gap is only 20 degrees, so a step of 30 lands on the target as given, 10 and not
        // 370.
        Assert.Equal(10f, Mathf.MoveTowardsAngle(350f, 10f, 30f));
        // Going through DeltaAngle accepts 0 and 360 alike, since LerpAngle may return either for
        // the same direction.
        MathAssert.Near(0f, Mathf.DeltaAngle(0f, Mathf.LerpAngle(350f, 10f, 0.5f)), 1e-4f);
        MathAssert.Near(0f, Mathf.DeltaAngle(10f, Mathf.LerpAngle(350f, 10f, 3f)), 1e-4f);
    }

    [Theory]
    [InlineData(7f, 3f, 1f, 1f)]
    [InlineData(-1f, 3f, 2f, 1f)]
    [InlineData(3f, 3f, 0f, 3f)]
    [InlineData(4f, 3f, 1f, 2f)]
    [InlineData(6f, 3f, 0f, 0f)]
    [InlineData(-0.5f, 2f, 1.5f, 0.5f)]
    public void RepeatAndPingPong_Wrap(float t, float length, float repeat, float pingPong)
    {
        MathAssert.Near(repeat, Mathf.Repeat(t, length));
        // PingPong repeats over twice the length: -1 with length 3 wraps to 5 on the way back,
        // which is 6 - 5 = 1.
        MathAssert.Near(pingPong, Mathf.PingPong(t, length));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.6f, -3)]
    public void Round_SendsHalvesToEven(float f, int expected)
    {
        // 2.5 and 3.5 go to 2 and 4, so halves do not drift upwards as they would when always
        // rounded up.
        Assert.Equal(expected, Mathf.RoundToInt(f));
        Assert.Equal(expected, Mathf.Round(f));
    }

    [Theory]
    [InlineData(2.7f, 2, 3)]
    [InlineData(-2.2f, -3, -2)]
    [InlineData(4f, 4, 4)]
    public void FloorAndCeil_ToInt(float f, int floor, int ceil)
    {
        // Floor goes towards negative infinity: -2.2 gives -3, where an int cast would give -2.
        Assert.Equal(floor, Mathf.FloorToInt(f));
        Assert.Equal(ceil, Mathf.CeilToInt(f));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_CountsZeroAsPositive(float f, float expected)
    {
        // This differs from System.MathF.Sign, which returns 0 for 0.
        Assert.Equal(expected, Mathf.Sign(f));
    }

    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-6f, false)]
    public void Approximately_IsRelative(float a, float b, bool expected)
    {
        // The allowed gap grows with the values: about 0.0001 passes at 1000, while 0.000001 away
        // from 0 does not.
        Assert.Equal(expected, Mathf.Approximately(a, b));
    }

    [Fact]
    public void Clamps_HoldValuesInRange()
    {
        Assert.Equal(2f, Mathf.Clamp(-1f, 2f, 5f));
        Assert.Equal(5, Mathf.Clamp(9, 2, 5));
        Assert.Equal(3, Mathf.Clamp(3, 2, 5));
        Assert.Equal(1f, Mathf.Clamp01(1.5f));
        Assert.Equal(0f, Mathf.Clamp01(-0.5f));
    }

    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 15f)]
    [InlineData(0.25f, 11.5625f)]
    [InlineData(2f, 20f)]
    public void SmoothStep_EasesAndClamps(float t, float expected)
    {
        // The eased fraction is 3t² - 2t³: at 0.25 it is 0.15625, giving 10 + 10 * 0.15625 =
        // 11.5625.
        MathAssert.Near(expected, Mathf.SmoothStep(10f, 20f, t), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 10f, float.PositiveInfinity, 0f)]
    [InlineData(5f, -3f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 10f, 20f, 0f)]
    // Arriving this fast would carry the spring past the target.
    [InlineData(0f, 10f, float.PositiveInfinity, 300f)]
    public void SmoothDamp_ApproachesWithoutOvershoot(float current, float target, float maxSpeed, float startSpeed)
    {
        // The sign points the starting speed at the target, whichever side it lies on.
        float velocity = startSpeed * System.MathF.Sign(target - current);
        float previous = System.MathF.Abs(target - current);
        float startSide = target - current;

        for (int frame = 0; frame < 120; frame++)
        {
            // SmoothDamp keeps its state in velocity, so the same variable must be passed back in
            // on each frame.
            float next = Mathf.SmoothDamp(current, target, ref velocity, 0.25f, maxSpeed, 1f / 60f);
            Assert.True(System.MathF.Abs(next - current) <= maxSpeed / 60f + 1e-4f, $"too fast at frame {frame}");
            current = next;
            float distance = System.MathF.Abs(target - current);
            Assert.True(distance <= previous, $"moved away at frame {frame}");
            // The product stays positive while current is on its starting side, is 0 on arrival,
            // and turns negative only after passing the target.
            Assert.True((target - current) * startSide >= 0f, $"overshot at frame {frame}");
            previous = distance;
        }

        // 120 frames of 1/60 s are two seconds, eight times the smooth time of 0.25.
        Assert.True(previous < 0.02f, $"still {previous} away after two seconds");
    }

    [Fact]
    public void SmoothDamp_ZeroDeltaTimeChangesNothing()
    {
        float velocity = 3f;

        Assert.Equal(1f, Mathf.SmoothDamp(1f, 5f, ref velocity, 0.2f, 0f));
        // With no time passing, the velocity must survive as well as the position, or motion would
        // change after a zero-length frame.
        Assert.Equal(3f, velocity);
    }
}
