using System;

namespace Engine.Audio;

/// <summary>The building blocks of <see cref="SoundSynth"/>: oscillators, envelopes, sweeps and shaping.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * SampleRate)];

    /// <summary>Advances a phase (in cycles, kept in 0..1) by one sample at a frequency.</summary>
    public static float Advance(ref float phase, float hz)
    {
        phase += hz / SampleRate;
        phase -= MathF.Floor(phase);
        return phase;
    }

    public static float Sine(float phase) => MathF.Sin(2f * MathF.PI * phase);

    public static float Square(float phase) => phase < 0.5f ? 1f : -1f;

    public static float Saw(float phase) => 2f * phase - 1f;

    public static float Triangle(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    /// <summary>An exponential glide from <paramref name="fromHz"/> to <paramref name="toHz"/> over <paramref name="duration"/>, then holding.</summary>
    public static float Sweep(float t, float fromHz, float toHz, float duration) =>
        t >= duration ? toHz : fromHz * MathF.Pow(toHz / fromHz, t / duration);

    /// <summary>A linear rise over <paramref name="attack"/> seconds, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static float Percussive(float t, float attack, float decay) =>
        (attack > 0f && t < attack ? t / attack : 1f) * MathF.Exp(-t / decay);

    /// <summary>Attack, decay to the sustain level, hold until <paramref name="releaseAt"/>, then release to 0.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float releaseAt, float release)
    {
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * (t - attack) / decay;
        else level = sustain;
        if (t >= releaseAt)
        {
            float held = Adsr(releaseAt, attack, decay, sustain, float.MaxValue, release);
            level = MathF.Max(0f, held * (1f - (t - releaseAt) / release));
        }
        return level;
    }

    /// <summary>Rounds off peaks instead of cutting them; a drive of 1 is gentle.</summary>
    public static float SoftClip(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);

    /// <summary>Scales to a peak of <paramref name="peak"/> and fades the last milliseconds, so a clip never ends on a click.</summary>
    public static AudioClip Finish(string name, float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        float gain = max > 0f ? peak / max : 0f;
        int fade = Math.Min(samples.Length, SampleRate / 200);
        for (int i = 0; i < samples.Length; i++)
        {
            int fromEnd = samples.Length - 1 - i;
            float tail = fromEnd < fade ? (float)fromEnd / fade : 1f;
            samples[i] *= gain * tail;
        }
        return new AudioClip(name, samples, 1, SampleRate);
    }

    /// <summary>
    /// Makes a loop of <paramref name="samples"/> without a seam: the last <paramref name="crossfadeSeconds"/>
    /// are faded into the start, and the result is that much shorter. Scaled to <paramref name="peak"/>.
    /// </summary>
    public static AudioClip FinishLoop(string name, float[] samples, float crossfadeSeconds, float peak = 0.9f)
    {
        int fade = Math.Min(samples.Length / 2, (int)(crossfadeSeconds * SampleRate));
        int length = samples.Length - fade;
        var loop = new float[length];
        Array.Copy(samples, loop, length);
        for (int i = 0; i < fade; i++)
        {
            float t = (float)i / fade;
            loop[i] = loop[i] * MathF.Sqrt(t) + samples[length + i] * MathF.Sqrt(1f - t);
        }
        float max = 0f;
        foreach (float x in loop) max = MathF.Max(max, MathF.Abs(x));
        float gain = max > 0f ? peak / max : 0f;
        for (int i = 0; i < loop.Length; i++) loop[i] *= gain;
        return new AudioClip(name, loop, 1, SampleRate);
    }

    /// <summary>Seconds from a sample index.</summary>
    public static float Time(int i) => (float)i / SampleRate;
}
