namespace Engine.Audio;

/// <summary>One clip sounding in the <see cref="SoftwareMixer"/>. Reused once it is silent and its owner let go of it.</summary>
internal sealed class MixVoice
{
    public AudioClip clip = null!;
    public AudioSource? emitter;
    public AudioBus bus;
    public bool loop;
    public bool paused;
    /// <summary>Stop was called: fading out, then free.</summary>
    public bool released;
    /// <summary>Reached the clip's end (or faded out): adds nothing more.</summary>
    public bool done;
    /// <summary>The host's own sound (a click in its menu): heard while the game's voices are held, freed once it ends.</summary>
    public bool overHold;

    public double position; // in clip frames
    public float pitch;
    public float volume;

    // Gains per channel: where they are, and where they ramp to.
    public float gainL, gainR, targetL, targetR;
    public float ramp; // gain change per output frame

    // Distance filter: a one-pole low-pass per channel; a coefficient of 1 passes all.
    public float lowPass = 1f, stateL, stateR;
}
