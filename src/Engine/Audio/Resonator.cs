using System;

namespace Engine.Audio;

/// <summary>A two-pole band-pass (a resonance): the formants of a voice, the ring of struck metal.</summary>
internal struct Resonator
{
    private float a1, a2, gain;
    private float y1, y2;

    public Resonator(float hz, float bandwidthHz, int sampleRate)
    {
        y1 = y2 = 0f;
        a1 = a2 = gain = 0f;
        Tune(hz, bandwidthHz, sampleRate);
    }

    /// <summary>Moves the centre without resetting the filter, for glides.</summary>
    public void Tune(float hz, float bandwidthHz, int sampleRate)
    {
        float r = MathF.Exp(-MathF.PI * bandwidthHz / sampleRate);
        a1 = 2f * r * MathF.Cos(2f * MathF.PI * hz / sampleRate);
        a2 = -r * r;
        gain = 1f - r; // about unity at the centre
    }

    public float Next(float x)
    {
        float y = gain * x + a1 * y1 + a2 * y2;
        y2 = y1;
        y1 = y;
        return y;
    }
}
