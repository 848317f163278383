using System;
using Engine.Core;
using Engine.Raylib;
using Xunit;
using Matrix4x4 = System.Numerics.Matrix4x4;
using SVector2 = System.Numerics.Vector2;
using SVector3 = System.Numerics.Vector3;
using SVector4 = System.Numerics.Vector4;

namespace Backend.Tests;

/// <summary>The part of the shadow map drawn for a view: every point the view can show between the heights must fall in it.</summary>
public sealed class ShadowRectTests
{
    private const int Size = 1024;
    private const float Near = 0.3f, Reach = 70f, Aspect = 1080f / 1920f, Fov = 60f;

    // A light 50 degrees down, its 50 m square around the origin, as the renderer's map sees it.
    private static readonly Matrix4x4 light =
        Matrix4x4.CreateLookAt(new SVector3(0f, 46f, -38.6f), SVector3.Zero, SVector3.UnitY) * Matrix4x4.CreateOrthographic(50f, 50f, 1f, 120f);

    public static TheoryData<float, float, float, float, float> Views => new()
    {
        // position x, y, z, pitch down, yaw (degrees); heights 0 to 3 m
        { 0f, 20f, -16f, 34f, 0f },   // high and looking down over the square, as the render benchmark's camera
        { 0f, 1.6f, -10f, 5f, 0f },   // standing, looking across the ground
        { 3f, 1.6f, 0f, 0f, 135f },   // standing inside the square, turned
        { -5f, 12f, 8f, 80f, 40f },   // from a helicopter, nearly straight down
        { 0f, 1.6f, 0f, -30f, 0f },   // looking up: only the near part of the view is low enough
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_point_in_view_between_the_heights_falls_inside(float x, float y, float z, float pitch, float yaw)
    {
        const float low = 0f, high = 3f;
        var rotation = Quaternion.Euler(pitch, yaw, 0f);
        var forward = rotation * Vector3.forward;
        var right = rotation * Vector3.right;
        var up = rotation * Vector3.up;
        var position = new Vector3(x, y, z);
        var min = new SVector2(float.MaxValue);
        var max = new SVector2(float.MinValue);
        ShadowRect.AddView(position, forward, right, up, Fov, Aspect, Near, Reach, low, high, light, Size, ref min, ref max);
        Assert.True(ShadowRect.Pixels(min, max, Size, out int px, out int py, out int pw, out int ph));

        var random = new System.Random(7);
        float tanHalf = MathF.Tan(Fov * MathF.PI / 360f);
        int tested = 0;
        for (int i = 0; i < 20000; i++)
        {
            float d = Near + (Reach - Near) * (float)random.NextDouble();
            float sx = 2f * (float)random.NextDouble() - 1f, sy = 2f * (float)random.NextDouble() - 1f;
            var p = position + forward * d + right * (sx * d * tanHalf * Aspect) + up * (sy * d * tanHalf);
            if (p.y < low || p.y > high) continue;
            var clip = SVector4.Transform(new SVector4(p.x, p.y, p.z, 1f), light);
            float u = (clip.X * 0.5f + 0.5f) * Size, v = (clip.Y * 0.5f + 0.5f) * Size;
            if (u < 0f || u >= Size || v < 0f || v >= Size) continue;
            tested++;
            Assert.True(u >= px && u <= px + pw && v >= py && v <= py + ph, $"({p.x:0.0}, {p.y:0.0}, {p.z:0.0}) at pixel ({u:0}, {v:0}) lies outside {px},{py} {pw}x{ph}");
        }
        Assert.True(tested > 100, $"only {tested} points of the view fell in the map");
    }

    [Fact]
    public void A_portrait_view_over_the_ground_needs_well_under_the_whole_map_and_a_view_above_the_heights_none()
    {
        var down = Quaternion.Euler(34f, 0f, 0f);
        var min = new SVector2(float.MaxValue);
        var max = new SVector2(float.MinValue);
        ShadowRect.AddView(new Vector3(0f, 20f, -16f), down * Vector3.forward, down * Vector3.right, down * Vector3.up, Fov, Aspect, Near, Reach, 0f, 3f, light, Size, ref min, ref max);
        Assert.True(ShadowRect.Pixels(min, max, Size, out _, out _, out int w, out int h));
        Assert.InRange((float)w * h / (Size * Size), 0.05f, 0.75f);

        var upward = Quaternion.Euler(-35f, 0f, 0f);
        min = new SVector2(float.MaxValue);
        max = new SVector2(float.MinValue);
        ShadowRect.AddView(new Vector3(0f, 10f, 0f), upward * Vector3.forward, upward * Vector3.right, upward * Vector3.up, Fov, Aspect, Near, Reach, 0f, 3f, light, Size, ref min, ref max);
        Assert.False(ShadowRect.Pixels(min, max, Size, out _, out _, out _, out _));
    }

    public static TheoryData<float, float, float, float, float, float, float> Placed => new()
    {
        // box half-size y, pitch, roll, scale, height; the heights it spans
        { 0f, 0f, 0f, 1f, 0f, 0f, 0f },        // a flat ground
        { 0.5f, 0f, 0f, 1f, 2f, 1.5f, 2.5f },  // a box at 2 m
        { 0f, 90f, 0f, 1f, 0f, -3f, 3f },      // the flat ground stood up on its edge: its 3 m half-depth is now its height
        { 0f, 0f, 90f, 2f, 1f, -7f, 9f },      // rolled and doubled: its 4 m half-width doubled
        { 0.5f, 30f, 40f, 1.5f, 1f, float.NaN, float.NaN }, // tilted both ways: as high and low as its corners go
    };

    [Theory]
    [MemberData(nameof(Placed))]
    public void A_placed_box_spans_its_own_heights(float halfY, float pitch, float roll, float scale, float at, float low, float high)
    {
        var bounds = new Bounds(Vector3.zero, new Vector3(8f, 2f * halfY, 6f));
        var q = Quaternion.Euler(pitch, 0f, roll);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(new System.Numerics.Quaternion(q.x, q.y, q.z, q.w)) * Matrix4x4.CreateTranslation(0f, at, 0f);
        if (float.IsNaN(low))
        {
            low = float.MaxValue;
            high = float.MinValue;
            for (int k = 0; k < 8; k++)
            {
                var corner = new SVector3((k & 1) == 0 ? -4f : 4f, (k & 2) == 0 ? -halfY : halfY, (k & 4) == 0 ? -3f : 3f);
                float y = SVector3.Transform(corner, world).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        float lo = float.MaxValue, hi = float.MinValue;
        ShadowRect.AddHeights(bounds, world, ref lo, ref hi);
        Assert.Equal(low, lo, 3);
        Assert.Equal(high, hi, 3);
    }
}
