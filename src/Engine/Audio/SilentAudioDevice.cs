namespace Engine.Audio;

/// <summary>The device without a sound card: every call succeeds and nothing is heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice instance = new();

    private static readonly object voice = new();

    public object? Play(AudioClip clip, float pitch, float volume, bool loop, AudioSource? source) => voice;

    public void Stop(object voice) { }

    public void Adjust(object voice, float pitch, float volume) { }

    public void SetPaused(object voice, bool paused) { }
}
