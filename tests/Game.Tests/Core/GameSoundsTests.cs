/*
 * Checks how GameSounds turns level and headshot events into sound: menu and play music cross-fade
 * when a level starts and ends, and the heartbeat loops only during slowed time. Tests fire events
 * on EventManager, advance the host in steps of 0.1 s and read the audio sources that the
 * component put on its own object.
 */
using System.Linq;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Xunit;

namespace Game.Tests.Core;

public sealed class GameSoundsTests : GameTest
{
    private readonly GameSounds sounds;
    private readonly AudioClip menu = Clip("menu", 4f), play = Clip("play", 4f);

    public GameSoundsTests() : base(frameDelta: 0.1f)
    {
        var camera = new GameObject("camera");
        // The object stays inactive until its clips are assigned, so the component does not wake
        // without them.
        camera.SetActive(false);
        sounds = camera.AddComponent<GameSounds>();
        sounds.menuMusic = menu;
        sounds.playMusic = play;
        sounds.heartbeatClip = Clip("heart", 0.6f);
        camera.SetActive(true);
    }

    /// <summary>
    /// Silence at 1000 samples a second: 4 s gives 4000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Single throws unless exactly one source holds the clip, so this also checks that clips do
    /// not share a source.
    /// </summary>
    private AudioSource Playing(AudioClip clip) => sounds.GetComponents<AudioSource>().Single(s => s.clip == clip);

    [Fact]
    public void The_music_fades_to_the_play_loop_while_a_level_runs_and_back_after_it()
    {
        host.AdvanceSeconds(GameSounds.MusicFade + 0.2f);
        Assert.Equal((sounds.musicVolume, true), (Playing(menu).volume, Playing(menu).isPlaying));
        Assert.False(Playing(play).isPlaying);
        Assert.Equal(AudioBus.Music, Playing(menu).bus);

        EventManager.Fire_onLevelStarted();
        host.AdvanceFrames(2);
        // Both sound while they cross.
        Assert.True(Playing(menu).isPlaying && Playing(play).isPlaying);
        // Two frames are 0.2 s into the fade, so the volume must lie strictly between silence and
        // its full level.
        Assert.InRange(Playing(play).volume, 0.01f, sounds.playMusicVolume - 0.01f);
        host.AdvanceSeconds(GameSounds.MusicFade);
        Assert.Equal((0f, false), (Playing(menu).volume, Playing(menu).isPlaying));
        Assert.Equal((sounds.playMusicVolume, true), (Playing(play).volume, Playing(play).isPlaying));

        EventManager.Fire_onLevelCompleted(false);
        host.AdvanceSeconds(GameSounds.MusicFade + 0.1f);
        Assert.True(Playing(menu).isPlaying);
        Assert.False(Playing(play).isPlaying);
    }

    [Fact]
    public void The_heartbeat_beats_through_a_headshot_s_slowed_time_only()
    {
        var heart = Playing(sounds.heartbeatClip!);
        EventManager.Fire_onHeadshotBulletTimeBegin(null!, default);
        host.AdvanceSeconds(2f); // a loop: past its own length
        Assert.True(heart.isPlaying);
        EventManager.Fire_onHeadshotBulletTimeEnd();
        // No frame runs after the event, so the stop has to be immediate.
        Assert.False(heart.isPlaying);
    }
}
