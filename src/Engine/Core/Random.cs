using System;

namespace Engine.Core;

/// <summary>
/// The game's random draws (xoshiro128**), so a fixed <see cref="InitState"/> seed repeats a run.
/// Every range is inclusive at both ends: <c>Range(1, 3)</c> gives 1, 2 or 3, and <c>Range(0f, 1f)</c> can
/// give exactly 0 and exactly 1. Until seeded it seeds itself from the clock. The state belongs to the
/// current runtime (<see cref="GameWorld.Current"/>), so runtimes on other threads draw their own sequences;
/// a new runtime goes on from the state it finds, so <c>InitState</c> before creating one seeds it. On a
/// thread without a runtime the draws come from that thread's own state.
/// </summary>
public static class Random
{
    [ThreadStatic]
    private static RandomSource? threadSource;

    /// <summary>Where draws come from now: the current runtime's state, or this thread's own.</summary>
    internal static RandomSource source => GameWorld.currentOrNull?.random ?? (threadSource ??= new RandomSource());

    /// <summary>The generator's state, for a hash of the run (a draw too many or too few shows at once).</summary>
    internal static (uint, uint, uint, uint) state => source.state;

    /// <summary>Restarts the sequence; the same seed gives the same draws.</summary>
    public static void InitState(int seed) => source.InitState(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (source.NextUInt() >> 8) / 16777215f;

    /// <summary>A float between min and max, both included; min may be above max.</summary>
    public static float Range(float min, float max)
    {
        float t = value;
        // The two-term form lands exactly on min at 0 and max at 1; the clamp catches rounding in between.
        float result = min * (1f - t) + max * t;
        return min <= max ? Mathf.Clamp(result, min, max) : Mathf.Clamp(result, max, min);
    }

    /// <summary>An int between min and max, both included, each equally likely; min may be above max.</summary>
    public static int Range(int min, int max)
    {
        if (min > max)
        {
            (min, max) = (max, min);
        }

        uint span = (uint)((long)max - min) + 1u;
        if (span == 0u)
        {
            // The whole int range: every 32-bit pattern is a valid answer.
            return (int)source.NextUInt();
        }

        return (int)((long)min + Below(span));
    }

    /// <summary>An index in [0, count - 1]; 0 when count is 0 or less.</summary>
    public static int Index(int count) => count <= 1 ? 0 : (int)Below((uint)count);

    /// <summary>A point in the unit ball (length at most 1), uniform by volume.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.sqrMagnitude <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A direction of length 1, uniform over the sphere.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            // Height is uniform on a sphere, so pick it and an angle around.
            float z = Range(-1f, 1f);
            float angle = value * 2f * MathF.PI;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A point in the unit disc (length at most 1), uniform by area.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.sqrMagnitude <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public static Quaternion rotation
    {
        get
        {
            float u1 = value;
            float a = value * 2f * MathF.PI;
            float b = value * 2f * MathF.PI;
            float lo = MathF.Sqrt(1f - u1);
            float hi = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(lo * MathF.Sin(a), lo * MathF.Cos(a), hi * MathF.Sin(b), hi * MathF.Cos(b)));
        }
    }

    // Uniform in [0, bound) without modulo bias (Lemire's multiply-and-reject). bound must be above 0.
    private static uint Below(uint bound)
    {
        ulong m = (ulong)source.NextUInt() * bound;
        uint low = (uint)m;
        if (low < bound)
        {
            uint threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)source.NextUInt() * bound;
                low = (uint)m;
            }
        }

        return (uint)(m >> 32);
    }

}
