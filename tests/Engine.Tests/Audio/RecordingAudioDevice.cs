/*
 * Stands in for a real audio device and plays nothing: Play records a new voice and returns it as
 * the handle, and later calls cast that handle back and overwrite its fields. Voices are never
 * removed, so the list keeps play order.
 */
using System.Collections.Generic;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A device that keeps every voice it was asked to play, with the last values it was sent.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public sealed class Voice
    {
        public required AudioClip clip;
        public float pitch, volume;
        public bool loop, paused, stopped;
    }

    public readonly List<Voice> voices = new();

    public object? Play(AudioClip clip, float pitch, float volume, bool loop, AudioSource? source)
    {
        var v = new Voice { clip = clip, pitch = pitch, volume = volume, loop = loop };
        voices.Add(v);
        return v;
    }

    public void Stop(object voice) => ((Voice)voice).stopped = true;

    public void Adjust(object voice, float pitch, float volume)
    {
        var v = (Voice)voice;
        v.pitch = pitch;
        v.volume = volume;
    }

    public void SetPaused(object voice, bool paused) => ((Voice)voice).paused = paused;

    /// <summary>
    /// Throws if nothing has been played yet.
    /// </summary>
    public Voice last => voices[^1];
}
