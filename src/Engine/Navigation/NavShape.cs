using System;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// A build source made ready for the bake's column queries: its inverse rotation, half extents and
/// world bounds. Every query is about one vertical line (a cell column) at a time.
/// </summary>
internal readonly struct NavShape
{
    // A rotation whose up stays within this of world up keeps horizontal cross sections constant.
    private const float kUprightDot = 0.99999f;

    public readonly NavMeshBuildSourceShape kind;
    public readonly Vector3 center;
    public readonly Quaternion inverseRotation;
    /// <summary>Box: half extents. Cylinder: (radius, half height, radius). Sphere: radius in x.</summary>
    public readonly Vector3 half;
    /// <summary>Local up points along world up (or straight down), so a horizontal cut is the same at every height.</summary>
    public readonly bool upright;
    /// <summary>World up in the solid's own axes: the direction of every column line.</summary>
    private readonly Vector3 localColumn;
    public readonly Vector3 min, max;

    public NavShape(in NavMeshBuildSource source)
    {
        if (!IsFinite(source.center) || !IsFinite(source.size) || source.size.x < 0f || source.size.y < 0f || source.size.z < 0f)
            throw new ArgumentException($"a navigation source needs a finite centre and a size of 0 or more, got {source.center} and {source.size}");
        Quaternion q = source.rotation;
        float length = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w);
        if (!float.IsFinite(length)) throw new ArgumentException("a navigation source needs a finite rotation");
        q = length < 1e-6f ? Quaternion.identity : new Quaternion(q.x / length, q.y / length, q.z / length, q.w / length);

        kind = source.shape;
        center = source.center;
        inverseRotation = Quaternion.Inverse(q);
        localColumn = inverseRotation * Vector3.up;
        Vector3 localUp = q * Vector3.up;
        upright = MathF.Abs(localUp.y) >= kUprightDot;

        Vector3 extent;
        switch (kind)
        {
            case NavMeshBuildSourceShape.Cylinder:
                {
                    float radius = 0.5f * MathF.Max(source.size.x, source.size.z);
                    float halfHeight = 0.5f * source.size.y;
                    half = new Vector3(radius, halfHeight, radius);
                    // Axis reach plus the rim circle's reach across each world axis.
                    extent = new Vector3(
                        MathF.Abs(localUp.x) * halfHeight + radius * MathF.Sqrt(MathF.Max(0f, 1f - localUp.x * localUp.x)),
                        MathF.Abs(localUp.y) * halfHeight + radius * MathF.Sqrt(MathF.Max(0f, 1f - localUp.y * localUp.y)),
                        MathF.Abs(localUp.z) * halfHeight + radius * MathF.Sqrt(MathF.Max(0f, 1f - localUp.z * localUp.z)));
                    break;
                }
            case NavMeshBuildSourceShape.Sphere:
                {
                    float radius = 0.5f * MathF.Max(source.size.x, MathF.Max(source.size.y, source.size.z));
                    half = new Vector3(radius, radius, radius);
                    extent = half;
                    break;
                }
            default:
                {
                    half = 0.5f * source.size;
                    Vector3 ax = q * new Vector3(half.x, 0f, 0f);
                    Vector3 ay = q * new Vector3(0f, half.y, 0f);
                    Vector3 az = q * new Vector3(0f, 0f, half.z);
                    extent = new Vector3(
                        MathF.Abs(ax.x) + MathF.Abs(ay.x) + MathF.Abs(az.x),
                        MathF.Abs(ax.y) + MathF.Abs(ay.y) + MathF.Abs(az.y),
                        MathF.Abs(ax.z) + MathF.Abs(ay.z) + MathF.Abs(az.z));
                    break;
                }
        }
        min = center - extent;
        max = center + extent;
    }

    /// <summary>Where the vertical line through (x, z) is inside the solid, as world heights; false when it misses.</summary>
    public bool VerticalSpan(float x, float z, out float lo, out float hi)
    {
        lo = hi = 0f;
        if (x < min.x || x > max.x || z < min.z || z > max.z) return false;
        if (kind == NavMeshBuildSourceShape.Sphere)
        {
            float dx = x - center.x, dz = z - center.z;
            float rest = half.x * half.x - dx * dx - dz * dz;
            if (rest < 0f) return false;
            float h = MathF.Sqrt(rest);
            lo = center.y - h;
            hi = center.y + h;
            return true;
        }

        // The line is o + t·d in local axes with o at world height 0, so t is the world height.
        Vector3 o = inverseRotation * new Vector3(x - center.x, -center.y, z - center.z);
        Vector3 d = localColumn;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        if (!Slab(o.y, d.y, half.y, ref tMin, ref tMax)) return false;
        if (kind == NavMeshBuildSourceShape.Box)
        {
            if (!Slab(o.x, d.x, half.x, ref tMin, ref tMax)) return false;
            if (!Slab(o.z, d.z, half.z, ref tMin, ref tMax)) return false;
        }
        else
        {
            // Inside the cylinder's radius: (o.x + t d.x)² + (o.z + t d.z)² <= r².
            float a = d.x * d.x + d.z * d.z;
            float c = o.x * o.x + o.z * o.z - half.x * half.x;
            if (a < 1e-12f)
            {
                if (c > 0f) return false;
            }
            else
            {
                float b = o.x * d.x + o.z * d.z;
                float disc = b * b - a * c;
                if (disc < 0f) return false;
                float root = MathF.Sqrt(disc);
                tMin = MathF.Max(tMin, (-b - root) / a);
                tMax = MathF.Min(tMax, (-b + root) / a);
            }
        }
        if (tMin > tMax) return false;
        lo = tMin;
        hi = tMax;
        return true;
    }

    /// <summary>An upright box or cylinder: its top is level wherever a column meets it.</summary>
    public bool flatTop => upright && kind != NavMeshBuildSourceShape.Sphere;

    /// <summary>
    /// Whether some part of the solid between heights <paramref name="bottom"/> and <paramref name="top"/>
    /// lies horizontally closer than <paramref name="radius"/> to the vertical line through (x, z).
    /// </summary>
    public bool BlocksColumn(float x, float z, float bottom, float top, float radius)
    {
        if (max.y < bottom || min.y > top) return false;
        float dx = x - center.x, dz = z - center.z;
        if (kind == NavMeshBuildSourceShape.Sphere)
        {
            // The widest cut inside the span is the one nearest the centre's height.
            float dy = Math.Clamp(center.y, bottom, top) - center.y;
            float cut = half.x * half.x - dy * dy;
            if (cut <= 0f) return false;
            float gap = MathF.Sqrt(dx * dx + dz * dz) - MathF.Sqrt(cut);
            return gap < radius;
        }
        if (upright)
        {
            Vector3 local = inverseRotation * new Vector3(dx, 0f, dz);
            if (kind == NavMeshBuildSourceShape.Box)
            {
                float ox = MathF.Max(0f, MathF.Abs(local.x) - half.x);
                float oz = MathF.Max(0f, MathF.Abs(local.z) - half.z);
                return ox * ox + oz * oz < radius * radius;
            }
            return MathF.Sqrt(local.x * local.x + local.z * local.z) - half.x < radius;
        }

        // A tilted solid: the distance from the column segment is convex along it, so a golden
        // section search finds its least value. It measures in 3D, which only errs towards blocking.
        const float kInvPhi = 0.618034f;
        float a = bottom, b = top;
        float c = b - kInvPhi * (b - a), d = a + kInvPhi * (b - a);
        float fc = Distance(new Vector3(x, c, z)), fd = Distance(new Vector3(x, d, z));
        for (int i = 0; i < 32; i++)
        {
            if (fc < radius || fd < radius) return true;
            if (fc < fd)
            {
                b = d; d = c; fd = fc;
                c = b - kInvPhi * (b - a);
                fc = Distance(new Vector3(x, c, z));
            }
            else
            {
                a = c; c = d; fc = fd;
                d = a + kInvPhi * (b - a);
                fd = Distance(new Vector3(x, d, z));
            }
        }
        return fc < radius || fd < radius
            || Distance(new Vector3(x, bottom, z)) < radius || Distance(new Vector3(x, top, z)) < radius;
    }

    /// <summary>Euclidean distance from a point to the solid (0 inside).</summary>
    public float Distance(Vector3 point)
    {
        Vector3 p = point - center;
        if (kind == NavMeshBuildSourceShape.Sphere) return MathF.Max(0f, p.magnitude - half.x);
        p = inverseRotation * p;
        if (kind == NavMeshBuildSourceShape.Cylinder)
        {
            float radial = MathF.Max(0f, MathF.Sqrt(p.x * p.x + p.z * p.z) - half.x);
            float axial = MathF.Max(0f, MathF.Abs(p.y) - half.y);
            return MathF.Sqrt(radial * radial + axial * axial);
        }
        float ox = MathF.Max(0f, MathF.Abs(p.x) - half.x);
        float oy = MathF.Max(0f, MathF.Abs(p.y) - half.y);
        float oz = MathF.Max(0f, MathF.Abs(p.z) - half.z);
        return MathF.Sqrt(ox * ox + oy * oy + oz * oz);
    }

    private static bool Slab(float origin, float direction, float halfExtent, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(direction) < 1e-9f) return MathF.Abs(origin) <= halfExtent;
        float t1 = (-halfExtent - origin) / direction;
        float t2 = (halfExtent - origin) / direction;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
