using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays a clip, and one-shots over it, at a pitch and volume. Time runs in real time (sound
/// does not slow with the time scale): a voice plays for its clip's length divided by its pitch,
/// and stops counting while paused. Volume, pitch, mute, the mixer group and the listener's
/// volume and pause reach playing voices at once.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>Read when <see cref="Play"/> starts the clip.</summary>
    public bool loop;

    /// <summary>Plays the clip each time the source becomes enabled (a pooled object reused plays again).</summary>
    public bool playOnAwake;

    /// <summary>Plays on while <see cref="AudioListener.pause"/> holds the rest (pause-menu sounds).</summary>
    public bool ignoreListenerPause;

    /// <summary>0: heard the same everywhere (the player's own gun, the UI); 1: panned and attenuated by its place relative to the listener.</summary>
    public float spatialBlend;

    /// <summary>Up to this distance a placed source plays at full level; beyond, it falls as one over the distance.</summary>
    public float minDistance = 4f;

    /// <summary>Past this distance a placed source grows no quieter.</summary>
    public float maxDistance = 120f;

    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _mute;
    [SerializeField] private AudioMixerGroup? _output;
    [SerializeField] private AudioBus _bus;

    private Voice? main;
    private readonly List<Voice> oneShots = new();
    private bool paused;
    private bool registered;

    /// <summary>Linear, 0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a volume is a number");
            value = Math.Clamp(value, 0f, 1f);
            if (value == _volume) return;
            _volume = value;
            RefreshLevels();
        }
    }

    /// <summary>Playback speed; a negative or zero pitch is refused (the game never plays backwards).</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the pitch is positive");
            if (value == _pitch) return;
            _pitch = value;
            RefreshLevels();
        }
    }

    /// <summary>Silences the source; its voices play on unheard.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            if (value == _mute) return;
            _mute = value;
            RefreshLevels();
        }
    }

    /// <summary>Which of the listener's bus volumes applies.</summary>
    public AudioBus bus
    {
        get => _bus;
        set
        {
            if (value == _bus) return;
            _bus = value;
            RefreshLevels();
        }
    }

    /// <summary>The mixer group whose volume and pitch apply; null plays straight to the listener.</summary>
    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _output;
        set
        {
            if (value == _output) return;
            _output = value;
            RefreshLevels();
        }
    }

    /// <summary>
    /// True while the clip or a one-shot still sounds. False after <see cref="Pause"/>; true
    /// while only the listener's pause holds the voices.
    /// </summary>
    public bool isPlaying
    {
        get
        {
            if (paused) return false;
            double now = NowOrZero();
            if (main != null && !main.Finished(now)) return true;
            foreach (var v in oneShots)
                if (!v.Finished(now)) return true;
            return false;
        }
    }

    /// <summary>Seconds into the clip (within one pass when looping); 0 when it does not play or has ended.</summary>
    public float time
    {
        get
        {
            if (main == null) return 0f;
            double now = NowOrZero();
            double length = main.clip.length;
            if (length <= 0 || main.Finished(now)) return 0f;
            double position = main.Position(now);
            return (float)(main.loop ? position % length : position);
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Starts the clip from its beginning, replacing the clip this source played (one-shots go on).</summary>
    public void Play()
    {
        StopMain();
        if (clip == null || !CanPlay(clip)) return;
        if (paused)
        {
            paused = false;
            RefreshHold();
        }
        main = StartVoice(clip, loop, 1f);
    }

    /// <summary>Plays a clip once over whatever this source plays; it does not stop the source's clip.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay(oneShot)) return;
        ReleaseFinished();
        var voice = StartVoice(oneShot, false, Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f));
        if (voice != null) oneShots.Add(voice);
    }

    /// <summary>Ends the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in oneShots) Release(v);
        oneShots.Clear();
        paused = false;
        UpdateRegistration();
    }

    /// <summary>Holds the clip and the one-shots where they are; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (paused) return;
        paused = true;
        RefreshHold();
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        RefreshHold();
    }

    /// <summary>Sends the current pitch and volume to every voice.</summary>
    internal void RefreshLevels()
    {
        if (!registered) return;
        var system = AudioSystem.current;
        double now = system.now;
        float rate = EffectivePitch();
        float level = EffectiveVolume(system);
        if (main != null) Adjust(main, now, rate, level);
        foreach (var v in oneShots) Adjust(v, now, rate, level);
    }

    /// <summary>Holds or releases every voice after a change of this source's or the listener's pause.</summary>
    internal void RefreshHold()
    {
        if (!registered) return;
        var system = AudioSystem.current;
        bool run = !Held(system);
        double now = system.now;
        if (main != null) Hold(main, now, run);
        foreach (var v in oneShots) Hold(v, now, run);
    }

    /// <summary>Frees the device voices that have ended.</summary>
    internal void ReleaseFinished()
    {
        if (!registered) return;
        double now = AudioSystem.current.now;
        if (main != null && main.Finished(now))
        {
            Release(main);
            main = null;
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!oneShots[i].Finished(now)) continue;
            Release(oneShots[i]);
            oneShots.RemoveAt(i);
        }
        UpdateRegistration();
    }

    private bool CanPlay(AudioClip what)
    {
        if (isActiveAndEnabled) return true;
        Log.Once($"audiosource-inactive:{gameObject.name}:{what.name}", $"AudioSource on '{gameObject.name}' is disabled or inactive; '{what.name}' does not play");
        return false;
    }

    private Voice? StartVoice(AudioClip what, bool looping, float scale)
    {
        var system = AudioSystem.current;
        var device = AudioDevice.current;
        float rate = EffectivePitch();
        var handle = device.Play(what, rate, EffectiveVolume(system) * scale, looping, this);
        if (handle == null) return null;
        bool run = !Held(system);
        if (!run) device.SetPaused(handle, true);
        var voice = system.Rent();
        voice.device = device;
        voice.handle = handle;
        voice.clip = what;
        voice.loop = looping;
        voice.scale = scale;
        voice.Begin(system.now, rate, run);
        if (!registered)
        {
            registered = true;
            system.Register(this);
        }
        return voice;
    }

    private void StopMain()
    {
        if (main == null) return;
        Release(main);
        main = null;
        UpdateRegistration();
    }

    private static void Release(Voice v)
    {
        v.device.Stop(v.handle);
        AudioSystem.current.Return(v);
    }

    private void UpdateRegistration()
    {
        if (!registered || main != null || oneShots.Count > 0) return;
        registered = false;
        AudioSystem.current.Unregister(this);
    }

    private static void Adjust(Voice v, double now, float rate, float level)
    {
        v.Change(now, rate, v.running);
        v.device.Adjust(v.handle, rate, level * v.scale);
    }

    private static void Hold(Voice v, double now, bool run)
    {
        if (v.running == run) return;
        v.Change(now, v.rate, run);
        v.device.SetPaused(v.handle, !run);
    }

    private bool Held(AudioSystem system) => paused || (system.paused && !ignoreListenerPause);

    private float EffectivePitch() => _output == null ? _pitch : _pitch * _output.audioMixer.pitchFactor;

    private float EffectiveVolume(AudioSystem system)
    {
        if (_mute) return 0f;
        float v = _volume * system.volume * system.BusVolume(_bus);
        return _output == null ? v : v * _output.effectiveVolume;
    }

    private static double NowOrZero() => GameWorld.HasCurrent ? GameWorld.Current.clock.unscaledTime : 0.0;
}
