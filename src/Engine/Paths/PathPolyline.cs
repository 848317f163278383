using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Paths;

/// <summary>
/// The sampled form of a <see cref="BezierPath"/>: vertices with cumulative distances, unit
/// tangents and up vectors, in world orientation and scale but relative to the path's origin (the
/// translation is added at lookup, so a path that only moves keeps its samples). Arrays are kept
/// between rebuilds; lookups allocate nothing.
/// </summary>
internal sealed class PathPolyline
{
    // Steps per segment are set so that each covers at most this much of the control polygon
    // (which bounds the arc) and turns by at most kMaxTurnDegrees: chords then stay within about a
    // millimetre of the curve, and interpolated directions turn smoothly.
    private const float kMaxSpacing = 0.2f;
    private const float kMaxTurnDegrees = 2f;
    // Guards memory against absurd scales; 65536 steps is 13 km of path per segment.
    private const int kMaxStepsPerSegment = 1 << 16;
    // Closer vertices are merged, so every stretch between two vertices has a length to divide by.
    private const float kMinVertexGapSqr = 1e-12f;
    // Stretches per bounding sphere of the closest-point search.
    private const int kChunkSegments = 32;

    public Vector3[] positions = new Vector3[64];
    public Vector3[] tangents = new Vector3[64];
    public Vector3[] normals = new Vector3[64];
    public float[] distances = new float[64];
    public int count;
    public float length;

    private Vector3[] anchorTangents = new Vector3[8];
    private Vector3[] chunkCentres = new Vector3[4];
    private float[] chunkRadii = new float[4];
    private int chunkCount;

