using System;
using System.Globalization;

namespace Engine.Core;

/// <summary>
/// A 3D vector or point. Axes are left-handed: x right, y up, z forward.
/// </summary>
public struct Vector3 : IEquatable<Vector3>
{
    // Below this length a vector has no usable direction.
    internal const float kEpsilonNormal = 1e-5f;

    // Squared distance under which == calls two vectors equal.
    internal const float kEqualitySqr = 1e-10f;

    /// <summary>X component (right).</summary>
    public float x;

    /// <summary>Y component (up).</summary>
    public float y;

    /// <summary>Z component (forward).</summary>
    public float z;

    /// <summary>Creates a vector from its components.</summary>
    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>Creates a vector with z = 0.</summary>
    public Vector3(float x, float y)
    {
        this.x = x;
        this.y = y;
        z = 0f;
    }

    /// <summary>(0, 0, 0).</summary>
    public static Vector3 zero => new(0f, 0f, 0f);

    /// <summary>(1, 1, 1).</summary>
    public static Vector3 one => new(1f, 1f, 1f);

    /// <summary>(0, 1, 0).</summary>
    public static Vector3 up => new(0f, 1f, 0f);

    /// <summary>(0, -1, 0).</summary>
    public static Vector3 down => new(0f, -1f, 0f);

    /// <summary>(-1, 0, 0).</summary>
    public static Vector3 left => new(-1f, 0f, 0f);

    /// <summary>(1, 0, 0).</summary>
    public static Vector3 right => new(1f, 0f, 0f);

    /// <summary>(0, 0, 1).</summary>
    public static Vector3 forward => new(0f, 0f, 1f);

    /// <summary>(0, 0, -1).</summary>
    public static Vector3 back => new(0f, 0f, -1f);

