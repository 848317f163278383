/*
 * Checks what an audio source tells its device and how it keeps its own playing time. A recording
 * device is put in place of the current one, so tests read the pitch, volume and flags last sent
 * to each voice, while the host's 0.1 s frames move the playing time on. The tests change mixer,
 * listener or source settings both before and during play, since both must reach the voice. The
 * device, listener settings and time scale are global, so the class joins the process-wide
 * collection.
 */
using System;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using TestSupport;
using Xunit;

namespace Engine.Tests.Audio;

[Collection(ProcessWideState.Name)]
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly RecordingAudioDevice device = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the device that was
    /// current before the swap.
    /// </summary>
    private readonly IAudioDevice previousDevice = AudioDevice.current;
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        AudioDevice.current = device;
        source = new GameObject("speaker").AddComponent<AudioSource>();
    }

    public void Dispose()
    {
        // The host goes first, so whatever its shutdown sends still reaches the recording device
        // rather than the restored one.
        host.Dispose();
        AudioDevice.current = previousDevice;
    }

    /// <summary>
    /// Silent, with one sample per millisecond, so lengths in seconds come out as whole sample
    /// counts.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    [Fact]
    public void Mixer_groups_and_the_exposed_pitch_scale_what_reaches_the_device()
    {
        var mixer = new AudioMixer("main");
        var sfx = mixer.AddGroup("SFX");
        mixer.master.volume = 0.5f;
        sfx.volume = 0.5f;
        mixer.ExposeParameter(AudioMixer.PitchParameter, 1f);
        source.outputAudioMixerGroup = sfx;
        source.volume = 0.8f;
        source.pitch = 1.2f;
        source.clip = Clip("shot", 1f);
        source.Play();
        // Source, group and master multiply: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, device.last.volume, 4);
        Assert.Equal(1.2f, device.last.pitch, 4);

        // Changes reach the playing voice.
        Assert.True(mixer.SetFloat("Pitch", 0.5f));
        // 1.2 from the source times 0.5 from the mixer, with no new Play.
        Assert.Equal(0.6f, device.last.pitch, 4);
        mixer.master.volume = 1f;
        // 0.8 * 0.5 * 1 = 0.4, which the listener's 0.5 then halves.
        Assert.Equal(0.4f, device.last.volume, 4);
        AudioListener.volume = 0.5f;
        Assert.Equal(0.2f, device.last.volume, 4);
        source.mute = true;
        Assert.Equal(0f, device.last.volume);

        // Volume was not exposed under that name, so both calls report false instead of throwing.
        Assert.False(mixer.SetFloat("Volume", 0f));
        Assert.False(mixer.GetFloat("Volume", out _));
        Assert.True(mixer.GetFloat("Pitch", out float pitch));
        Assert.Equal(0.5f, pitch);
    }

    [Fact]
    public void Each_bus_volume_scales_only_its_own_sources_playing_or_new()
    {
        var music = new GameObject("radio").AddComponent<AudioSource>();
        music.bus = AudioBus.Music;
        source.clip = music.clip = Clip("loop", 5f);
        source.volume = 0.8f;
        source.Play();
        // Kept at once, because last moves on with the next Play.
        var effect = device.last;
        music.Play();
        var song = device.last;

        AudioListener.effectsVolume = 0.5f;
        // Only the effect changes, 0.8 * 0.5 = 0.4. The source was given no bus, so this also pins
        // Effects as the default.
        Assert.Equal((0.4f, 1f), (effect.volume, song.volume));
        AudioListener.musicVolume = 0.25f;
        Assert.Equal((0.4f, 0.25f), (effect.volume, song.volume));
        source.PlayOneShot(Clip("shot", 0.1f));
        Assert.Equal(0.4f, device.last.volume, 4);
        // Moving a source to the other bus takes that bus's volume.
        music.bus = AudioBus.Effects;
        Assert.Equal(0.5f, song.volume);
    }

    [Fact]
    public void Playing_time_follows_the_voice_pitch_in_real_time()
    {
        var mixer = new AudioMixer();
        mixer.ExposeParameter("Pitch", 0.5f);
        source.outputAudioMixerGroup = mixer.master;
        source.clip = Clip("long", 1f);
        Time.timeScale = 0f; // sound does not stop with the game clock
        source.Play();
        host.AdvanceFrames(10); // 1 s real at pitch 0.5: half the clip
        Assert.Equal(0.5f, source.time, 3);
        mixer.SetFloat("Pitch", 1f);
        // Half the clip is left and now runs at pitch 1, so it needs five frames: still playing
        // after four, over after the fifth.
        host.AdvanceFrames(4);
        Assert.True(source.isPlaying);
        host.AdvanceFrames(1);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// A 1 s clip is held after 0.3 s. The five held frames must not count, so seven remain:
    /// playing after six, ended after the seventh.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pausing_holds_the_time_and_resuming_goes_on_from_there(bool byListener)
    {
        source.clip = Clip("tune", 1f);
        source.Play();
        host.AdvanceFrames(3);

        if (byListener) AudioListener.pause = true;
        else source.Pause();
        host.AdvanceFrames(5);
        Assert.True(device.last.paused);
        Assert.Equal(0.3f, source.time, 3);
        Assert.Equal(byListener, source.isPlaying); // the listener's hold still counts as playing

        if (byListener) AudioListener.pause = false;
        else source.UnPause();
        Assert.False(device.last.paused);
        host.AdvanceFrames(6);
        Assert.True(source.isPlaying);
        host.AdvanceFrames(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void The_listener_pause_spares_sources_that_ignore_it_and_holds_new_voices()
    {
        var menu = new GameObject("menu").AddComponent<AudioSource>();
        menu.ignoreListenerPause = true;
        AudioListener.pause = true;

        menu.PlayOneShot(Clip("click", 0.2f));
        var click = device.last;
        source.clip = Clip("gun", 0.2f);
        source.Play();
        // The held voice does reach the device, but already paused, so it cannot sound for a
        // moment first.
        var gun = device.last;

        Assert.False(click.paused);
        Assert.True(gun.paused);
        // Enough for the 0.2 s click to run out while the gun, of the same length, has not
        // started.
        host.AdvanceFrames(3);
        Assert.False(menu.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_count_as_playing()
    {
        source.PlayOneShot(Clip("a", 0.5f), 0.5f);
        var a = device.last;
        source.PlayOneShot(Clip("b", 0.2f));
        source.clip = Clip("music", 0.3f);
        source.Play();
        source.Play(); // replaces the clip's own voice only
        Assert.Equal(4, device.voices.Count);
        // In play order: one-shot a, one-shot b, the first clip voice, its replacement. Only the
        // third was stopped.
        Assert.Equal(new[] { false, false, true, false }, device.voices.ConvertAll(v => v.stopped));
        Assert.Equal(0.5f, a.volume);

        // After 0.4 s, b (0.2 s) and the clip (0.3 s) are over and a (0.5 s) has one frame left.
        // The time reads 0 because it follows the clip, not the one-shots.
        host.AdvanceFrames(4);
        Assert.True(source.isPlaying); // only the first one-shot is left
        Assert.Equal(0f, source.time);
        host.AdvanceFrames(1);
        Assert.False(source.isPlaying);

        source.PlayOneShot(Clip("c", 1f));
        source.Stop();
        // Covers the voices that had run out earlier as well as the one just cut off.
        Assert.All(device.voices, v => Assert.True(v.stopped));
        Assert.False(source.isPlaying);
    }
}
