namespace Engine.Audio;

/// <summary>
/// Where sounds go. The desktop backend plays them through the sound card; without one the
/// silent device keeps the timing and nothing is heard.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts the clip and returns a handle to the playing voice, or null when it cannot play.</summary>
    object? Play(AudioClip clip, float pitch, float volume, bool loop);

    void Stop(object voice);

    /// <summary>Changes the pitch and volume of a playing voice.</summary>
    void Adjust(object voice, float pitch, float volume);
}
