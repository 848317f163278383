/*
 * Fixes the conventions and edge cases of Quaternion: which way positive angles turn, the order in
 * which products and Euler angles apply, and what degenerate input gives. Tests usually build a
 * rotation, apply it to known vectors and compare the outcome, because q and -q, or different
 * Euler triples, can stand for one rotation. MathAssert.SameRotation compares rotations by angle,
 * while Assert.Equal is kept for exact results such as identity. The tables EulerCases, LookCases
 * and FromToCases feed the theories that follow them.
 */
using Engine.Core;
using Xunit;

namespace Engine.Tests.Core.Math;

public class QuaternionTests
{
    [Theory]
    // Yaw turns forward towards right, pitch turns forward towards down, roll turns right towards up.
    [InlineData(0f, 1f, 0f, 90f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, -90f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 180f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, 90f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, -90f, 0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 2f, 0f, 90f, 0f, 0f, 3f, 3f, 0f, 0f)]
    public void AngleAxis_TurnsTheWayTheAxesPromise(
        float ax, float ay, float az, float angle, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Quaternion q = Quaternion.AngleAxis(angle, new Vector3(ax, ay, az));

        // The last case shows that the axis need not be unit length and that the turned vector
        // keeps its own length: an axis of length 2 still carries 3 forward to 3 right.
        MathAssert.Near(new Vector3(ex, ey, ez), q * new Vector3(vx, vy, vz));
    }

    [Fact]
    public void Multiply_AppliesTheRightOperandFirst()
    {
        Quaternion yaw = Quaternion.AngleAxis(90f, Vector3.up);
        Quaternion pitch = Quaternion.AngleAxis(90f, Vector3.right);

        // Pitch takes up to forward, then yaw takes forward to right.
        MathAssert.Near(Vector3.right, yaw * pitch * Vector3.up);
        // Grouping must not matter, though order does: in pitch * yaw, yaw would leave up alone
        // and pitch would then give forward instead of right.
        MathAssert.Near(yaw * (pitch * Vector3.up), yaw * pitch * Vector3.up);
    }

    [Theory]
    // Roll, then pitch, then yaw: pitching down first leaves yaw nothing to turn, rolling first lifts right to up.
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    public void Euler_RotatesZThenXThenY(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // In the second case pitch takes up to forward and yaw takes that to right; with yaw
        // first, up would not move and the result would be forward.
        MathAssert.Near(new Vector3(ex, ey, ez), Quaternion.Euler(x, y, z) * new Vector3(vx, vy, vz));
    }

