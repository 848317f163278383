using System;
using System.Collections.Generic;

namespace Engine.Audio;

/// <summary>
/// A mixer asset: a tree of groups under <see cref="master"/>, and named float parameters that
/// code may set once they are exposed. The exposed parameter <see cref="PitchParameter"/>
/// multiplies the pitch of every source routed to any group of the mixer (slow motion).
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The exposed parameter that scales the pitch of the mixer's sources.</summary>
    public const string PitchParameter = "Pitch";

    /// <summary>The lowest pitch factor the mixer passes on: a voice at pitch 0 would never end.</summary>
    public const float MinPitch = 0.01f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, float> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "AudioMixer")
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(master);
    }

    public string name { get; }

    public AudioMixerGroup master { get; }

    /// <summary>Every group, the master first.</summary>
    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    /// <summary>The factor the exposed "Pitch" parameter puts on the mixer's sources (1 when not exposed).</summary>
    internal float pitchFactor { get; private set; } = 1f;

    /// <summary>Adds a group fed into <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) != null) throw new ArgumentException($"the mixer already has a group '{name}'", nameof(name));
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? master);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (g.name == name) return g;
        return null;
    }

    /// <summary>Makes a parameter settable from code, at <paramref name="initialValue"/> (again: back to it).</summary>
    public void ExposeParameter(string name, float initialValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Store(name, initialValue);
    }

    /// <summary>Sets an exposed parameter. False, and nothing changes, when it is not exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name == null || !exposed.ContainsKey(name)) return false;
        Store(name, value);
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) when it is not exposed.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (name != null && exposed.TryGetValue(name, out value)) return true;
        value = 0f;
        return false;
    }

    public override string ToString() => $"AudioMixer '{name}'";

    /// <summary>Playing sources routed here pick up a change of a group volume or of the pitch.</summary>
    internal void Changed() => AudioSystem.existing?.MixerChanged(this);

    private void Store(string name, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a mixer parameter is finite");
        if (exposed.TryGetValue(name, out float old) && old == value) return;
        exposed[name] = value;
        if (name == PitchParameter)
        {
            pitchFactor = Math.Max(value, MinPitch);
            Changed();
        }
    }
}
