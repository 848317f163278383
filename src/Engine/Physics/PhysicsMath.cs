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
}
