using System;
using Engine.Core;
using Matrix4x4 = System.Numerics.Matrix4x4;
using SVector2 = System.Numerics.Vector2;
using SVector3 = System.Numerics.Vector3;
using SVector4 = System.Numerics.Vector4;

namespace Engine.Raylib;

/// <summary>
/// The part of the shadow map that a camera's picture can read: its view out to a given reach, cut
/// to the heights where lit surfaces stand, seen from the light. On the software rasteriser the
/// map's cost is its pixels, and a portrait view with its ground sees well under the whole square;
/// the rest of the map keeps its cleared depth, which reads as lit.
/// </summary>
internal static class ShadowRect
{
    // The comparison reads one texel either side; one more for rounding.
    private const float Margin = 2f;

    private static readonly int[] edges = { 0, 1, 1, 3, 3, 2, 2, 0, 4, 5, 5, 7, 7, 6, 6, 4, 0, 4, 1, 5, 2, 6, 3, 7 };

    /// <summary>
    /// Grows <paramref name="min"/>..<paramref name="max"/> (map pixels) by the part of a perspective
    /// view between its near plane and <paramref name="reach"/> that lies at heights
    /// <paramref name="low"/> to <paramref name="high"/>, as <paramref name="lightViewProjection"/>
    /// maps it onto a map of <paramref name="size"/> pixels a side.
    /// </summary>
    public static void AddView(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float fieldOfView, float aspect,
        float near, float reach, float low, float high, in Matrix4x4 lightViewProjection, int size, ref SVector2 min, ref SVector2 max)
    {
        if (reach <= near || high < low) return;
        float tanHalf = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        Span<SVector3> corners = stackalloc SVector3[8];
        for (int i = 0; i < 8; i++)
        {
            float d = i < 4 ? near : reach;
            var p = position + forward * d + right * ((i & 1) == 0 ? -d * tanHalf * aspect : d * tanHalf * aspect)
                + up * ((i & 2) == 0 ? -d * tanHalf : d * tanHalf);
            corners[i] = new SVector3(p.x, p.y, p.z);
        }
        // The cut view is a convex solid: its corners are the view's corners inside the height band
        // and the points where the view's edges cross the band's two planes.
        for (int i = 0; i < 8; i++)
            if (corners[i].Y >= low && corners[i].Y <= high) Grow(corners[i], lightViewProjection, size, ref min, ref max);
        for (int e = 0; e < edges.Length; e += 2)
        {
            var a = corners[edges[e]];
            var b = corners[edges[e + 1]];
            Cross(a, b, low, lightViewProjection, size, ref min, ref max);
            Cross(a, b, high, lightViewProjection, size, ref min, ref max);
        }
    }

    /// <summary>Widens <paramref name="low"/>..<paramref name="high"/> by the heights the box <paramref name="b"/> spans once placed by <paramref name="world"/>.</summary>
    public static void AddHeights(in Bounds b, in Matrix4x4 world, ref float low, ref float high)
    {
        var centre = SVector3.Transform(new SVector3(b.center.x, b.center.y, b.center.z), world);
        // The placed box's own height, not its sphere's: a flat ground spans no height at all.
        var e = b.extents;
        float half = MathF.Abs(world.M12) * e.x + MathF.Abs(world.M22) * e.y + MathF.Abs(world.M32) * e.z;
        low = MathF.Min(low, centre.Y - half);
        high = MathF.Max(high, centre.Y + half);
    }

    /// <summary>The rectangle of whole pixels, with a margin, inside the map; false when it is empty.</summary>
    public static bool Pixels(SVector2 min, SVector2 max, int size, out int x, out int y, out int width, out int height)
    {
        x = y = width = height = 0;
        // Nothing was added, or all of it lies beside the map.
        if (!(max.X >= min.X && max.Y >= min.Y) || max.X < -Margin || max.Y < -Margin || min.X > size + Margin || min.Y > size + Margin) return false;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - Margin)), y0 = Math.Max(0, (int)MathF.Floor(min.Y - Margin));
        int x1 = Math.Min(size, (int)MathF.Ceiling(max.X + Margin)), y1 = Math.Min(size, (int)MathF.Ceiling(max.Y + Margin));
        x = x0;
        y = y0;
        width = Math.Max(0, x1 - x0);
        height = Math.Max(0, y1 - y0);
        return width > 0 && height > 0;
    }

    private static void Cross(SVector3 a, SVector3 b, float level, in Matrix4x4 lightViewProjection, int size, ref SVector2 min, ref SVector2 max)
    {
        if ((a.Y - level) * (b.Y - level) >= 0f) return;
        float t = (level - a.Y) / (b.Y - a.Y);
        Grow(a + (b - a) * t, lightViewProjection, size, ref min, ref max);
    }

    private static void Grow(SVector3 p, in Matrix4x4 lightViewProjection, int size, ref SVector2 min, ref SVector2 max)
    {
        var clip = SVector4.Transform(new SVector4(p, 1f), lightViewProjection);
        var pixel = new SVector2((clip.X / clip.W * 0.5f + 0.5f) * size, (clip.Y / clip.W * 0.5f + 0.5f) * size);
        min = SVector2.Min(min, pixel);
        max = SVector2.Max(max, pixel);
    }
}