    /// <summary>Component by index: 0 = x, 1 = y, 2 = z.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2.");
            }
        }
    }

    /// <summary>Length.</summary>
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);

    /// <summary>Squared length; cheaper than <see cref="magnitude"/> for comparisons.</summary>
    public readonly float sqrMagnitude => x * x + y * y + z * z;

    /// <summary>This vector with length 1, or zero when its length is below 1e-5.</summary>
    public readonly Vector3 normalized
    {
        get
        {
            float m = magnitude;
            return m > kEpsilonNormal ? new Vector3(x / m, y / m, z / m) : zero;
        }
    }

    /// <summary>Makes this vector length 1, or zero when its length is below 1e-5.</summary>
    public void Normalize() => this = normalized;

    /// <summary>Component-wise sum.</summary>
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    /// <summary>Component-wise difference.</summary>
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    /// <summary>Negation.</summary>
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);

    /// <summary>Scales by d.</summary>
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);

    /// <summary>Scales by d.</summary>
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);

    /// <summary>Divides each component by d.</summary>
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>True when the squared length of the difference is below 1e-10 (about 1e-5 apart).</summary>
    public static bool operator ==(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x;
        float dy = a.y - b.y;
        float dz = a.z - b.z;
        return dx * dx + dy * dy + dz * dz < kEqualitySqr;
    }

    /// <summary>Negation of the tolerant <c>==</c>.</summary>
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>Same components as a System.Numerics vector.</summary>
    public static implicit operator System.Numerics.Vector3(Vector3 v) => new(v.x, v.y, v.z);

    /// <summary>Same components as a System.Numerics vector.</summary>
    public static implicit operator Vector3(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Dot product.</summary>
    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>Cross product by the usual component formula: Cross(right, up) = forward, Cross(forward, right) = up.</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    /// <summary>Distance between two points.</summary>
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    /// <summary>Interpolates from a to b; t is clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from a to b; t is not clamped.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>Moves current towards target by at most maxDistanceDelta, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        float dx = target.x - current.x;
        float dy = target.y - current.y;
        float dz = target.z - current.z;
        float sqr = dx * dx + dy * dy + dz * dz;
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        float scale = maxDistanceDelta / MathF.Sqrt(sqr);
        return new Vector3(current.x + dx * scale, current.y + dy * scale, current.z + dz * scale);
    }

    /// <summary>
    /// Interpolates direction by angle and length linearly; t is clamped to [0, 1].
    /// Opposite directions turn about an arbitrary perpendicular axis.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>As <see cref="Slerp"/> with t not clamped.</summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float ma = a.magnitude;
        float mb = b.magnitude;
        if (ma < kEpsilonNormal || mb < kEpsilonNormal)
        {
            return LerpUnclamped(a, b, t);
        }

        Vector3 da = a / ma;
        Vector3 db = b / mb;
        float angle = AngleRadians(da, db);
        Vector3 direction = TurnTowards(da, db, angle * t);
        return direction * (ma + (mb - ma) * t);
    }

    /// <summary>
    /// Turns current towards target by at most <paramref name="maxRadiansDelta"/> (radians) and changes its length
    /// by at most <paramref name="maxMagnitudeDelta"/>, never past the target in either.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float mc = current.magnitude;
        float mt = target.magnitude;
        if (mc < kEpsilonNormal || mt < kEpsilonNormal)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        Vector3 dc = current / mc;
        Vector3 dt = target / mt;
        float angle = AngleRadians(dc, dt);
        // A negative step turns away, but never beyond the opposite direction.
        float step = Mathf.Clamp(maxRadiansDelta, angle - MathF.PI, angle);
        Vector3 direction = step >= angle ? dt : TurnTowards(dc, dt, step);
        return direction * Mathf.MoveTowards(mc, mt, maxMagnitudeDelta);
    }

    /// <summary>Angle between two vectors in degrees, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.sqrMagnitude < kEpsilonNormal * kEpsilonNormal || to.sqrMagnitude < kEpsilonNormal * kEpsilonNormal)
        {
            return 0f;
        }

        return AngleRadians(from, to) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Angle from one vector to another in degrees, in [-180, 180], positive when the turn is a positive rotation
    /// about <paramref name="axis"/> (so SignedAngle(forward, right, up) = 90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>The part of vector along onNormal; zero when onNormal is zero.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqr = onNormal.sqrMagnitude;
        if (sqr < kEpsilonNormal * kEpsilonNormal)
        {
            return zero;
        }

        return onNormal * (Dot(vector, onNormal) / sqr);
    }

    /// <summary>The part of vector lying in the plane with the given normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>Component-wise minimum.</summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));

    /// <summary>Component-wise maximum.</summary>
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    /// <summary>The vector shortened to maxLength when longer; otherwise unchanged.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sqr = vector.sqrMagnitude;
        if (sqr > maxLength * maxLength)
        {
            float scale = maxLength / MathF.Sqrt(sqr);
            return new Vector3(vector.x * scale, vector.y * scale, vector.z * scale);
        }

        return vector;
    }

    /// <summary>
    /// Critically damped spring towards target, reaching it in about <paramref name="smoothTime"/> seconds.
    /// <paramref name="currentVelocity"/> carries state between calls. No speed limit.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>
    /// Critically damped spring towards target, reaching it in about <paramref name="smoothTime"/> seconds,
    /// moving no faster than <paramref name="maxSpeed"/>. <paramref name="currentVelocity"/> carries state between
    /// calls. A deltaTime of zero or less leaves everything unchanged.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Padé-style fit of exp(-x), good for the x values a frame produces.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 originalTarget = target;
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;

        // The approximation can step past the target; stop on it instead.
        if (Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = zero;
        }

        return output;
    }

    /// <summary>Mirrors inDirection off the plane with the given normal, which must have length 1.</summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) => inDirection - 2f * Dot(inNormal, inDirection) * inNormal;

    /// <summary>Exact component equality; use <c>==</c> for the tolerant test.</summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    /// <summary>"(x, y, z)" with two decimals, invariant culture.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x:F2}, {y:F2}, {z:F2})");

    // Angle in radians between two vectors of any non-zero length; atan2 keeps small angles accurate.
    private static float AngleRadians(Vector3 a, Vector3 b) => MathF.Atan2(Cross(a, b).magnitude, Dot(a, b));

    // Turns unit vector `from` by `radians` within the plane it shares with unit vector `to`.
    private static Vector3 TurnTowards(Vector3 from, Vector3 to, float radians)
    {
        Vector3 perpendicular = to - from * Dot(from, to);
        float m = perpendicular.magnitude;
        if (m < kEpsilonNormal)
        {
            if (Dot(from, to) > 0f)
            {
                // Same direction: nothing to turn.
                return from;
            }

            perpendicular = AnyPerpendicular(from);
        }
        else
        {
            perpendicular /= m;
        }

        return from * MathF.Cos(radians) + perpendicular * MathF.Sin(radians);
    }

    // A unit vector at right angles to unit vector v.
    internal static Vector3 AnyPerpendicular(Vector3 v)
    {
        Vector3 p = Cross(v, up);
        if (p.sqrMagnitude < 1e-6f)
        {
            p = Cross(v, right);
        }

        return p.normalized;
    }
}
