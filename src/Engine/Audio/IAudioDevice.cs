namespace Engine.Audio;

/// <summary>
/// Where sounds go. The desktop backend plays them through the sound card; without one the
/// silent device keeps the timing and nothing is heard. Pitch and volume given here are final:
/// the source has already multiplied in its mixer group, the listener volume and mute.
/// </summary>
public interface IAudioDevice
{
    /// <summary>
    /// Starts the clip and returns a handle to the playing voice, or null when it cannot play.
    /// <paramref name="source"/> is the source that plays it: its bus, and its place in the world.
    /// </summary>
    object? Play(AudioClip clip, float pitch, float volume, bool loop, AudioSource? source);

    /// <summary>Ends the voice and frees what it holds; also called for voices that already ended.</summary>
    void Stop(object voice);

    /// <summary>Changes the pitch and volume of a playing voice.</summary>
    void Adjust(object voice, float pitch, float volume);

    /// <summary>Holds the voice where it is, or lets it go on from there.</summary>
    void SetPaused(object voice, bool paused);
}
