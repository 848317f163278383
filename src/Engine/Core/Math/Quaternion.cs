using System;
using System.Globalization;

namespace Engine.Core;

/// <summary>
/// A rotation as a unit quaternion (x, y, z vector part, w scalar part), q = (axis·sin(θ/2), cos(θ/2)),
/// applied as v' = q v q⁻¹. With the left-handed axes a positive angle about up turns forward towards right,
/// about right turns forward towards down, and about forward turns right towards up.
/// The default value is all zeros, which is not a rotation: start from <see cref="identity"/>.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    // |dot| above this counts as the same rotation (about 0.16 degrees apart).
    private const float kEqualityDot = 1f - 1e-6f;

    // Horizontal length of the forward vector below which yaw and roll cannot be told apart.
    private const double kGimbalLock = 1e-6;

    /// <summary>X of the vector part.</summary>
    public float x;

    /// <summary>Y of the vector part.</summary>
    public float y;

    /// <summary>Z of the vector part.</summary>
    public float z;

    /// <summary>Scalar part.</summary>
    public float w;

    /// <summary>Creates a quaternion from raw components; it is not normalized.</summary>
    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>No rotation.</summary>
    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <c>Euler(eulerAngles)</c> is this rotation.
    /// Setting assigns <see cref="Euler(Vector3)"/> of the value.
    /// </summary>
    public Vector3 eulerAngles
    {
        readonly get => ToEuler(this);
        set => this = Euler(value);
    }

    /// <summary>This quaternion scaled to length 1, or identity when it is near zero.</summary>
    public readonly Quaternion normalized => Normalize(this);

    /// <summary>Makes this quaternion length 1, or identity when it is near zero.</summary>
    public void Normalize() => this = Normalize(this);

    /// <summary>Composition: (a * b) * v == a * (b * v), so b is applied first.</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>Rotates a vector; the quaternion must have length 1.</summary>
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        // v + w·t + q×t with t = 2·(q×v), the expansion of q v q⁻¹ for unit q.
        float tx = 2f * (rotation.y * point.z - rotation.z * point.y);
        float ty = 2f * (rotation.z * point.x - rotation.x * point.z);
        float tz = 2f * (rotation.x * point.y - rotation.y * point.x);
        return new Vector3(
            point.x + rotation.w * tx + (rotation.y * tz - rotation.z * ty),
            point.y + rotation.w * ty + (rotation.z * tx - rotation.x * tz),
            point.z + rotation.w * tz + (rotation.x * ty - rotation.y * tx));
    }

    /// <summary>True when both describe nearly the same rotation: |dot| above 1 - 1e-6 (about 0.16 degrees).</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > kEqualityDot;

    /// <summary>Negation of the tolerant <c>==</c>.</summary>
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>Same components as a System.Numerics quaternion.</summary>
    public static implicit operator System.Numerics.Quaternion(Quaternion q) => new(q.x, q.y, q.z, q.w);

    /// <summary>Same components as a System.Numerics quaternion.</summary>
    public static implicit operator Quaternion(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Rotation from Euler angles in degrees: z about forward first, then x about right, then y about up.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.up) * AngleAxis(x, Vector3.right) * AngleAxis(z, Vector3.forward);

    /// <summary>Rotation from Euler angles in degrees; see <see cref="Euler(float, float, float)"/>.</summary>
    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>Rotation of <paramref name="angle"/> degrees about <paramref name="axis"/> (any length; zero gives identity).</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        float m = axis.magnitude;
        if (m < Vector3.kEpsilonNormal)
        {
            return identity;
        }

        float half = angle * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half) / m;
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(half));
    }

    /// <summary>Angle in degrees [0, 360] and unit axis of this rotation; identity gives 0 about right.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = Normalize(this);
        float w = Mathf.Clamp(q.w, -1f, 1f);
        angle = 2f * MathF.Acos(w) * Mathf.Rad2Deg;
        float s = MathF.Sqrt(1f - w * w);
        axis = s < 1e-6f ? Vector3.right : new Vector3(q.x / s, q.y / s, q.z / s);
    }

    /// <summary>
    /// The rotation whose forward is <paramref name="forward"/> and whose up is as close as possible to
    /// <paramref name="upwards"/>. Zero forward gives identity; when forward is parallel to upwards the
    /// shortest turn from world forward is used instead, so forward still comes out right.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        float fm = forward.magnitude;
        if (fm < Vector3.kEpsilonNormal)
        {
            return identity;
        }

        Vector3 f = forward / fm;
        Vector3 r = Vector3.Cross(upwards, f);
        float rm = r.magnitude;
        if (rm < 1e-6f * MathF.Max(1f, upwards.magnitude))
        {
            return FromToRotation(Vector3.forward, f);
        }

        r /= rm;
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>As <see cref="LookRotation(Vector3, Vector3)"/> with world up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>The shortest rotation turning direction from into direction to; identity when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        float fm = fromDirection.magnitude;
        float tm = toDirection.magnitude;
        if (fm < Vector3.kEpsilonNormal || tm < Vector3.kEpsilonNormal)
        {
            return identity;
        }

        Vector3 a = fromDirection / fm;
        Vector3 b = toDirection / tm;
        float d = Vector3.Dot(a, b);
        if (d < -0.999999f)
        {
            // Opposite: any half turn about a perpendicular axis will do.
            Vector3 axis = Vector3.AnyPerpendicular(a);
            return new Quaternion(axis.x, axis.y, axis.z, 0f);
        }

        Vector3 c = Vector3.Cross(a, b);
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + d));
    }

    /// <summary>The opposite rotation.</summary>
    public static Quaternion Inverse(Quaternion rotation)
    {
        float n = rotation.x * rotation.x + rotation.y * rotation.y + rotation.z * rotation.z + rotation.w * rotation.w;
        if (n < 1e-12f)
        {
            return identity;
        }

        float inv = 1f / n;
        return new Quaternion(-rotation.x * inv, -rotation.y * inv, -rotation.z * inv, rotation.w * inv);
    }

    /// <summary>Four-component dot product.</summary>
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Angle in degrees of the turn from a to b, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The relative rotation's half angle, via atan2 so small angles keep their precision.
        Quaternion d = Inverse(a) * b;
        float s = MathF.Sqrt(d.x * d.x + d.y * d.y + d.z * d.z);
        return 2f * MathF.Atan2(s, MathF.Abs(d.w)) * Mathf.Rad2Deg;
    }

    /// <summary>Spherical interpolation the short way round; t is clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation the short way round; t is not clamped.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float d = Dot(a, b);
        if (d < 0f)
        {
            d = -d;
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        }

        float wa;
        float wb;
        if (d > 0.9995f)
        {
            // Nearly equal: sin θ is too small to divide by, and a straight line is as good.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(d);
            float sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }

        return Normalize(new Quaternion(
            wa * a.x + wb * b.x,
            wa * a.y + wb * b.y,
            wa * a.z + wb * b.z,
            wa * a.w + wb * b.w));
    }

    /// <summary>Component interpolation the short way round, then normalized; t is clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        float sign = Dot(a, b) < 0f ? -1f : 1f;
        float wa = 1f - t;
        float wb = t * sign;
        return Normalize(new Quaternion(
            wa * a.x + wb * b.x,
            wa * a.y + wb * b.y,
            wa * a.z + wb * b.z,
            wa * a.w + wb * b.w));
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta degrees, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegreesDelta || angle == 0f)
        {
            return to;
        }

        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    /// <summary>q scaled to length 1, or identity when it is near zero.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float m = MathF.Sqrt(Dot(q, q));
        if (m < 1e-6f)
        {
            return identity;
        }

        float inv = 1f / m;
        return new Quaternion(q.x * inv, q.y * inv, q.z * inv, q.w * inv);
    }

    /// <summary>Exact component equality; use <c>==</c> for the tolerant rotation test.</summary>
    public readonly bool Equals(Quaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    /// <summary>"(x, y, z, w)" with five decimals, invariant culture.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x:F5}, {y:F5}, {z:F5}, {w:F5})");

    // Rotation whose columns are the unit basis vectors right, up and forward.
    private static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float m00 = r.x, m10 = r.y, m20 = r.z;
        float m01 = u.x, m11 = u.y, m21 = u.z;
        float m02 = f.x, m12 = f.y, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        // Take the root of the largest diagonal term so the division stays well conditioned.
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return Normalize(q);
    }

    // Reads back the angles of Euler(x, y, z) = Ry · Rx · Rz from the rotated basis vectors.
    private static Vector3 ToEuler(Quaternion rotation)
    {
        // Double keeps the near-vertical cases accurate.
        double qx = rotation.x, qy = rotation.y, qz = rotation.z, qw = rotation.w;
        double n = Math.Sqrt(qx * qx + qy * qy + qz * qz + qw * qw);
        if (n < 1e-12)
        {
            return Vector3.zero;
        }

        qx /= n;
        qy /= n;
        qz /= n;
        qw /= n;

        // f = R·forward, r = R·right, u = R·up (only the components used).
        double fx = 2.0 * (qx * qz + qw * qy);
        double fy = 2.0 * (qy * qz - qw * qx);
        double fz = 1.0 - 2.0 * (qx * qx + qy * qy);
        double rx = 1.0 - 2.0 * (qy * qy + qz * qz);
        double ry = 2.0 * (qx * qy + qw * qz);
        double rz = 2.0 * (qx * qz - qw * qy);
        double uy = 1.0 - 2.0 * (qx * qx + qz * qz);

        // atan2 stays well conditioned near vertical, where the slope of asin(-fy) blows up.
        double horizontal = Math.Sqrt(fx * fx + fz * fz);
        double pitch = Math.Atan2(-fy, horizontal);
        double yaw;
        double roll;
        if (horizontal < kGimbalLock)
        {
            // Straight up or down, yaw and roll turn about the same axis: put it all in yaw.
            // Only this close to vertical; a wider band would drop up to a degree or more of real roll.
            roll = 0.0;
            yaw = Math.Atan2(-rz, rx);
        }
        else
        {
            yaw = Math.Atan2(fx, fz);
            roll = Math.Atan2(ry, uy);
        }

        const double toDegrees = 180.0 / Math.PI;
        return new Vector3(WrapDegrees(pitch * toDegrees), WrapDegrees(yaw * toDegrees), WrapDegrees(roll * toDegrees));
    }

    // Into [0, 360); the float cast can round 359.99999... up to 360, which is 0.
    private static float WrapDegrees(double degrees)
    {
        double wrapped = degrees - Math.Floor(degrees / 360.0) * 360.0;
        float result = (float)wrapped;
        return result >= 360f ? 0f : result;
    }
}
