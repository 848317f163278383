using System;
using System.Collections.Generic;
using Engine.Audio;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Plays clips through raylib. A clip is uploaded as a 16-bit sound the first time it plays; every
/// overlapping voice of it is a sound alias (shared samples, own pitch, volume and position).
/// Looping voices are restarted by <see cref="Update"/>. Only installed when a device opened.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Voices one clip may sound at once; a further play takes over the voice that started first.</summary>
    public const int MaxVoicesPerClip = 12;

    private sealed class ClipSound
    {
        public Sound sound;
        public readonly List<Voice> voices = new();
        public RaylibAudioDevice? owner;
    }

    private sealed class Voice
    {
        public Sound sound;
        public bool isAlias;
        public bool loop;
        public bool paused;
        /// <summary>Paused by <see cref="Hold"/>, not by the game: only these go on when the hold ends.</summary>
        public bool held;
        public long startedAt;
        public Handle? current;
    }

    /// <summary>What Play returns. Handles are recycled from a ring, so a stale one held long after its sound ended is harmless.</summary>
    private sealed class Handle
    {
        public Voice? voice;
    }

    private readonly List<ClipSound> clips = new();
    private readonly List<Voice> looping = new();
    private readonly Handle[] handles = new Handle[4096];
    private int nextHandle;
    private long plays;

    private RaylibAudioDevice()
    {
        for (int i = 0; i < handles.Length; i++) handles[i] = new Handle();
    }

    /// <summary>Opens the sound device. Returns null (after one log line) when there is none; the silent device then stays.</summary>
    public static RaylibAudioDevice? Open()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Info("audio: no sound device could be opened; playing silently");
            return null;
        }
        return new RaylibAudioDevice();
    }

    public float masterVolume
    {
        get => Raylib_cs.Raylib.GetMasterVolume();
        set => Raylib_cs.Raylib.SetMasterVolume(Math.Clamp(value, 0f, 1f));
    }

    public object? Play(AudioClip clip, float pitch, float volume, bool loop)
    {
        var cs = Upload(clip);
        if (cs == null) return null;
        var voice = FreeVoice(cs);
        Raylib_cs.Raylib.StopSound(voice.sound);
        Raylib_cs.Raylib.SetSoundPitch(voice.sound, pitch);
        Raylib_cs.Raylib.SetSoundVolume(voice.sound, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(voice.sound);
        voice.paused = voice.held = false;
        voice.startedAt = ++plays;
        if (voice.loop != loop)
        {
            if (loop) looping.Add(voice);
            else looping.Remove(voice);
            voice.loop = loop;
        }
        var handle = handles[nextHandle];
        nextHandle = (nextHandle + 1) % handles.Length;
        if (handle.voice != null && handle.voice.current == handle) handle.voice.current = null;
        handle.voice = voice;
        voice.current = handle;
        return handle;
    }

    public void Stop(object voice)
    {
        if (Live(voice) is not { } v) return;
        Raylib_cs.Raylib.StopSound(v.sound);
        v.paused = v.held = false;
        if (v.loop)
        {
            v.loop = false;
            looping.Remove(v);
        }
        v.current = null;
    }

    public void Adjust(object voice, float pitch, float volume)
    {
        if (Live(voice) is not { } v) return;
        Raylib_cs.Raylib.SetSoundPitch(v.sound, pitch);
        Raylib_cs.Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPaused(object voice, bool paused)
    {
        if (Live(voice) is not { } v) return;
        if (paused) Raylib_cs.Raylib.PauseSound(v.sound);
        else Raylib_cs.Raylib.ResumeSound(v.sound);
        v.paused = paused;
    }

    public bool IsPlaying(object voice) => Live(voice) is { } v && (v.loop || Raylib_cs.Raylib.IsSoundPlaying(v.sound));

    private bool holding;

    /// <summary>
    /// Holds every voice that is sounding (the host's pause), or lets those go on from where they
    /// stopped. Voices the game itself paused stay paused; a new play while holding is heard.
    /// </summary>
    public void Hold(bool hold)
    {
        if (hold == holding) return;
        holding = hold;
        foreach (var cs in clips)
        {
            foreach (var v in cs.voices)
            {
                if (hold && !v.paused && (v.loop || Raylib_cs.Raylib.IsSoundPlaying(v.sound)))
                {
                    Raylib_cs.Raylib.PauseSound(v.sound);
                    v.held = true;
                }
                else if (!hold && v.held)
                {
                    v.held = false;
                    if (!v.paused) Raylib_cs.Raylib.ResumeSound(v.sound);
                }
            }
        }
    }

    /// <summary>Once a frame: restarts looping voices that reached their end.</summary>
    public void Update()
    {
        for (int i = 0; i < looping.Count; i++)
            if (!looping[i].paused && !looping[i].held && !Raylib_cs.Raylib.IsSoundPlaying(looping[i].sound)) Raylib_cs.Raylib.PlaySound(looping[i].sound);
    }

    private static Voice? Live(object handle) => handle is Handle h && h.voice is { } v && v.current == h ? v : null;

    private Voice FreeVoice(ClipSound cs)
    {
        Voice? oldest = null;
        foreach (var v in cs.voices)
        {
            if (!v.loop && !v.paused && !v.held && !Raylib_cs.Raylib.IsSoundPlaying(v.sound)) return v;
            if (!v.loop && (oldest == null || v.startedAt < oldest.startedAt)) oldest = v;
        }
        if (cs.voices.Count < MaxVoicesPerClip || oldest == null)
        {
            bool first = cs.voices.Count == 0;
            var voice = new Voice { sound = first ? cs.sound : Raylib_cs.Raylib.LoadSoundAlias(cs.sound), isAlias = !first };
            cs.voices.Add(voice);
            return voice;
        }
        if (oldest.current != null) oldest.current = null;
        return oldest;
    }

    private ClipSound? Upload(AudioClip clip)
    {
        if (clip.deviceData is ClipSound known && known.owner == this) return known;
        var samples = clip.samples;
        if (samples.Length < clip.channels) return null;
        var pcm = new short[samples.Length - samples.Length % clip.channels];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(pcm.Length / clip.channels), // raylib's frame count
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = data,
            };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        if (!Raylib_cs.Raylib.IsSoundValid(sound))
        {
            Log.Once("audio-upload-" + clip.name, $"audio: clip '{clip.name}' could not be loaded");
            return null;
        }
        var cs = new ClipSound { sound = sound, owner = this };
        clip.deviceData = cs;
        clips.Add(cs);
        return cs;
    }

    /// <summary>Stops everything, frees the sounds and closes the device.</summary>
    public void Close()
    {
        foreach (var cs in clips)
        {
            foreach (var v in cs.voices)
            {
                Raylib_cs.Raylib.StopSound(v.sound);
                if (v.isAlias) Raylib_cs.Raylib.UnloadSoundAlias(v.sound);
            }
            Raylib_cs.Raylib.UnloadSound(cs.sound);
            cs.owner = null;
        }
        clips.Clear();
        looping.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
