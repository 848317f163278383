using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Core;

namespace Engine.Paths;

/// <summary>
/// A smooth path through control points given in this object's local space, for riders that
/// follow it by distance. The curve passes through every point as a chain of cubic Bezier
/// segments whose handles come from the neighbouring points, and is sampled once per change into
/// a fine polyline with cumulative distances; lookups search that polyline and allocate nothing.
/// </summary>
/// <remarks>
/// Distances and lookups are in world space and follow the object: moving it moves the path at no
/// cost, and turning or scaling it resamples the path on the next lookup. The polyline is built on
/// first use, so the component works in templates and in copies made by Instantiate.
/// </remarks>
public sealed class BezierPath : Behaviour
{
    /// <summary>
    /// Handle length as a share of the chord: about what makes four points on a circle trace the
    /// circle, and a gentle, overshoot-free bend through uneven points.
    /// </summary>
    public const float DefaultSmoothness = 0.39f;

    [SerializeField] private List<Vector3> _points = new() { Vector3.zero, new Vector3(0f, 0f, 10f) };
    [SerializeField] private bool _isClosedLoop;
    [SerializeField] private float _smoothness = DefaultSmoothness;

    private PathPolyline? line;
    private bool shapeChanged = true;
    // The pose the samples were made for: the version sum of the transform chain, and the world
    // images of the origin and the local axes.
    private int poseVersion;
    private Transform? poseParent;
    private Vector3 origin, axisX, axisY, axisZ;

    /// <summary>
    /// Raised after the path was rebuilt for new points, a new closed flag or a new smoothness, so
    /// that a rider can find its place again with <see cref="GetClosestDistanceAlongPath"/>.
    /// Not raised by lookups, nor when the object moves. A rider destroyed before the path leaves it
    /// on its own.
    /// </summary>
    public event Action? pathUpdated
    {
        add => updated.Add(value);
        remove => updated.Remove(value);
    }

    private readonly Signal updated = new();

    /// <summary>
    /// The control points in local space, at least 2. After changing this list in place, call
    /// <see cref="NotifyPathModified"/>; assigning a new list rebuilds the path at once.
    /// </summary>
    public List<Vector3> points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = value;
            Rebuild();
        }
    }

    /// <summary>Whether the path runs on from the last point back to the first.</summary>
    public bool isClosedLoop
    {
        get => _isClosedLoop;
        set
        {
            if (_isClosedLoop == value) return;
            _isClosedLoop = value;
            Rebuild();
        }
    }

    /// <summary>
    /// How far the handles reach, as a share of the chord between two points: 0 gives straight
    /// lines with sharp corners, 0.5 the widest bends (kept to 0..0.5, beyond which a straight run
    /// would double back on itself).
    /// </summary>
    public float smoothness
    {
        get => _smoothness;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "smoothness is a number from 0 to 0.5");
            value = Mathf.Clamp(value, 0f, 0.5f);
            if (_smoothness == value) return;
            _smoothness = value;
            Rebuild();
        }
    }

    /// <summary>Length of the path in world units (the object's scale included).</summary>
    public float length => Samples().length;

    /// <summary>Replaces the control points (copied) and the closed flag, then rebuilds once and raises <see cref="pathUpdated"/>.</summary>
    public void SetPoints(IReadOnlyList<Vector3> points, bool closed)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"a path needs at least 2 points, got {points.Count}", nameof(points));
        if (!ReferenceEquals(points, _points))
        {
            _points.Clear();
            for (int i = 0; i < points.Count; i++) _points.Add(points[i]);
        }
        _isClosedLoop = closed;
        Rebuild();
    }

    /// <summary>Rebuilds after <see cref="points"/> was edited in place, and raises <see cref="pathUpdated"/>.</summary>
    public void NotifyPathModified() => Rebuild();

    /// <summary>The world point at <paramref name="distance"/> along the path; see <see cref="EndOfPathInstruction"/> for distances outside 0..length.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var samples = Samples();
        int i = samples.Locate(Resolve(samples.length, distance, end, out _), out float f);
        return origin + samples.PointAt(i, f);
    }

    /// <summary>
    /// The unit world direction of travel at <paramref name="distance"/>: along the path, and
    /// against it on the way back in <see cref="EndOfPathInstruction.Reverse"/>.
    /// </summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var samples = Samples();
        int i = samples.Locate(Resolve(samples.length, distance, end, out bool back), out float f);
        var direction = samples.TangentAt(i, f);
        return back ? -direction : direction;
    }

    /// <summary>
    /// A rotation looking along the direction of travel (as <see cref="GetDirectionAtDistance"/>)
    /// with up as close to world up as the path allows; on steep stretches up is carried along the
    /// path so that it never flips. Travelling back keeps the same up.
    /// </summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var samples = Samples();
        int i = samples.Locate(Resolve(samples.length, distance, end, out bool back), out float f);
        var direction = samples.TangentAt(i, f);
        return Quaternion.LookRotation(back ? -direction : direction, samples.NormalAt(i, f));
    }

    /// <summary>Distance along the path of the path's point closest to <paramref name="worldPoint"/>, in 0..length.</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint) => Samples().ClosestDistance(worldPoint - origin);

    /// <summary>The path's world point closest to <paramref name="worldPoint"/>.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 worldPoint)
    {
        var samples = Samples();
        int i = samples.Locate(samples.ClosestDistance(worldPoint - origin), out float f);
        return origin + samples.PointAt(i, f);
    }

    // Maps a distance into 0..length by the end mode; says whether the rider is on its way back.
    private static float Resolve(float length, float distance, EndOfPathInstruction end, out bool back)
    {
        back = false;
        if (distance >= 0f && distance <= length) return distance;
        if (!(length > 0f)) return 0f;
        switch (end)
        {
            case EndOfPathInstruction.Reverse:
                float turn = Mathf.Repeat(distance, 2f * length);
                if (turn <= length) return turn;
                back = true;
                return 2f * length - turn;
            case EndOfPathInstruction.Stop:
                return distance < 0f ? 0f : length;
            default:
                return Mathf.Repeat(distance, length);
        }
    }

    private void Rebuild()
    {
        shapeChanged = true;
        Samples();
        updated.Invoke();
    }

    // The samples for the current points and pose, rebuilt when either changed.
    private PathPolyline Samples()
    {
        var t = transform;
        int version = 0;
        for (var p = t; p != null; p = p.parent) version = unchecked(version + p.version);
        if (line != null && !shapeChanged && version == poseVersion && ReferenceEquals(t.parent, poseParent)) return line;

        poseVersion = version;
        poseParent = t.parent;
        origin = t.TransformPoint(Vector3.zero);
        var x = t.TransformVector(Vector3.right);
        var y = t.TransformVector(Vector3.up);
        var z = t.TransformVector(Vector3.forward);
        // A move alone keeps the samples, which are relative to the origin.
        if (line != null && !shapeChanged && x.Equals(axisX) && y.Equals(axisY) && z.Equals(axisZ)) return line;

        axisX = x;
        axisY = y;
        axisZ = z;
        shapeChanged = false;
        if (_points.Count < 2)
            Log.Once("BezierPath.fewPoints", $"path {name} has {_points.Count} points; it needs 2 and stays a single point meanwhile");
        line ??= new PathPolyline();
        line.Build(_points, _isClosedLoop, _smoothness, x, y, z);
        return line;
    }
}
