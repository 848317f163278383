using System;
using Engine.Audio;
using Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the game's own mix through one raylib audio stream: the <see cref="SoftwareMixer"/>
/// does all the mixing, this only refills the stream's buffers from the frame loop (so mixer and
/// game share one thread). Only installed when a device opened.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per stream buffer: raylib keeps two, so about 85 ms may be queued ahead.</summary>
    public const int BufferFrames = 2048;

    private readonly SoftwareMixer mixer = new();
    private readonly float[] buffer = new float[BufferFrames * SoftwareMixer.Channels];
    private AudioStream stream;

    private RaylibAudioDevice(AudioStream stream) => this.stream = stream;

    /// <summary>Opens the sound device and the stream. Returns null (after one log line) when there is none; the silent device then stays.</summary>
    public static RaylibAudioDevice? Open()
    {
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            Log.Info("audio: no sound device could be opened; playing silently");
            return null;
        }
        SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = LoadAudioStream(SoftwareMixer.SampleRate, 32, SoftwareMixer.Channels);
        if (!IsAudioStreamValid(stream))
        {
            Log.Info("audio: the output stream could not be opened; playing silently");
            CloseAudioDevice();
            return null;
        }
        var device = new RaylibAudioDevice(stream);
        // Both buffers start full (of silence) so the stream has something to play at once.
        device.Update();
        PlayAudioStream(stream);
        return device;
    }

    public SoftwareMixer mix => mixer;

    /// <summary>Holds every playing voice where it is (the game is paused), or lets them all go on.</summary>
    public void Hold(bool on) => mixer.held = on;

    public float masterVolume
    {
        get => mixer.masterVolume;
        set => mixer.masterVolume = value;
    }

    public object? Play(AudioClip clip, float pitch, float volume, bool loop, AudioSource? source) =>
        mixer.Play(clip, pitch, volume, loop, source);

    public void Stop(object voice) => mixer.Stop(voice);

    public void Adjust(object voice, float pitch, float volume) => mixer.Adjust(voice, pitch, volume);

    public void SetPaused(object voice, bool paused) => mixer.SetPaused(voice, paused);

    /// <summary>Once a frame: mixes into every buffer the stream has played.</summary>
    public void Update()
    {
        while (IsAudioStreamProcessed(stream))
        {
            mixer.Render(buffer);
            fixed (float* data = buffer) UpdateAudioStream(stream, data, BufferFrames);
        }
    }

    /// <summary>Stops the stream and closes the device.</summary>
    public void Close()
    {
        StopAudioStream(stream);
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}
