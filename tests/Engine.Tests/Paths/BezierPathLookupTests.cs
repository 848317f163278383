/*
 * Checks BezierPath lookups against answers worked out by hand or by brute force, on a straight
 * line, circles round the origin, a 3-4-5 triangle and some free curves. Paths come from MakePath,
 * directly or through Straight and Circle, and are then asked for points, directions, rotations or
 * closest distances. xUnit creates the class anew for every case, so a host is up before a path is
 * made and no path is shared. Smoothness is tested by walking in steps of 0.05 and bounding the
 * turn between neighbouring samples, so step and bound must change together.
 */
using System;
using Engine.Core;
using Engine.Hosting;
using Engine.Paths;
using Engine.Tests.Core.Math;
using Xunit;

namespace Engine.Tests.Paths;

/// <summary>Shape, distances, end modes and closest points of a path on an unmoved object.</summary>
public sealed class BezierPathLookupTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The new object keeps its default transform, so the points count as world positions too,
    /// until a test turns the object.
    /// </summary>
    internal static BezierPath MakePath(bool closed, params Vector3[] points)
    {
        var path = new GameObject("path").AddComponent<BezierPath>();
        path.SetPoints(points, closed);
        return path;
    }

    // Colinear and unevenly spaced, so a lookup by curve parameter instead of by distance would miss.
    private static BezierPath Straight() => MakePath(false, Vector3.zero, new Vector3(2f, 0f, 0f), new Vector3(10f, 0f, 0f));

    /// <summary>
    /// Starts at (radius, 0, 0) and heads towards +z, so a quarter of the way round is (0, 0,
    /// radius). Tests rely on both facts for their expected points and directions.
    /// </summary>
    private static BezierPath Circle(float radius, int count, bool closed = true)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Dividing by count leaves the last point one step short of the first; the closed flag
            // supplies the missing segment, so no point is doubled at the seam.
            float a = 2f * MathF.PI * i / count;
            points[i] = new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
        }
        return MakePath(closed, points);
    }

    /// <summary>
    /// On a length of 10, Loop wraps (-2 to 8, 13 to 3) but keeps 10 itself at the far end. Reverse
    /// repeats every 20: 15 is 5 on the way back, 23 is 3 on the way out again. Stop clamps to 0
    /// and 10 and keeps facing forward.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Loop, -2f, 8f, false)]
    [InlineData(EndOfPathInstruction.Loop, 4f, 4f, false)]
    [InlineData(EndOfPathInstruction.Loop, 10f, 10f, false)]
    [InlineData(EndOfPathInstruction.Loop, 13f, 3f, false)]
    [InlineData(EndOfPathInstruction.Reverse, -2f, 2f, true)]
    [InlineData(EndOfPathInstruction.Reverse, 4f, 4f, false)]
    [InlineData(EndOfPathInstruction.Reverse, 15f, 5f, true)]
    [InlineData(EndOfPathInstruction.Reverse, 23f, 3f, false)]
    [InlineData(EndOfPathInstruction.Stop, -2f, 0f, false)]
    [InlineData(EndOfPathInstruction.Stop, 4f, 4f, false)]
    [InlineData(EndOfPathInstruction.Stop, 13f, 10f, false)]
    public void End_modes_place_and_turn_the_rider(EndOfPathInstruction end, float distance, float expectedX, bool travellingBack)
    {
        var path = Straight();
        var travel = travellingBack ? Vector3.left : Vector3.right;

        // Checked first because the expected positions are all worked out for a length of exactly
        // 10.
        MathAssert.Near(10f, path.length, 1e-4f);
        MathAssert.Near(new Vector3(expectedX, 0f, 0f), path.GetPointAtDistance(distance, end), 1e-3f);
        MathAssert.Near(travel, path.GetDirectionAtDistance(distance, end), 1e-4f);
        MathAssert.SameRotation(Quaternion.LookRotation(travel), path.GetRotationAtDistance(distance, end), 0.05f);
    }

    [Fact]
    public void Four_points_on_a_circle_trace_the_circle_by_distance()
    {
        const float radius = 5f;
        var path = Circle(radius, 4);
        float length = path.length;

        // The circumference is about 31.4, so the 1% tolerance allows a difference of roughly 0.3.
        MathAssert.Near(2f * MathF.PI * radius, length, 0.01f * length);
        for (int i = 0; i < 200; i++)
        {
            float d = length * i / 200f;
            // The circle is centred on the origin, so the magnitude of a point is its radius; 0.02
            // is 0.4% of it.
            MathAssert.Near(radius, path.GetPointAtDistance(d).magnitude, 0.02f);
        }
        // Distance is arc length: an eighth of the way round is the 45 degree point.
        MathAssert.Near(new Vector3(radius, 0f, 0f), path.GetPointAtDistance(length), 1e-3f);
        MathAssert.Near(new Vector3(0f, 0f, radius), path.GetPointAtDistance(length / 4f), 0.01f);
        // This point, about (3.54, 0, 3.54), lies midway between two of the given points, so it
        // depends on the fitted curve and on even spacing by distance.
        MathAssert.Near(new Vector3(radius, 0f, radius) * MathF.Sqrt(0.5f), path.GetPointAtDistance(length / 8f), 0.02f);
        // The seam of the loop is as smooth as the rest.
        MathAssert.Near(Vector3.forward, path.GetDirectionAtDistance(0f), 0.01f);
        MathAssert.Near(Vector3.forward, path.GetDirectionAtDistance(length), 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Curve_passes_through_every_point_without_kinks(bool closed)
    {
        var points = new[]
        {
            new Vector3(0f, 0f, 0f), new Vector3(3f, 0f, 4f), new Vector3(0f, 1f, 9f), new Vector3(6f, 0f, 10f), new Vector3(7f, -1f, 2f),
        };
        var path = MakePath(closed, points);

        // A point on the curve is its own closest point, so getting p back proves that the curve
        // runs through it.
        foreach (var p in points) MathAssert.Near(p, path.GetClosestPointOnPath(p), 1e-3f);
        var previous = path.GetDirectionAtDistance(0f);
        // With a step of 0.05, a turn of 5 degrees corresponds to a bend radius of about 0.57.
        // Gentler bends pass, while a corner at a joint shows up as one large jump.
        for (float d = 0.05f; d <= path.length; d += 0.05f)
        {
            var direction = path.GetDirectionAtDistance(d);
            Assert.True(Vector3.Angle(previous, direction) < 5f, $"the direction jumps at {d}");
            previous = direction;
        }
    }

    [Fact]
    public void A_closed_flag_adds_the_segment_back_to_the_start()
    {
        var corners = new[] { Vector3.zero, new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 3f) };
        var open = MakePath(false, corners);
        var closed = MakePath(true, corners);

        // A smooth curve through the corners is longer than the chords between them (4 + 3, and 5 back).
        Assert.InRange(open.length, 7.01f, 9f);
        Assert.InRange(closed.length, 12.01f, 15f);
        // The open path ends on its last corner, the closed one back on its first, both asked at
        // their full length.
        MathAssert.Near(new Vector3(4f, 0f, 3f), open.GetPointAtDistance(open.length), 1e-3f);
        MathAssert.Near(Vector3.zero, closed.GetPointAtDistance(closed.length), 1e-3f);
    }

    /// <summary>
    /// The path lies on the x axis from 0 to 10, so the answer is the query's x clamped to that
    /// range; its y and z must make no difference.
    /// </summary>
    [Theory]
    // Beside the middle, off to the side and above.
    [InlineData(5f, 3f, 0f, 5f)]
    [InlineData(6.5f, -2f, 4f, 6.5f)]
    // Before the start and past the end hold to the ends.
    [InlineData(-3f, 1f, 0f, 0f)]
    [InlineData(14f, 0f, -2f, 10f)]
    public void Closest_distance_on_a_straight_path(float x, float y, float z, float expected)
    {
        var path = Straight();
        var point = new Vector3(x, y, z);

        MathAssert.Near(expected, path.GetClosestDistanceAlongPath(point), 1e-3f);
        MathAssert.Near(new Vector3(expected, 0f, 0f), path.GetClosestPointOnPath(point), 1e-3f);
    }

    /// <summary>
    /// The 16 points are 22.5 degrees apart: 45 degrees falls on one of them, while 100 and 260
    /// fall between two. The expected distance is the same share of the length as of the full turn.
    /// </summary>
    [Theory]
    [InlineData(45f, 0.125f)]
    [InlineData(100f, 100f / 360f)]
    [InlineData(260f, 260f / 360f)]
    public void Closest_distance_on_a_circle_interpolates_between_vertices(float degrees, float share)
    {
        var path = Circle(5f, 16);
        float a = degrees * Mathf.Deg2Rad;
        // Moving outwards to radius 7 and up by 0.5 leaves the closest point of the circle at the
        // same angle.
        var outside = new Vector3(7f * MathF.Cos(a), 0.5f, 7f * MathF.Sin(a));

        MathAssert.Near(share * path.length, path.GetClosestDistanceAlongPath(outside), 0.01f);
    }

    [Fact]
    public void Closest_distance_on_a_long_winding_path_finds_the_nearest_stretch()
    {
        // Long enough for many search chunks, and doubling back so that far chunks come near.
        var points = new Vector3[24];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(20f * MathF.Sin(i * 1.3f), 2f * MathF.Cos(i * 0.7f), 4f * i);
        var path = MakePath(false, points);
        // The fixed seed repeats the same 40 queries on each run, so a failure can be reproduced.
        var rng = new System.Random(7);

        for (int q = 0; q < 40; q++)
        {
            // Near the path, where neighbouring chunks compete, and far off it.
            var query = q % 2 == 0
                ? path.GetPointAtDistance(rng.NextSingle() * path.length) + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 3f
                : new Vector3(rng.NextSingle() * 50f - 25f, rng.NextSingle() * 10f - 5f, rng.NextSingle() * 100f - 5f);
            float nearest = float.PositiveInfinity;
            // The reference answer walks the whole path in steps of 0.02. Away from the path's
            // ends a sample lies within 0.01 of the true closest point, which at a distance of 1
            // adds only about 0.00005.
            for (float d = 0f; d <= path.length; d += 0.02f) nearest = MathF.Min(nearest, Vector3.Distance(query, path.GetPointAtDistance(d)));

            float found = path.GetClosestDistanceAlongPath(query);
            // Distances to the query are compared, not positions along the path, because two
            // stretches can be almost equally near and either would be a right answer.
            MathAssert.Near(nearest, Vector3.Distance(query, path.GetPointAtDistance(found)), 2e-3f);
            MathAssert.Near(path.GetPointAtDistance(found), path.GetClosestPointOnPath(query), 1e-3f);
        }
    }

    [Theory]
    [InlineData("loop-the-loop")]
    [InlineData("standing circle")]
    public void Up_stays_smooth_through_vertical_stretches(string shape)
    {
        // The loop drifts 0.3 sideways per quarter, so its exit at x = 1.2 runs beside its entry
        // at x = 0 instead of through it.
        var path = shape == "loop-the-loop"
            ? MakePath(false,
                new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 0f), new Vector3(0.3f, 5f, 5f), new Vector3(0.6f, 10f, 0f),
                new Vector3(0.9f, 5f, -5f), new Vector3(1.2f, 0f, 0f), new Vector3(1.2f, 0f, 10f))
            : Circle(5f, 8);
        // Turning x into y stands the circle in the y-z plane, so it starts at its top, heading
        // along +z.
        if (shape == "standing circle") path.transform.rotation = Quaternion.Euler(0f, 0f, 90f);

        var previous = path.GetRotationAtDistance(0f);
        // A loop is followed past its length, across the seam.
        float end = path.isClosedLoop ? path.length + 1f : path.length;
        for (float d = 0.05f; d <= end; d += 0.05f)
        {
            var rotation = path.GetRotationAtDistance(d, EndOfPathInstruction.Loop);
            // On the standing circle a step pitches the rider by about 0.6 degrees, so 4 leaves
            // room for some roll as well but catches a sudden flip of up.
            Assert.True(Quaternion.Angle(previous, rotation) < 4f, $"{shape}: the rotation jumps {Quaternion.Angle(previous, rotation)} degrees at {d}");
            MathAssert.Near(path.GetDirectionAtDistance(d), rotation * Vector3.forward, 1e-3f);
            var direction = rotation * Vector3.forward;
            // Below 0.5 the path is within 30 degrees of level. On the standing circle up must be
            // world up at top and bottom alike, so the rider has to roll half a turn in the steep
            // 120 degrees between, about 10.5 units or 209 steps.
            if (MathF.Abs(direction.y) < 0.5f)
            {
                // Where the path is level enough, up is world up as far as the direction allows.
                var expectedUp = Vector3.ProjectOnPlane(Vector3.up, direction).normalized;
                MathAssert.Near(expectedUp, rotation * Vector3.up, 1e-3f);
            }
            previous = rotation;
        }
    }
}
