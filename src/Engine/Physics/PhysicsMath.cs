using System;
using Engine.Core;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between the engine's math types and Jitter's, and the transform change stamp.</summary>
internal static class PhysicsMath
{
    public static JVector ToJ(Vector3 v) => new(v.x, v.y, v.z);

    public static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.x, q.y, q.z, q.w);

    public static Quaternion ToQ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.x) && float.IsFinite(q.y) && float.IsFinite(q.z) && float.IsFinite(q.w);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

    /// <summary>
    /// A hash of the transform versions from <paramref name="t"/> up to (not including)
    /// <paramref name="stop"/>, or to the root when stop is null. Any change of a local pose or parent
    /// on the way changes it; a plain sum could miss a reparenting that happens to add up the same.
    /// </summary>
    public static int ChainStamp(Transform t, Transform? stop, out bool reachedStop)
    {
        int h = 17;
        for (Transform? x = t; x != null; x = x.parent)
        {
            if (x == stop)
            {
                reachedStop = true;
                return h;
            }
            h = unchecked(h * 31 + x.version);
        }
        reachedStop = stop == null;
        return h;
    }

    public static int ChainStamp(Transform t) => ChainStamp(t, null, out _);

    // The chain from a transform to its root, reused by the step and the queries of each thread's runtime.
    [ThreadStatic]
    private static Transform[]? chain;

    /// <summary>
    /// The world position, rotation and scale of <paramref name="t"/> and its depth, in one walk up its
    /// chain instead of one per property. Each is computed in the order <see cref="Transform"/> uses,
    /// so the values are exactly those of its properties.
    /// </summary>
    public static void WorldPose(Transform t, out Vector3 position, out Quaternion rotation, out Vector3 scale, out int depth)
    {
        int n = 0;
        var p = t.localPosition;
        chain ??= new Transform[16];
        for (Transform? x = t; x != null; x = x.parent)
        {
            if (n == chain.Length) Array.Resize(ref chain, n * 2);
            chain[n++] = x;
            if (x != t) p = x.localPosition + x.localRotation * Vector3.Scale(x.localScale, p);
        }
        var q = chain[n - 1].localRotation;
        var s = chain[n - 1].localScale;
        for (int k = n - 2; k >= 0; k--)
        {
            q *= chain[k].localRotation;
            s = Vector3.Scale(s, chain[k].localScale);
        }
        chain.AsSpan(0, n).Clear();
        position = p;
        rotation = q;
        scale = s;
        depth = n - 1;
    }
}
