using System;

namespace Engine.Audio;

/// <summary>
/// A stereo-linked look-ahead peak limiter. The output is the input delayed by the look-ahead,
/// times a gain that has already come down by the time a peak arrives, so no sample passes the
/// ceiling. The gain is the smallest needed over the window, released slowly, then averaged over
/// the window: every average only holds values at or below what the delayed sample needs.
/// </summary>
public sealed class LookAheadLimiter
{
    private readonly int lookAhead;
    private readonly float ceiling;
    private readonly float release;
    private readonly float[] delayL, delayR;
    private readonly float[] need;     // gain each of the last lookAhead+1 inputs needs
    private readonly int[] minQueue;   // indexes into `need`, increasing needs: the window's minimum first
    private readonly float[] held;     // the released minimum of the last lookAhead+1 steps
    private int minHead, minCount;
    private long n;
    private double heldSum;
    private float releasedMin = 1f;

    /// <param name="ceilingDb">The highest output level, in dB below full scale.</param>
    /// <param name="lookAheadFrames">How long before a peak the gain starts to fall (and the delay).</param>
    /// <param name="releaseSeconds">Time constant of the gain's recovery.</param>
    public LookAheadLimiter(float ceilingDb, int lookAheadFrames, float releaseSeconds, int sampleRate)
    {
        if (lookAheadFrames < 1) throw new ArgumentOutOfRangeException(nameof(lookAheadFrames), lookAheadFrames, "the look-ahead is at least one frame");
        lookAhead = lookAheadFrames;
        ceiling = MathF.Pow(10f, ceilingDb / 20f);
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        int window = lookAheadFrames + 1;
        delayL = new float[window];
        delayR = new float[window];
        need = new float[window];
        minQueue = new int[window];
        held = new float[window];
        Array.Fill(held, 1f);
        heldSum = window;
    }

    /// <summary>The linear ceiling no output sample passes.</summary>
    public float ceilingLinear => ceiling;

    /// <summary>Frames between a sample going in and coming out.</summary>
    public int latency => lookAhead;

    /// <summary>The gain applied to the last frame out, 1 when nothing is being held down.</summary>
    public float gain { get; private set; } = 1f;

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo)
    {
        int window = lookAhead + 1;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float needed = peak > ceiling ? ceiling / peak : 1f;
            int slot = (int)(n % window);
            delayL[slot] = l;
            delayR[slot] = r;
            need[slot] = needed;
            float heldOut = held[slot];

            // Sliding minimum of the needs over the window (the entry that left it drops off the front).
            if (minCount > 0 && minQueue[minHead] == slot) { minHead = (minHead + 1) % window; minCount--; }
            while (minCount > 0 && need[minQueue[(minHead + minCount - 1) % window]] >= needed) minCount--;
            minQueue[(minHead + minCount) % window] = slot;
            minCount++;
            float windowMin = need[minQueue[minHead]];

            // Falls at once, recovers slowly: never above the window's minimum.
            releasedMin = MathF.Min(windowMin, releasedMin + release * (1f - releasedMin));
            held[slot] = releasedMin;
            if (slot == 0) heldSum = Sum(held); // once a window, so rounding never builds up
            else heldSum += releasedMin - heldOut;
            float g = (float)(heldSum / window);

            // The frame that went in lookAhead frames ago comes out; its slot is the next one.
            int outSlot = (int)((n + 1) % window);
            float outL = delayL[outSlot] * g, outR = delayR[outSlot] * g;
            stereo[i] = outL;
            stereo[i + 1] = outR;
            gain = g;
            n++;
        }
    }

    private static double Sum(float[] values)
    {
        double sum = 0;
        foreach (float v in values) sum += v;
        return sum;
    }
}
