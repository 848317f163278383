using Engine.Audio;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// The sounds that answer the game's events rather than one object: the music (a calm loop while
/// the panels show, the driving one while a level runs, crossfaded), the coin chime of each payout,
/// and the whoosh and heartbeat of a headshot's slowed time. Lives on the camera, beside the listener.
/// </summary>
public class GameSounds : Behaviour
{
    /// <summary>Seconds a music change takes to fade from one loop to the other.</summary>
    public const float MusicFade = 0.8f;

    public AudioClip? menuMusic, playMusic, coinClip, whooshClip, heartbeatClip, clickClip;

    /// <summary>The camera's instance while one exists: buttons click through it, so a click outlives the panel it hid.</summary>
    private static GameSounds? current;
    public float musicVolume = 0.8f;

    /// <summary>The play loop's level: a bed under the fight, a little above the calm menus.</summary>
    public float playMusicVolume = 1f;

    private AudioSource? menu, play, effects, heartbeat;
    private bool playing;

    /// <summary>A button's click, on the UI bus; silent when no camera carries the sounds.</summary>
    public static void Click() => PlayUi(current?.clickClip, 0.8f);

    /// <summary>The chime of coins paid (a kill's pop-up).</summary>
    public static void Coin() => PlayUi(current?.coinClip, 0.5f);

    private static void PlayUi(AudioClip? clip, float volume)
    {
        var sounds = current;
        if (sounds != null && sounds.effects != null && clip != null && sounds.isActiveAndEnabled) sounds.effects.PlayOneShot(clip, volume);
    }

    protected override void Awake()
    {
        current = this;
        menu = Music(menuMusic);
        play = Music(playMusic);
        effects = gameObject.AddComponent<AudioSource>();
        effects.bus = AudioBus.UI;
        heartbeat = gameObject.AddComponent<AudioSource>();
        heartbeat.clip = heartbeatClip;
        heartbeat.loop = true;
        EventManager.onLevelStarted += () => playing = true;
        EventManager.onLevelCompleted += _ => playing = false;
        EventManager.onHeadshotBulletTimeBegin += (_, _) =>
        {
            if (whooshClip != null) effects.PlayOneShot(whooshClip, 0.9f);
            heartbeat.Play();
        };
        EventManager.onHeadshotBulletTimeEnd += () => heartbeat.Stop();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    protected override void Update()
    {
        // Real time: the music does not slow down with the game.
        float step = Time.unscaledDeltaTime * System.MathF.Max(musicVolume, playMusicVolume) / MusicFade;
        Fade(menu, playing ? 0f : musicVolume, step);
        Fade(play, playing ? playMusicVolume : 0f, step);
    }

    private AudioSource? Music(AudioClip? clip)
    {
        if (clip == null) return null;
        var source = gameObject.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.bus = AudioBus.Music;
        source.volume = 0f;
        return source;
    }

    /// <summary>Moves a loop's volume towards its target; it plays only while it can be heard.</summary>
    private static void Fade(AudioSource? source, float target, float step)
    {
        if (source == null) return;
        float v = source.volume;
        v = v < target ? System.MathF.Min(v + step, target) : System.MathF.Max(v - step, target);
        source.volume = v;
        if (v > 0f && !source.isPlaying) source.Play();
        else if (v <= 0f && source.isPlaying) source.Stop();
    }
}