    /// <summary>
    /// Includes pitches at and just beside 90 and -90, where yaw and roll turn about the same axis,
    /// as well as angles outside 0 to 360 that must be wrapped when read back.
    /// </summary>
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0f, 0f, 0f },
        { 30f, 45f, 60f },
        { -30f, -45f, -60f },
        { 90f, 0f, 0f },
        { 90f, 30f, 20f },
        { -90f, 30f, 20f },
        { -90f, -170f, 45f },
        { 89.9f, 10f, 20f },
        { -89.99f, 200f, -300f },
        { 89.999f, 30f, 20f },
        { 270f, 200f, 45f },
        { 120f, 200f, 300f },
        { 180f, 0f, 0f },
        { 0f, 180f, 0f },
        { 45f, 720f, -400f },
        { 359.9f, 0.1f, -0.1f },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAngles_RoundTripsToTheSameRotation(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);

        Vector3 e = q.eulerAngles;

        // 359.99997f is the largest float below 360, so these ranges mean 0 up to but not
        // including 360.
        Assert.InRange(e.x, 0f, 359.99997f);
        Assert.InRange(e.y, 0f, 359.99997f);
        Assert.InRange(e.z, 0f, 359.99997f);
        // The angles themselves may differ from x, y, z, as a pitch of 120 has an equivalent with
        // a pitch of 60, so only the rotations are compared.
        MathAssert.SameRotation(q, Quaternion.Euler(e));
        Assert.True(Quaternion.Euler(e) == q);
    }

    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(89.999f, 0f, 0f, 89.999f, 0f, 0f)]
    // Straight down, yaw and roll share an axis: roll reads back as 0 and yaw carries the difference.
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f)]
    [InlineData(-90f, 30f, 20f, 270f, 50f, 0f)]
    public void EulerAngles_ReadsBackWrappedAngles(float x, float y, float z, float ex, float ey, float ez)
    {
        // At pitch 90 yaw reads 30 - 20 = 10. At -90 roll adds instead, 30 + 20 = 50, and the
        // pitch wraps to 270.
        MathAssert.Near(new Vector3(ex, ey, ez), Quaternion.Euler(x, y, z).eulerAngles, 1e-3f);
    }

    [Fact]
    public void EulerAngles_SetterAssignsTheEulerRotation()
    {
        Quaternion q = Quaternion.identity;

        q.eulerAngles = new Vector3(10f, 20f, 30f);

        MathAssert.SameRotation(Quaternion.Euler(10f, 20f, 30f), q);
    }

    /// <summary>
    /// Vectors of different lengths, some with upwards not at right angles to forward. No pair may
    /// be parallel: the expected up is a projection that would then have zero length.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.forward, Vector3.up },
        { Vector3.right, Vector3.up },
        { Vector3.back, Vector3.up },
        { new Vector3(1f, 1f, 1f), Vector3.up },
        { new Vector3(0f, -3f, 0.5f), Vector3.up },
        { new Vector3(0f, 0f, 5f), new Vector3(1f, 0f, 0f) },
        { new Vector3(2f, 0f, 1f), new Vector3(0.3f, 4f, -1f) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_FacesForwardWithUpNearestUpwards(Vector3 forward, Vector3 upwards)
    {
        Quaternion q = Quaternion.LookRotation(forward, upwards);

        Vector3 up = q * Vector3.up;
        MathAssert.Near(forward.normalized, q * Vector3.forward);
        // The closest up to `upwards` is its part at right angles to forward.
        MathAssert.Near(Vector3.ProjectOnPlane(upwards, forward).normalized, up);
        // The dot product with itself is the squared length, so this checks for a unit quaternion.
        MathAssert.Near(1f, Quaternion.Dot(q, q), 1e-5f);
    }

    [Fact]
    public void LookRotation_MatchesTheNamedTurns()
    {
        // Only directions count, so lengths 4 and 2 still give identity.
        MathAssert.SameRotation(Quaternion.identity, Quaternion.LookRotation(new Vector3(0f, 0f, 4f), new Vector3(0f, 2f, 0f)));
        MathAssert.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.LookRotation(Vector3.right));
        // Asking for up to point right is a roll of -90, since a positive roll turns right towards
        // up.
        MathAssert.SameRotation(Quaternion.Euler(0f, 0f, -90f), Quaternion.LookRotation(Vector3.forward, Vector3.right));
    }

    [Fact]
    public void LookRotation_ZeroForwardIsIdentity()
    {
        // A zero forward gives no direction to face, so the result is defined as identity.
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero, Vector3.up));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -2f, 0f, 0f, 1f, 0f)]
    [InlineData(3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f)]
    public void LookRotation_ForwardAlongUpwardsStillFacesForward(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);

        Quaternion q = Quaternion.LookRotation(forward, new Vector3(ux, uy, uz));

        MathAssert.Near(forward.normalized, q * Vector3.forward);
        // Here upwards is parallel to forward or zero and cannot settle the roll. The test leaves
        // that choice open and asks only that up has unit length and is at right angles to
        // forward.
        MathAssert.Near(1f, (q * Vector3.up).magnitude);
        MathAssert.Near(0f, Vector3.Dot(q * Vector3.up, forward));
    }

    [Fact]
    public void LookRotation_StraightUpOrDownPitchesWithoutRolling()
    {
        // Like tilting a camera: looking up its top faces back, looking down it faces forward.
        MathAssert.Near(Vector3.back, Quaternion.LookRotation(Vector3.up) * Vector3.up);
        MathAssert.Near(Vector3.forward, Quaternion.LookRotation(Vector3.down) * Vector3.up);
        // Right staying right is what shows that no roll was added.
        MathAssert.Near(Vector3.right, Quaternion.LookRotation(Vector3.up) * Vector3.right);
    }

    /// <summary>
    /// Opposite pairs are the hard cases: their cross product is zero, so the axis has to be found
    /// another way. The last pair has one direction with two lengths and needs no turn.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.forward, Vector3.right },
        { new Vector3(1f, 2f, 3f), new Vector3(-2f, 0.5f, 1f) },
        { Vector3.forward, Vector3.back },
        { Vector3.up, new Vector3(0f, -5f, 0f) },
        { new Vector3(1f, 2f, 3f), new Vector3(-1f, -2f, -3f) },
        { new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 7f) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_TurnsFromOntoToTheShortestWay(Vector3 from, Vector3 to)
    {
        Quaternion q = Quaternion.FromToRotation(from, to);

        MathAssert.Near(to.normalized, q * from.normalized);
        // Reaching the target is not enough, as an extra twist about it would pass the check
        // above. A total turn equal to the angle between the vectors rules that out; for opposite
        // vectors it is 180.
        MathAssert.Near(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.identity, q), 1e-2f);
    }

    [Fact]
    public void FromToRotation_ZeroVectorIsIdentity()
    {
        // A zero vector on either side has no direction to turn from or to.
        Assert.Equal(Quaternion.identity, Quaternion.FromToRotation(Vector3.zero, Vector3.up));
        Assert.Equal(Quaternion.identity, Quaternion.FromToRotation(Vector3.up, Vector3.zero));
    }

    [Fact]
    public void Inverse_UndoesTheRotation()
    {
        Quaternion q = Quaternion.Euler(20f, -70f, 130f);
        var v = new Vector3(1f, -2f, 0.5f);

        MathAssert.Near(v, Quaternion.Inverse(q) * (q * v));
        // The inverse must cancel on the right as well as on the left, which the line above
        // covers.
        MathAssert.SameRotation(Quaternion.identity, q * Quaternion.Inverse(q));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(73f, 1f, -2f, 0.5f)]
    [InlineData(180f, 0f, 1f, 0f)]
    [InlineData(300f, 1f, 1f, 1f)]
    public void ToAngleAxis_GivesBackAngleAndUnitAxis(float angle, float ax, float ay, float az)
    {
        var axis = new Vector3(ax, ay, az);

        Quaternion.AngleAxis(angle, axis).ToAngleAxis(out float outAngle, out Vector3 outAxis);

        // 300 must come back as 300 about the same axis, not as 60 about the opposite one.
        MathAssert.Near(angle, outAngle, 1e-2f);
        MathAssert.Near(1f, outAxis.magnitude);
        // With no turn the axis is arbitrary, so only its unit length is checked for angle 0.
        if (angle > 0f)
        {
            MathAssert.Near(axis.normalized, outAxis, 1e-3f);
        }
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 20f)]
    [InlineData(1f, 80f)]
    [InlineData(3f, 80f)]
    public void Slerp_ClampsAndTurnsInProportion(float t, float expectedAngle)
    {
        Quaternion a = Quaternion.Euler(10f, 20f, 30f);
        // Multiplying a by an 80 degree turn puts b exactly 80 degrees away, so t = 0.25 should be
        // 20 degrees from a.
        Quaternion b = a * Quaternion.AngleAxis(80f, new Vector3(1f, 1f, 0f));

        Quaternion s = Quaternion.Slerp(a, b, t);

        MathAssert.Near(expectedAngle, Quaternion.Angle(a, s), 1e-2f);
        // Both distances together make 80, which places s on the shortest arc and not merely at
        // the right angle from a.
        MathAssert.Near(80f - expectedAngle, Quaternion.Angle(s, b), 1e-2f);
    }

    [Fact]
    public void SlerpAndLerp_TakeTheShortWayRound()
    {
        // 270 about up is the same rotation as -90; its components sit on the far side of identity.
        Quaternion b = Quaternion.AngleAxis(270f, Vector3.up);

        // Going the long way would give 135 at the halfway point. Lerp agrees with Slerp here
        // because the midpoint is symmetric; at other fractions their angles differ.
        MathAssert.SameRotation(Quaternion.AngleAxis(-45f, Vector3.up), Quaternion.Slerp(Quaternion.identity, b, 0.5f));
        MathAssert.SameRotation(Quaternion.AngleAxis(-45f, Vector3.up), Quaternion.Lerp(Quaternion.identity, b, 0.5f));
    }

    [Fact]
    public void SlerpUnclamped_Extrapolates()
    {
        Quaternion b = Quaternion.AngleAxis(40f, Vector3.up);

        // Twice the 40 degree turn is 80, where a clamped version would stop at 40.
        MathAssert.SameRotation(Quaternion.AngleAxis(80f, Vector3.up), Quaternion.SlerpUnclamped(Quaternion.identity, b, 2f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(25f, 25f)]
    [InlineData(59.9f, 59.9f)]
    [InlineData(60f, 60f)]
    [InlineData(1000f, 60f)]
    public void RotateTowards_StepsAtMostMaxDegreesAndNeverPasses(float maxDegrees, float expectedAngle)
    {
        Quaternion from = Quaternion.Euler(0f, 30f, 0f);
        // The targets are 60 degrees apart, so 1000 must stop at 60, and 59.9 must still fall
        // short by 0.1, which the 0.01 tolerance can tell apart.
        Quaternion to = from * Quaternion.AngleAxis(60f, new Vector3(0f, 1f, 1f));

        Quaternion r = Quaternion.RotateTowards(from, to, maxDegrees);

        MathAssert.Near(expectedAngle, Quaternion.Angle(from, r), 1e-2f);
        // The two angles must add up to 60, so the step lies on the direct path to the target.
        MathAssert.Near(60f - expectedAngle, Quaternion.Angle(r, to), 1e-2f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, false)]
    [InlineData(0.3f, false)]
    [InlineData(-0.3f, false)]
    public void Equality_ToleratesAboutASixthOfADegree(float degrees, bool equal)
    {
        Quaternion a = Quaternion.Euler(30f, 45f, 10f);
        Quaternion b = a * Quaternion.AngleAxis(degrees, new Vector3(1f, 2f, 3f));

        // The limit lies between 0.1 and 0.2 degrees, so == is not transitive: small steps that
        // each compare equal can add up to a rotation that does not.
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    [Fact]
    public void Equality_TreatsNegatedComponentsAsTheSameRotation()
    {
        Quaternion q = Quaternion.Euler(30f, 45f, 10f);
        var negated = new Quaternion(-q.x, -q.y, -q.z, -q.w);

        Assert.True(q == negated);
        // Equals tells q and -q apart although == does not. Assert.Equal relies on Equals, so use
        // SameRotation when only the rotation matters.
        Assert.False(q.Equals(negated));
    }

    [Fact]
    public void NumericsConversion_KeepsLayoutAndRotationSense()
    {
        Quaternion q = Quaternion.Euler(20f, -70f, 130f);
        var v = new Vector3(1f, -2f, 0.5f);

        System.Numerics.Quaternion n = q;
        Quaternion back = n;

        // The trip through System.Numerics must be exact, which holds only if both conversions map
        // the components the same way.
        Assert.Equal(q, back);
        // Transforming with the converted quaternion must turn v the same way as q * v; a flipped
        // sense of rotation would show here even though the round trip passes.
        MathAssert.Near(q * v, System.Numerics.Vector3.Transform(v, n));
    }

    [Fact]
    public void Normalize_ScalesToUnitLengthAndZeroBecomesIdentity()
    {
        // Dividing (0, 2, 0, 2) by its length gives about 0.7071 for y and w, which is the sine
        // and cosine of 45, half of the 90 degree turn.
        Quaternion q = new Quaternion(0f, 2f, 0f, 2f).normalized;

        MathAssert.Near(1f, Quaternion.Dot(q, q));
        MathAssert.SameRotation(Quaternion.AngleAxis(90f, Vector3.up), q);
        // A zero quaternion has no length to divide by, so it becomes identity instead of NaN
        // components.
        Assert.Equal(Quaternion.identity, new Quaternion(0f, 0f, 0f, 0f).normalized);
    }
}
