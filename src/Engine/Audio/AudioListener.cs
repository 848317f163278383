using System;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The ears of the game. The statics act on every source of the running game: <see cref="pause"/>
/// holds every voice (the pause menu), <see cref="volume"/> is the player's sound volume. The
/// component marks the listening object (the camera): placed sources are heard from it.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The enabled listener last switched on, the ears placed sources are heard from; null when none.</summary>
    public static AudioListener? active { get; private set; }

    protected internal override void OnEnable() => active = this;

    protected internal override void OnDisable()
    {
        if (active == this) active = null;
    }

    /// <summary>
    /// Holds every voice where it is, and starts new ones held, except on sources that
    /// <see cref="AudioSource.ignoreListenerPause"/> (menu clicks). Held sources still count as playing.
    /// </summary>
    public static bool pause
    {
        get => AudioSystem.current.paused;
        set => AudioSystem.current.SetPaused(value);
    }

    /// <summary>Linear volume, 0 to 1, of the sources on the effects bus (every game sound so far).</summary>
    public static float effectsVolume
    {
        get => AudioSystem.current.effectsVolume;
        set => AudioSystem.current.SetBusVolume(AudioBus.Effects, Checked(value));
    }

    /// <summary>Linear volume, 0 to 1, of the sources on the music bus.</summary>
    public static float musicVolume
    {
        get => AudioSystem.current.musicVolume;
        set => AudioSystem.current.SetBusVolume(AudioBus.Music, Checked(value));
    }

    private static float Checked(float value)
    {
        if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a volume is a number");
        return Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Linear master volume, 0 to 1.</summary>
    public static float volume
    {
        get => AudioSystem.current.volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a volume is a number");
            AudioSystem.current.SetVolume(Math.Clamp(value, 0f, 1f));
        }
    }
}
