using System;
using System.Linq;
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    public static TheoryData<string, float, float> Sounds() => new()
    {
        // generator, shortest and longest plausible length in seconds
        { nameof(SoundSynth.Gunshot), 0.15f, 0.5f },
        { nameof(SoundSynth.MinigunShot), 0.08f, 0.3f },
        { nameof(SoundSynth.SniperShot), 0.6f, 1.5f },
        { nameof(SoundSynth.Explosion), 1f, 3f },
        { nameof(SoundSynth.Click), 0.01f, 0.08f },
        { nameof(SoundSynth.CoinChime), 0.2f, 0.8f },
        { nameof(SoundSynth.ScopeZoom), 0.2f, 0.6f },
        { nameof(SoundSynth.Whoosh), 0.25f, 0.8f },
    };

    private static AudioClip Make(string name) => (AudioClip)typeof(SoundSynth).GetMethod(name)!.Invoke(null, null)!;

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_deterministic_mono_in_range_audible_and_plausibly_long(string generator, float shortest, float longest)
    {
        var clip = Make(generator);
        var again = Make(generator);

        Assert.Equal(generator, clip.name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(44100, clip.frequency);
        Assert.InRange(clip.length, shortest, longest);
        Assert.True(clip.samples.SequenceEqual(again.samples), "the same call gives the same samples");
        Assert.All(clip.samples, s => Assert.InRange(s, -1f, 1f)); // also rules out NaN
        Assert.True(clip.samples.Max(MathF.Abs) > 0.5f, "the sound is audible");
        Assert.True(MathF.Abs(clip.samples[^1]) < 1e-3f, "the sound ends without a click");
    }
}