    /// <summary>
    /// Samples the curve through <paramref name="points"/> (local space) after the linear map whose
    /// columns are the world images of the local x, y and z axes.
    /// </summary>
    public void Build(List<Vector3> points, bool closed, float smoothness, Vector3 axisX, Vector3 axisY, Vector3 axisZ)
    {
        count = 0;
        int n = points.Count;
        if (n < 2)
        {
            // Too few points for a curve: a path of no length at the one point (or the origin).
            var p = n == 1 ? Map(points[0], axisX, axisY, axisZ) : Vector3.zero;
            Add(p, axisZ);
            Finish(closed: false, axisZ);
            return;
        }

        ComputeAnchorTangents(points, closed, smoothness);
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            Vector3 p0 = points[i], p3 = points[j];
            float handle = smoothness * (p3 - p0).magnitude;
            var b0 = Map(p0, axisX, axisY, axisZ);
            var b1 = Map(p0 + anchorTangents[i] * handle, axisX, axisY, axisZ);
            var b2 = Map(p3 - anchorTangents[j] * handle, axisX, axisY, axisZ);
            var b3 = Map(p3, axisX, axisY, axisZ);
            SampleSegment(b0, b1, b2, b3, includeStart: i == 0);
        }
        if (closed && count > 1) positions[count - 1] = positions[0];
        Finish(closed, axisZ);
    }

    /// <summary>Finds the stretch holding <paramref name="distance"/> (already within 0..length) and the fraction along it.</summary>
    public int Locate(float distance, out float fraction)
    {
        if (count < 2)
        {
            fraction = 0f;
            return 0;
        }
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] <= distance) lo = mid;
            else hi = mid;
        }
        // Far along a long path two vertices can round to one distance.
        float span = distances[lo + 1] - distances[lo];
        fraction = span > 0f ? Mathf.Clamp01((distance - distances[lo]) / span) : 0f;
        return lo;
    }

    public Vector3 PointAt(int i, float f) => count < 2 ? positions[0] : Vector3.LerpUnclamped(positions[i], positions[i + 1], f);

    public Vector3 TangentAt(int i, float f)
    {
        if (count < 2) return tangents[0];
        var t = Vector3.LerpUnclamped(tangents[i], tangents[i + 1], f).normalized;
        // Opposite tangents meet at a cusp; the stretch itself still has a direction.
        return t.sqrMagnitude > 0f ? t : (positions[i + 1] - positions[i]).normalized;
    }

    public Vector3 NormalAt(int i, float f) => count < 2 ? normals[0] : Vector3.LerpUnclamped(normals[i], normals[i + 1], f);

    /// <summary>Distance along the path of the point of the polyline closest to <paramref name="p"/> (same frame as the samples).</summary>
    public float ClosestDistance(Vector3 p)
    {
        if (count < 2) return 0f;
        // The chunk whose farthest vertex is nearest bounds the answer; only chunks whose
        // bounding sphere comes closer than that bound are searched after it.
        int seed = 0;
        float seedReach = float.PositiveInfinity;
        for (int c = 0; c < chunkCount; c++)
        {
            float reach = Vector3.Distance(p, chunkCentres[c]) + chunkRadii[c];
            if (reach < seedReach)
            {
                seedReach = reach;
                seed = c;
            }
        }
        float best = float.PositiveInfinity, bestDistance = 0f;
        SearchChunk(seed, p, ref best, ref bestDistance);
        for (int c = 0; c < chunkCount; c++)
        {
            if (c == seed) continue;
            float gap = Vector3.Distance(p, chunkCentres[c]) - chunkRadii[c];
            if (gap > 0f && gap * gap > best) continue;
            SearchChunk(c, p, ref best, ref bestDistance);
        }
        return bestDistance;
    }

    private void SearchChunk(int chunk, Vector3 p, ref float best, ref float bestDistance)
    {
        int first = chunk * kChunkSegments, end = Math.Min(first + kChunkSegments, count - 1);
        for (int i = first; i < end; i++)
        {
            var a = positions[i];
            var ab = positions[i + 1] - a;
            float t = Mathf.Clamp01(Vector3.Dot(p - a, ab) / ab.sqrMagnitude);
            float d = (a + ab * t - p).sqrMagnitude;
            // Of equally close points, the one earliest along the path.
            float along = distances[i] + t * (distances[i + 1] - distances[i]);
            if (d < best || (d == best && along < bestDistance))
            {
                best = d;
                bestDistance = along;
            }
        }
    }

    // Bounding spheres of runs of kChunkSegments stretches, for the closest-point search.
    private void BuildChunks()
    {
        chunkCount = count < 2 ? 0 : (count - 2) / kChunkSegments + 1;
        if (chunkCentres.Length < chunkCount)
        {
            chunkCentres = new Vector3[Math.Max(chunkCount, chunkCentres.Length * 2)];
            chunkRadii = new float[chunkCentres.Length];
        }
        for (int c = 0; c < chunkCount; c++)
        {
            int first = c * kChunkSegments, last = Math.Min(first + kChunkSegments, count - 1);
            Vector3 min = positions[first], max = min;
            for (int i = first + 1; i <= last; i++)
            {
                min = Vector3.Min(min, positions[i]);
                max = Vector3.Max(max, positions[i]);
            }
            var centre = (min + max) * 0.5f;
            float radius = 0f;
            for (int i = first; i <= last; i++) radius = MathF.Max(radius, (positions[i] - centre).sqrMagnitude);
            chunkCentres[c] = centre;
            // A hair wider, so rounding never drops the chunk that holds the answer.
            chunkRadii[c] = MathF.Sqrt(radius) * 1.0001f + 1e-5f;
        }
    }

    // Handles lie along the bisector of the chords to the neighbours, so the curve is smooth at
    // every point and stays straight where the points are colinear. An open end aims its handle
    // at the neighbour's handle, which leaves the end nearly free of curvature.
    private void ComputeAnchorTangents(List<Vector3> points, bool closed, float smoothness)
    {
        int n = points.Count;
        if (anchorTangents.Length < n) anchorTangents = new Vector3[Math.Max(n, anchorTangents.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
            var into = hasPrev ? (points[i] - points[(i - 1 + n) % n]).normalized : Vector3.zero;
            var outOf = hasNext ? (points[(i + 1) % n] - points[i]).normalized : Vector3.zero;
            // A point where the path doubles back gets no handles: a cusp, there being no sound side to bulge to.
            anchorTangents[i] = (into + outOf).normalized;
        }
        if (closed) return;
        // The neighbour's handle towards the end: its in-handle at the start, its out-handle at the finish.
        float first = smoothness * (points[1] - points[0]).magnitude;
        float last = smoothness * (points[n - 1] - points[n - 2]).magnitude;
        anchorTangents[0] = Towards(points[0], points[1] - anchorTangents[1] * first, anchorTangents[0]);
        anchorTangents[n - 1] = Towards(points[n - 2] + anchorTangents[n - 2] * last, points[n - 1], anchorTangents[n - 1]);
    }

    // Direction from one point to another, or the fallback when they coincide.
    private static Vector3 Towards(Vector3 from, Vector3 to, Vector3 fallback)
    {
        var d = (to - from).normalized;
        return d.sqrMagnitude > 0f ? d : fallback;
    }

    private void SampleSegment(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, bool includeStart)
    {
        Vector3 l0 = b1 - b0, l1 = b2 - b1, l2 = b3 - b2;
        float polygon = l0.magnitude + l1.magnitude + l2.magnitude;
        // The tangent stays within the fan of the control legs, so their turns bound the curve's.
        float turn = l1.sqrMagnitude > 0f ? Vector3.Angle(l0, l1) + Vector3.Angle(l1, l2) : Vector3.Angle(l0, l2);
        float wanted = MathF.Max(MathF.Ceiling(polygon / kMaxSpacing), MathF.Ceiling(turn / kMaxTurnDegrees));
        int steps = (int)Math.Clamp(wanted, 1f, kMaxStepsPerSegment);
        for (int s = includeStart ? 0 : 1; s <= steps; s++)
        {
            float t = (float)s / steps, u = 1f - t;
            var p = b0 * (u * u * u) + b1 * (3f * u * u * t) + b2 * (3f * u * t * t) + b3 * (t * t * t);
            var d = l0 * (u * u) + l1 * (2f * u * t) + l2 * (t * t);
            Add(p, d);
        }
    }

    private void Add(Vector3 p, Vector3 derivative)
    {
        if (count > 0 && (p - positions[count - 1]).sqrMagnitude < kMinVertexGapSqr) return;
        if (count == positions.Length)
        {
            int size = count * 2;
            Array.Resize(ref positions, size);
            Array.Resize(ref tangents, size);
            Array.Resize(ref normals, size);
            Array.Resize(ref distances, size);
        }
        positions[count] = p;
        tangents[count] = derivative.normalized;
        count++;
    }

    private void Finish(bool closed, Vector3 axisZ)
    {
        // Where the derivative vanishes (a handle of no length), the neighbouring stretch gives the direction.
        for (int i = 0; i < count; i++)
        {
            if (tangents[i].sqrMagnitude > 0f) continue;
            var d = (i + 1 < count ? positions[i + 1] - positions[i] : i > 0 ? positions[i] - positions[i - 1] : axisZ).normalized;
            tangents[i] = d.sqrMagnitude > 0f ? d : Vector3.forward;
        }
        // Summed in double so that long paths keep centimetre distances.
        double total = 0.0;
        distances[0] = 0f;
        for (int i = 1; i < count; i++)
        {
            total += Vector3.Distance(positions[i - 1], positions[i]);
            distances[i] = (float)total;
        }
        length = (float)total;
        // A loop's two ends are one point: one direction, so the seam cannot show.
        if (closed && count > 1) tangents[count - 1] = tangents[0];
        PathFrames.Compute(this, closed && count > 2);
        BuildChunks();
    }

    private static Vector3 Map(Vector3 v, Vector3 axisX, Vector3 axisY, Vector3 axisZ) => axisX * v.x + axisY * v.y + axisZ * v.z;
}
