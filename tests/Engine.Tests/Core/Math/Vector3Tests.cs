/*
 * Pins down the three-component vector, from products and equality to turning, projection and
 * damped motion. Inputs are mostly small hand-checkable vectors, and many cases sit on the awkward
 * spots: zero length, parallel or opposite directions, and limits larger than the distance left.
 * Turning tests check angle and length separately, since several leave the plane of the turn open.
 * The stepping tests feed each result into the next call, and the damping ones also carry a
 * velocity by reference between calls.
 */
using System;
using Engine.Core;
using Xunit;

namespace Engine.Tests.Core.Math;

public class Vector3Tests
{
    /// <summary>
    /// The first three cases are the axis cycle, the fourth shows that swapping operands flips the
    /// sign. In the last, x is 2·6 - 3·5 = -3, y is 3·4 - 1·6 = 6 and z is 1·5 - 2·4 = -3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(1f, 2f, 3f, 4f, 5f, 6f, -3f, 6f, -3f)]
    public void Cross_UsesTheStandardComponentFormula(float ax, float ay, float az, float bx, float by, float bz, float ex, float ey, float ez)
    {
        MathAssert.Near(new Vector3(ex, ey, ez), Vector3.Cross(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));
    }

    /// <summary>
    /// In the second case the offset is 5e-6 on each axis, about 8.7e-6 long, so it still counts as
    /// equal.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1e-5f, 0f, 0f, true)]
    [InlineData(1f, 2f, 3f, 5e-6f, 5e-6f, 5e-6f, true)]
    [InlineData(0f, 0f, 0f, 1.5e-5f, 0f, 0f, false)]
    [InlineData(1f, 2f, 3f, 1e-4f, 0f, 0f, false)]
    [InlineData(-4f, 0f, 9f, 0f, 0f, -1e-4f, false)]
    public void Equality_ToleratesAboutOneHundredThousandth(float bx, float by, float bz, float dx, float dy, float dz, bool equal)
    {
        var a = new Vector3(bx, by, bz);
        var b = new Vector3(bx + dx, by + dy, bz + dz);

        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    /// <summary>
    /// The operator == is tolerant but Equals is exact. Hashing needs the exact one: values that
    /// are equal must share a hash code, which a tolerance can't guarantee. Assert.Equal therefore
    /// compares more strictly than == does.
    /// </summary>
    [Fact]
    public void Equals_IsExactAndAgreesWithHashCode()
    {
        var a = new Vector3(1f, 2f, 3f);
        var nudged = new Vector3(1f, 2f, 3.000001f);

        Assert.True(a == nudged);
        Assert.False(a.Equals(nudged));
        Assert.True(a.Equals((object)new Vector3(1f, 2f, 3f)));
        Assert.Equal(a.GetHashCode(), new Vector3(1f, 2f, 3f).GetHashCode());
    }

    /// <summary>
    /// A length of 2e-5 still normalizes, while 9e-6 gives zero, so the cut-off lies between them.
    /// The property and the in-place method must agree.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, -2e-5f, 0f, 0f, -1f)]
    [InlineData(0f, 9e-6f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalized_IsUnitOrZeroForTinyVectors(float x, float y, float z, float ex, float ey, float ez)
    {
        var v = new Vector3(x, y, z);
        var expected = new Vector3(ex, ey, ez);

        MathAssert.Near(expected, v.normalized);
        v.Normalize();
        MathAssert.Near(expected, v);
    }

    [Fact]
    public void Indexer_ReadsAndWritesComponentsAndRejectsOthers()
    {
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 7f;

        Assert.Equal(new Vector3(1f, 2f, 7f), v);
        Assert.Equal(2f, v[1]);
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        // Writing out of range has to throw too, not only reading.
        Assert.Throws<IndexOutOfRangeException>(() => v[-1] = 0f);
    }

    /// <summary>
    /// At t = 1.5 the clamped result is b, while the unclamped one goes on to (6, 2, 8).
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    public void Lerp_ClampsButLerpUnclampedDoesNot(float t, float clamped)
    {
        var a = new Vector3(0f, 2f, -4f);
        var b = new Vector3(4f, 2f, 4f);

        MathAssert.Near(a + (b - a) * clamped, Vector3.Lerp(a, b, t));
        MathAssert.Near(a + (b - a) * t, Vector3.LerpUnclamped(a, b, t));
    }

    /// <summary>
    /// The start distance is √2, about 1.414, so the target is reached on the fifth, third and
    /// first step in turn. The remaining steps check that it stays there.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    [InlineData(5f)]
    public void MoveTowards_StepsByMaxDeltaAndLandsExactlyOnTarget(float maxDelta)
    {
        var current = new Vector3(1f, 0f, 0f);
        var target = new Vector3(1f, 1f, 1f);
        float start = Vector3.Distance(current, target);

        for (int step = 1; step <= 10; step++)
        {
            current = Vector3.MoveTowards(current, target, maxDelta);
            MathAssert.Near(MathF.Max(0f, start - step * maxDelta), Vector3.Distance(current, target), 1e-5f);
        }

        // Exact equality: the last step has to return the target itself, not a point within
        // rounding of it.
        Assert.Equal(target, current);
    }

    /// <summary>
    /// The lengths are 1 and 3, so halfway is 2, at half of the 90 degree turn. Values of t outside
    /// 0 to 1 give the nearer end.
    /// </summary>
    [Fact]
    public void Slerp_TurnsByAngleAndScalesLengthLinearly()
    {
        Vector3 a = Vector3.forward;
        Vector3 b = Vector3.right * 3f;

        Vector3 mid = Vector3.Slerp(a, b, 0.5f);

        MathAssert.Near(45f, Vector3.Angle(a, mid), 1e-3f);
        MathAssert.Near(2f, mid.magnitude);
        MathAssert.Near(b, Vector3.Slerp(a, b, 2f));
        MathAssert.Near(a, Vector3.Slerp(a, b, -1f));
    }

    /// <summary>
    /// Here the cross product of the inputs is zero and gives no axis to turn about. For opposite
    /// inputs any perpendicular axis will do, so only the angle, 45 degrees at a quarter, and the
    /// length are checked.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 4f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -3f)]
    [InlineData(1f, 2f, 3f, -2f, -4f, -6f)]
    public void Slerp_HandlesParallelAndOppositeDirections(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);

        Vector3 quarter = Vector3.Slerp(a, b, 0.25f);

        MathAssert.Near(Vector3.Angle(a, b) * 0.25f, Vector3.Angle(a, quarter), 1e-2f);
        MathAssert.Near(a.magnitude + (b.magnitude - a.magnitude) * 0.25f, quarter.magnitude);
        MathAssert.Near(b, Vector3.Slerp(a, b, 1f));
    }

    /// <summary>
    /// The vectors are 90 degrees apart with lengths 2 and 3. The first case is held by both
    /// limits, the second has limits larger than needed and must stop at the target, and the third
    /// may not move at all.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.5f, 2.25f)]
    [InlineData(10f, 10f, 1.5707964f, 3f)]
    [InlineData(0f, 0f, 0f, 2f)]
    public void RotateTowards_LimitsTurnAndLengthChange(float maxRadians, float maxMagnitude, float expectedRadians, float expectedLength)
    {
        var current = new Vector3(0f, 0f, 2f);
        var target = new Vector3(3f, 0f, 0f);

        Vector3 r = Vector3.RotateTowards(current, target, maxRadians, maxMagnitude);

        MathAssert.Near(expectedRadians * Mathf.Rad2Deg, Vector3.Angle(current, r), 1e-3f);
        MathAssert.Near(expectedLength, r.magnitude);
        // Angle is unsigned, so the side is checked by comparing turn axes; zero is allowed for
        // the case that doesn't turn.
        Assert.True(Vector3.Dot(Vector3.Cross(current, r), Vector3.Cross(current, target)) >= 0f, "turned the wrong way");
    }

    [Fact]
    public void RotateTowards_TurnsAwayFromAnOppositeTarget()
    {
        // The length limit is 0, so the result keeps length 1 although the target is 2 long.
        Vector3 r = Vector3.RotateTowards(Vector3.forward, Vector3.back * 2f, MathF.PI / 4f, 0f);

        MathAssert.Near(45f, Vector3.Angle(Vector3.forward, r), 1e-3f);
        MathAssert.Near(1f, r.magnitude);
    }

    [Fact]
    public void RotateTowards_NegativeStepTurnsAwayButStopsAtTheOppositeDirection()
    {
        // Turning away from right has only 90 degrees to go before reaching left, so the 10
        // radians are cut off there.
        Vector3 r = Vector3.RotateTowards(Vector3.forward * 2f, Vector3.right, -10f, 0f);

        MathAssert.Near(Vector3.left * 2f, r);
    }

    /// <summary>
    /// In the third case the cosine is about 1 - 5e-7, only some eight float steps below 1, so an
    /// arccosine in floats would miss the tolerance. A zero vector gives an angle of 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    [InlineData(0f, 0f, 1f, 1f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 1e-3f, 1f, 0.0572958f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Angle_IsUnsignedDegreesAndAccurateWhenSmall(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        MathAssert.Near(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-4f);
    }

    [Theory]
    // Positive means a positive rotation about the axis: yaw from forward to right.
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, 0f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, 0f, 0f, -1f, 0f, -90f)]
    [InlineData(1f, 1f, 0f, 0f, 1f, 0f, 90f)]
    public void SignedAngle_FollowsTheRotationSense(float tx, float ty, float tz, float axisX, float axisY, float axisZ, float expected)
    {
        float angle = Vector3.SignedAngle(Vector3.forward, new Vector3(tx, ty, tz), new Vector3(axisX, axisY, axisZ));

        MathAssert.Near(expected, angle, 1e-3f);
        Quaternion turn = Quaternion.AngleAxis(angle, new Vector3(axisX, axisY, axisZ));
        // Turning forward about the axis stays in the plane perpendicular to it, so the target is
        // flattened into that plane before comparing; this matters for the (1, 1, 0) case.
        MathAssert.Near(Vector3.ProjectOnPlane(new Vector3(tx, ty, tz), new Vector3(axisX, axisY, axisZ)).normalized, turn * Vector3.forward);
    }

    [Fact]
    public void ProjectionsAndReflect_SplitAndMirrorAlongTheNormal()
    {
        var v = new Vector3(2f, 3f, 4f);
        // Five units long on purpose of the check: the projections must divide by its squared
        // length, giving (0, 3, 0) and not a scaled result.
        var normal = new Vector3(0f, 5f, 0f);

        MathAssert.Near(new Vector3(0f, 3f, 0f), Vector3.Project(v, normal));
        MathAssert.Near(new Vector3(2f, 0f, 4f), Vector3.ProjectOnPlane(v, normal));
        // Projecting onto a zero vector yields zero, where a plain division would give NaN.
        MathAssert.Near(Vector3.zero, Vector3.Project(v, Vector3.zero));
        MathAssert.Near(new Vector3(1f, 1f, 0f), Vector3.Reflect(new Vector3(1f, -1f, 0f), Vector3.up));
    }

    [Fact]
    public void ComponentWiseHelpers_WorkPerAxis()
    {
        var a = new Vector3(1f, -5f, 3f);
        var b = new Vector3(2f, -6f, -1f);

        Assert.Equal(new Vector3(2f, 30f, -3f), Vector3.Scale(a, b));
        Assert.Equal(new Vector3(1f, -6f, -1f), Vector3.Min(a, b));
        Assert.Equal(new Vector3(2f, -5f, 3f), Vector3.Max(a, b));
        MathAssert.Near(new Vector3(0f, 0f, 2f), Vector3.ClampMagnitude(new Vector3(0f, 0f, 5f), 2f));
        // A vector already within the limit comes back exactly unchanged, without being rescaled.
        Assert.Equal(a, Vector3.ClampMagnitude(a, 10f));
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(100f, 0f)]
    // Arriving this fast would carry the spring past the target.
    [InlineData(float.PositiveInfinity, 300f)]
    public void SmoothDamp_ApproachesWithoutOvershoot(float maxSpeed, float startSpeed)
    {
        Vector3 current = Vector3.zero;
        var target = new Vector3(10f, -5f, 2f);
        // At 300 units a second the spring would cover 5 units in one frame, against a total
        // distance of about 11.4.
        Vector3 velocity = target.normalized * startSpeed;
        float previous = Vector3.Distance(current, target);

        for (int frame = 0; frame < 120; frame++)
        {
            current = Vector3.SmoothDamp(current, target, ref velocity, 0.3f, maxSpeed, 1f / 60f);
            float distance = Vector3.Distance(current, target);
            Assert.True(distance <= previous, $"moved away at frame {frame}");
            // The motion starts at the origin, so a negative product means the remaining way
            // points back and the target has been passed.
            Assert.True(Vector3.Dot(target - current, target) >= 0f, $"overshot at frame {frame}");
            previous = distance;
        }

        Assert.True(previous < 0.05f, $"still {previous} away after two seconds");
    }

    [Fact]
    public void SmoothDamp_HonoursMaxSpeedAndZeroDeltaTime()
    {
        Vector3 current = Vector3.zero;
        Vector3 velocity = Vector3.zero;
        var target = new Vector3(100f, 0f, 0f);

        for (int frame = 0; frame < 60; frame++)
        {
            Vector3 next = Vector3.SmoothDamp(current, target, ref velocity, 0.1f, 2f, 1f / 60f);
            // A speed of 2 allows 1/30 of a unit per frame; the small extra covers rounding.
            Assert.True(Vector3.Distance(current, next) <= 2f / 60f + 1e-4f, $"too fast at frame {frame}");
            current = next;
        }

        // Saved first because the velocity is passed by reference; the next call must change
        // neither it nor the position.
        Vector3 held = velocity;
        Assert.Equal(current, Vector3.SmoothDamp(current, target, ref velocity, 0.1f, 0f));
        Assert.Equal(held, velocity);
    }

    [Fact]
    public void Conversions_KeepComponents()
    {
        var v = new Vector3(1.5f, -2f, 3.25f);

        System.Numerics.Vector3 n = v;
        Vector3 back = n;
        // Narrowing drops z, so converting back gives z = 0 and not the former 3.25.
        Vector2 flat = v;

        Assert.Equal(new System.Numerics.Vector3(1.5f, -2f, 3.25f), n);
        Assert.Equal(v, back);
        Assert.Equal(new Vector2(1.5f, -2f), flat);
        Assert.Equal(new Vector3(1.5f, -2f, 0f), (Vector3)flat);
        Assert.Equal(new Vector3(1.5f, -2f, 0f), new Vector3(1.5f, -2f));
    }

    [Fact]
    public void ToString_UsesTwoDecimalsAndAPoint()
    {
        // The last digit is rounded, not cut off: 0.006 prints as 0.01.
        Assert.Equal("(1.23, -5.00, 0.01)", new Vector3(1.234f, -5f, 0.006f).ToString());
    }
}
