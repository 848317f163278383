using System;

namespace Engine.Audio;

/// <summary>
/// A bus of a mixer that sources are routed to. Its volume multiplies with its parent's down to
/// the master group, and into every source routed to it.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public string name { get; }

    public AudioMixer audioMixer { get; }

    /// <summary>The group this one feeds; null for the master group.</summary>
    public AudioMixerGroup? parent { get; }

    /// <summary>Linear gain from 0 (silent) to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a volume is a number");
            value = Math.Clamp(value, 0f, 1f);
            if (value == _volume) return;
            _volume = value;
            audioMixer.Changed();
        }
    }

    /// <summary>This group's volume times its parents'.</summary>
    public float effectiveVolume
    {
        get
        {
            float v = _volume;
            for (var p = parent; p != null; p = p.parent) v *= p._volume;
            return v;
        }
    }

    public override string ToString() => $"AudioMixerGroup '{name}' of '{audioMixer.name}'";
}
