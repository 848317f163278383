using System;
using System.Diagnostics;

namespace Engine.Core;

/// <summary>The state of one random sequence (xoshiro128**), read through <see cref="Random"/>. Not thread-safe: one game loop draws from it.</summary>
internal sealed class RandomSource
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;
    private bool seeded;

    /// <summary>Restarts the sequence; the same seed gives the same draws.</summary>
    public void InitState(int seed)
    {
        // SplitMix32 spreads even small or similar seeds over the whole state, and never leaves it all zero.
        uint x = (uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }

        seeded = true;
    }

    /// <summary>The generator's state, for a hash of the run.</summary>
    public (uint, uint, uint, uint) state => (s0, s1, s2, s3);

    /// <summary>Goes on from where <paramref name="other"/> stands (a seed given before a runtime was made carries into it).</summary>
    public void CopyFrom(RandomSource other)
    {
        s0 = other.s0;
        s1 = other.s1;
        s2 = other.s2;
        s3 = other.s3;
        seeded = other.seeded;
    }

    public uint NextUInt()
    {
        if (!seeded)
        {
            InitState((int)(Stopwatch.GetTimestamp() ^ Environment.TickCount64));
        }

        uint result = RotateLeft(s1 * 5u, 7) * 9u;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    private static uint RotateLeft(uint v, int k) => (v << k) | (v >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9u;
        uint z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
