using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The audio state of one runtime: the listener's pause and volume, and the sources that have
/// voices, so that a change of those or of a mixer reaches every playing voice.
/// </summary>
/// <remarks>
/// Kept beside the runtime rather than added as a frame module: it has no frame stage, and a
/// module added lazily from inside another module's stage (a tween's end playing a sound) would
/// change the runtime's module list while it is being walked.
/// </remarks>
internal sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<GameWorld, AudioSystem> systems = new();

    private readonly GameWorld runtime;
    private readonly List<AudioSource> sounding = new();
    private readonly Stack<Voice> pool = new();

    private AudioSystem(GameWorld runtime) => this.runtime = runtime;

    public static AudioSystem current => systems.GetValue(GameWorld.Current, static r => new AudioSystem(r));

    /// <summary>The current runtime's state if anything made it, else null (nothing plays, nothing to update).</summary>
    public static AudioSystem? existing =>
        GameWorld.HasCurrent && systems.TryGetValue(GameWorld.Current, out var system) ? system : null;

    /// <summary>Real seconds of the runtime: sound does not follow the time scale.</summary>
    public double now => runtime.clock.unscaledTime;

    public bool paused { get; private set; }

    public float volume { get; private set; } = 1f;

    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        for (int i = sounding.Count - 1; i >= 0; i--) sounding[i].RefreshHold();
    }

    public void SetVolume(float value)
    {
        if (volume == value) return;
        volume = value;
        for (int i = sounding.Count - 1; i >= 0; i--) sounding[i].RefreshLevels();
    }

    public float effectsVolume { get; private set; } = 1f;

    public float musicVolume { get; private set; } = 1f;

    public float BusVolume(AudioBus bus) => BusVolumeSource(bus) == AudioBus.Music ? musicVolume : effectsVolume;

    /// <summary>The player's volume control a bus answers to: the UI goes with the effects.</summary>
    private static AudioBus BusVolumeSource(AudioBus bus) => bus == AudioBus.UI ? AudioBus.Effects : bus;

    public void SetBusVolume(AudioBus bus, float value)
    {
        if (BusVolume(bus) == value) return;
        if (bus == AudioBus.Music) musicVolume = value;
        else effectsVolume = value;
        for (int i = sounding.Count - 1; i >= 0; i--)
            if (BusVolumeSource(sounding[i].bus) == bus) sounding[i].RefreshLevels();
    }

    public void MixerChanged(AudioMixer mixer)
    {
        for (int i = sounding.Count - 1; i >= 0; i--)
            if (sounding[i].outputAudioMixerGroup?.audioMixer == mixer) sounding[i].RefreshLevels();
    }

    /// <summary>A source got its first voice. Finished voices elsewhere are released on the way.</summary>
    public void Register(AudioSource source)
    {
        for (int i = sounding.Count - 1; i >= 0; i--)
            if (i < sounding.Count) sounding[i].ReleaseFinished();
        sounding.Add(source);
    }

    public void Unregister(AudioSource source) => sounding.Remove(source);

    public Voice Rent() => pool.Count > 0 ? pool.Pop() : new Voice();

    public void Return(Voice voice)
    {
        voice.device = null!;
        voice.handle = null!;
        voice.clip = null!;
        pool.Push(voice);
    }
}
