using Engine.Core;

namespace Game.Core;

/// <summary>Random values between bounds, both bounds included.</summary>
public static class VectorExtensions
{
    /// <summary>Each of x, y and z drawn between the matching components of the bounds, in that order.</summary>
    public static Vector3 RandomBetween(Vector3 min, Vector3 max)
    {
        float x = Random.Range(min.x, max.x);
        float y = Random.Range(min.y, max.y);
        float z = Random.Range(min.z, max.z);
        return new Vector3(x, y, z);
    }

    /// <summary>A value drawn between <c>v.x</c> and <c>v.y</c>.</summary>
    public static float GetRandom(this Vector2 v) => Random.Range(v.x, v.y);
}
