/*
 * Checks the engine's random source by seeding it, drawing many values and testing the results for
 * range, spread and repeatability. Each test calls InitState first, so its draws are the same on
 * every run and the statistical limits can't fail by chance from one run to the next. Integer
 * tests count results, float tests look for the exact end values, and geometry tests sum vectors
 * whose mean should lie near zero. Those limits belong to their seeds: changing a seed or the
 * number of draws means checking them again.
 */
using Engine.Core;
using Xunit;

namespace Engine.Tests.Core.Math;

public class RandomTests
{
    [Fact]
    public void IntRange_IncludesBothEndsEquallyAndNothingOutside()
    {
        Random.InitState(12345);
        // Indexed by the drawn value itself, so slots 0 and 4 stay empty; the range assertion runs
        // before the increment.
        var counts = new int[5];

        for (int i = 0; i < 3000; i++)
        {
            int r = Random.Range(1, 3);
            Assert.InRange(r, 1, 3);
            counts[r]++;
        }

        // Each of 1, 2, 3 should come up about 1000 times; 850 is more than five deviations out.
        Assert.All(new[] { counts[1], counts[2], counts[3] }, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void IntRange_IsUnbiasedForSpansNearTheFullRange()
    {
        // A span of 3·2^30 maps 2^32 raw values onto it four to three: without rejection every third
        // result would come up twice as often as the others.
        Random.InitState(8);
        // A fair draw makes this about 1000 of 3000; the four-to-three mapping would give half of
        // all draws, about 1500, well past the upper limit.
        int everyThird = 0;

        for (int i = 0; i < 3000; i++)
        {
            // Widened to long before subtracting, because offsets run up to 3,221,225,471 and
            // would overflow an int.
            long offset = (long)Random.Range(int.MinValue, int.MaxValue / 2) - int.MinValue;
            if (offset % 3 == 0)
            {
                everyThird++;
            }
        }

        Assert.InRange(everyThird, 850, 1150);
    }

    /// <summary>
    /// The cases include reversed and equal bounds. The full int range holds 2^32 values, a count
    /// that doesn't fit in 32 bits, and an upper bound of int.MaxValue would overflow if one were
    /// added to it.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(-2, -2)]
    [InlineData(-5, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void IntRange_StaysBetweenTheBoundsInEitherOrder(int a, int b)
    {
        Random.InitState(7);
        int lo = System.Math.Min(a, b);
        int hi = System.Math.Max(a, b);

        for (int i = 0; i < 500; i++)
        {
            Assert.InRange(Random.Range(a, b), lo, hi);
        }
    }

    [Fact]
    public void FloatRange_ReachesBothEndsExactly()
    {
        // With this seed both ends turn up within the first ten million draws (about one in 16.7 million each).
        Random.InitState(42);
        bool sawMin = false;
        bool sawMax = false;

        // Stops as soon as both ends have been seen; the cap only bounds a failing run.
        for (int i = 0; i < 20_000_000 && !(sawMin && sawMax); i++)
        {
            float r = Random.Range(-2.5f, 7.25f);
            if (r < -2.5f || r > 7.25f)
            {
                Assert.Fail($"{r} is outside [-2.5, 7.25]");
            }

            // Exact comparison is meaningful here because -2.5 and 7.25 are both exactly
            // representable as floats.
            sawMin |= r == -2.5f;
            sawMax |= r == 7.25f;
        }

        Assert.True(sawMin, "never drew the minimum");
        Assert.True(sawMax, "never drew the maximum");
    }

    /// <summary>
    /// In the last case the bounds are only 16 float steps apart, so a rounding error while scaling
    /// could easily land outside them.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, -2f)]
    [InlineData(3f, 3f)]
    [InlineData(1000f, 1000.001f)]
    public void FloatRange_StaysBetweenTheBoundsInEitherOrder(float a, float b)
    {
        Random.InitState(99);
        float lo = System.MathF.Min(a, b);
        float hi = System.MathF.Max(a, b);

        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(Random.Range(a, b), lo, hi);
            Assert.InRange(Random.value, 0f, 1f);
        }
    }

    [Fact]
    public void SameSeed_RepeatsTheSequence()
    {
        Random.InitState(2024);
        float[] first = Draw();
        Random.InitState(2024);
        float[] second = Draw();
        Random.InitState(2025);
        float[] other = Draw();

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);

        // Takes one draw from each kind of generator in a fixed order, so a generator that ignored
        // the seed would break the equality of the first two arrays.
        static float[] Draw()
        {
            var values = new float[8];
            values[0] = Random.value;
            values[1] = Random.Range(-10f, 10f);
            values[2] = Random.Range(0, 1000);
            values[3] = Random.Index(17);
            values[4] = Random.onUnitSphere.x;
            values[5] = Random.insideUnitSphere.y;
            values[6] = Random.insideUnitCircle.x;
            values[7] = Random.rotation.w;
            return values;
        }
    }

    /// <summary>
    /// An empty or negative count also yields 0 instead of throwing, so callers must check for an
    /// empty list before indexing with the result.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    [InlineData(1)]
    public void Index_IsZeroWhenThereIsAtMostOneChoice(int count)
    {
        Random.InitState(1);

        Assert.Equal(0, Random.Index(count));
    }

    [Fact]
    public void Index_CoversEveryIndexAndNoOther()
    {
        Random.InitState(5);
        var seen = new bool[5];

        for (int i = 0; i < 500; i++)
        {
            int index = Random.Index(5);
            Assert.InRange(index, 0, 4);
            seen[index] = true;
        }

        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void Geometry_StaysOnOrInsideTheUnitShapesAndCentres()
    {
        Random.InitState(3);
        Vector3 sphereSum = Vector3.zero;
        Vector3 ballSum = Vector3.zero;
        Vector2 discSum = Vector2.zero;
        const int n = 4000;

        for (int i = 0; i < n; i++)
        {
            Vector3 on = Random.onUnitSphere;
            Vector3 inside = Random.insideUnitSphere;
            Vector2 disc = Random.insideUnitCircle;
            Quaternion q = Random.rotation;
            // Points on the sphere and rotations get a rounding tolerance, but the inside shapes
            // must satisfy the limit of 1 exactly.
            MathAssert.Near(1f, on.magnitude, 1e-5f);
            Assert.True(inside.sqrMagnitude <= 1f);
            Assert.True(disc.sqrMagnitude <= 1f);
            MathAssert.Near(1f, Quaternion.Dot(q, q), 1e-5f);
            sphereSum += on;
            ballSum += inside;
            discSum += disc;
        }

        // A uniform spread averages near the centre; any lopsided axis or sign shows up here.
        Assert.True((sphereSum / n).magnitude < 0.05f, $"onUnitSphere mean {sphereSum / n}");
        // For 4000 even draws the mean's typical length is about 0.016 on the sphere and 0.012 in
        // the ball, so 0.05 leaves room for noise only.
        Assert.True((ballSum / n).magnitude < 0.05f, $"insideUnitSphere mean {ballSum / n}");
        Assert.True((discSum / n).magnitude < 0.05f, $"insideUnitCircle mean {discSum / n}");
    }

    [Fact]
    public void Rotation_SpreadsForwardOverTheWholeSphere()
    {
        Random.InitState(11);
        Vector3 sum = Vector3.zero;
        int upperHalf = 0;
        const int n = 4000;

        for (int i = 0; i < n; i++)
        {
            Vector3 f = Random.rotation * Vector3.forward;
            sum += f;
            if (f.y > 0f)
            {
                upperHalf++;
            }
        }

        Assert.True((sum / n).magnitude < 0.05f, $"mean forward {sum / n}");
        // The expected count is 2000 with a deviation of about 32, so the window is nearly five
        // deviations each way.
        Assert.InRange(upperHalf, 1850, 2150);
    }
}
