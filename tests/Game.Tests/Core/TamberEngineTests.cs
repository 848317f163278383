/*
 * Exercises the sound pool and the delayed calls of TamberEngine, which is reached through static
 * methods and a shared instance. Sounds are silent clips of known length and the host steps 0.1 s
 * a frame, so the tests can tell exactly when a source falls free or a delay runs out. The last
 * test changes scene to show that the instance and its pending work do not carry over.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Game.Core;
using Xunit;

namespace Game.Tests.Core;

public sealed class TamberEngineTests : GameTest
{
    public TamberEngineTests() : base(frameDelta: 0.1f) { }

    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    [Fact]
    public void Overlapping_sounds_grow_the_pool_and_sources_return_in_the_order_they_end()
    {
        TamberEngine.PlaySound(Clip("long", 0.5f), TamberEngine.RandomPitch.No);
        // The first source is still playing, so this sound needs a second one.
        TamberEngine.PlaySound(Clip("short", 0.2f), TamberEngine.RandomPitch.No);
        var engine = TamberEngine.instance;
        var sources = engine.GetComponents<AudioSource>();
        Assert.Equal(2, sources.Length);
        Assert.Empty(engine.avaliableList);

        // Three frames make 0.3 s: the 0.2 s clip is over and the 0.5 s one is not. Three more end
        // that one too, so it queues second.
        host.AdvanceFrames(3);
        Assert.Equal(new[] { sources[1] }, engine.avaliableList);
        host.AdvanceFrames(3);
        Assert.Equal(new[] { sources[1], sources[0] }, engine.avaliableList);

        TamberEngine.PlaySound(Clip("again", 0.1f), TamberEngine.RandomPitch.No);
        Assert.Equal(2, engine.GetComponents<AudioSource>().Length);
        // The new sound took the head of the list, the source that had been free longest, and left
        // the other.
        Assert.Equal(new[] { sources[0] }, engine.avaliableList);
    }

    [Fact]
    public void A_random_pitch_stays_in_range_and_a_reused_source_keeps_it()
    {
        TamberEngine.PlaySound(Clip("a", 0.1f), TamberEngine.RandomPitch.Yes);
        var source = TamberEngine.instance.GetComponent<AudioSource>()!;
        float pitch = source.pitch;
        Assert.InRange(pitch, 0.9f, 1.1f);
        host.AdvanceFrames(3);
        TamberEngine.PlaySound(Clip("b", 0.1f), TamberEngine.RandomPitch.No);
        Assert.Same(source, TamberEngine.instance.GetComponent<AudioSource>());
        // Playing without a random pitch leaves the source's pitch alone and does not reset it to
        // 1.
        Assert.Equal(pitch, source.pitch);

        // Overlapping sounds each draw their own pitch, so repeats do not sound alike.
        for (int i = 0; i < 3; i++) TamberEngine.PlaySound(Clip("c", 0.5f), TamberEngine.RandomPitch.Yes);
        var sources = TamberEngine.instance.GetComponents<AudioSource>();
        // A set drops duplicates, so equal counts mean that no two sources share a pitch.
        var pitches = new System.Collections.Generic.HashSet<float>();
        foreach (var s in sources) pitches.Add(s.pitch);
        Assert.True(sources.Length >= 3);
        Assert.Equal(sources.Length, pitches.Count);
    }

    [Fact]
    public void A_zero_delay_calls_back_one_frame_later_and_delays_stop_with_the_time_scale()
    {
        int calls = 0;
        TamberEngine.Delay(0f, () => calls++);
        Assert.Equal(0, calls);
        host.AdvanceFrames(1);
        Assert.Equal(1, calls);

        TamberEngine.Delay(0.1f, () => calls++);
        Time.timeScale = 0f;
        // These frames would cover the 0.1 s delay five times over at normal speed; at scale zero
        // none of it passes.
        host.AdvanceFrames(5);
        Assert.Equal(1, calls);
        Time.timeScale = 1f;
        host.AdvanceFrames(1);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_scene_change_takes_the_engine_and_its_pending_delays_with_it()
    {
        SceneManager.LoadSceneAsync((int)SceneIndex.Intro);
        host.AdvanceFrames(10);
        int calls = 0;
        TamberEngine.PlaySound(Clip("a", 1f), TamberEngine.RandomPitch.No);
        var old = TamberEngine.instance;
        TamberEngine.Delay(0.5f, () => calls++);

        EventManager.Fire_loadLevel(SceneIndex.MainGame);
        // Ten frames are 1 s, twice the delay, so a callback that outlived the scene would have
        // run by now.
        host.AdvanceFrames(10);

        Assert.False(old.IsAlive());
        Assert.Equal(0, calls);
        var fresh = TamberEngine.instance;
        Assert.NotSame(old, fresh);
        Assert.Empty(fresh.avaliableList);
    }
}
