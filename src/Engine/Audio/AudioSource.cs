using System;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays a clip at a pitch and volume. A playing source counts as playing for the clip's length
/// divided by its pitch, in real time (sound does not slow with the time scale).
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;

    private float _pitch = 1f;
    private object? voice;
    private double endsAt;

    /// <summary>Playback speed; a negative or zero pitch is refused (the game never plays backwards).</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the pitch is positive");
            _pitch = value;
            if (voice != null) AudioDevice.current.Adjust(voice, _pitch, volume);
        }
    }

    public bool isPlaying => voice != null && (loop || Time.unscaledTime < endsAt);

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Starts the clip from its beginning, stopping what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (clip == null) return;
        voice = AudioDevice.current.Play(clip, _pitch, volume, loop);
        endsAt = Time.unscaledTime + clip.length / _pitch;
    }

    public void Stop()
    {
        if (voice != null) AudioDevice.current.Stop(voice);
        voice = null;
    }

    protected internal override void OnDisable() => Stop();
}
