using System;

namespace Engine.Audio;

/// <summary>A sound: mono or stereo samples from -1 to 1 at a sample rate. Clips are shared assets.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate is positive");
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Interleaved samples.</summary>
    public float[] samples { get; }

    public int channels { get; }

    /// <summary>Samples per second and channel.</summary>
    public int frequency { get; }

    public int sampleCount => samples.Length / channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => (float)sampleCount / frequency;

    /// <summary>Anything the audio device keeps for this clip (an uploaded buffer).</summary>
    internal object? deviceData;

    public override string ToString() => $"AudioClip '{name}' ({length:0.###} s)";
}
