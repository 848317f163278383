/*
 * Checks the software mixer by rendering its output into arrays and measuring them: peaks against
 * the ceiling, RMS levels for volume and panning, and steps between samples for clicks. The mixer
 * is made the current device, so some tests play on it directly and others go through audio
 * sources. Only Render moves the sound on here; no test advances host frames, so the order of
 * Play, Render and pause calls sets when things happen. Output is interleaved stereo, two floats
 * per frame, which is why offsets in seconds are multiplied by two.
 */
using System;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using TestSupport;
using Xunit;

namespace Engine.Tests.Audio;

[Collection(ProcessWideState.Name)]
public sealed class SoftwareMixerTests : IDisposable
{
    private const int Rate = SoftwareMixer.SampleRate;
    /// <summary>
    /// Decibels to linear amplitude, 10^(dB / 20): -20 dB would be 0.1.
    /// </summary>
    private static readonly float Ceiling = MathF.Pow(10f, SoftwareMixer.CeilingDb / 20f);

    private readonly HeadlessHost host = new();
    // At full level, so that what a voice puts in is what comes out.
    private readonly SoftwareMixer mixer = new() { mixLevel = 1f };
    private readonly IAudioDevice previousDevice = AudioDevice.current;

    public SoftwareMixerTests() => AudioDevice.current = mixer;

    public void Dispose()
    {
        host.Dispose();
        AudioDevice.current = previousDevice;
    }

    /// <summary>
    /// A mono sine that starts at zero. Its RMS is level / √2, which the level tests rely on.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, float hz, float level)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = level * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return new AudioClip(name, s, 1, Rate);
    }

    private static AudioClip Constant(float seconds, float level)
    {
        var s = new float[(int)(seconds * Rate)];
        Array.Fill(s, level);
        return new AudioClip("flat", s, 1, Rate);
    }

    /// <summary>
    /// Repeatable noise from a 32-bit xorshift. The seed must not be zero, since zero shifts and
    /// xors to zero forever.
    /// </summary>
    private static AudioClip Noise(float seconds, uint seed)
    {
        var s = new float[(int)(seconds * Rate)];
        uint x = seed;
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            // The top 24 bits fit a float exactly; dividing by 2^23 and subtracting 1 gives the
            // range from -1 up to but not including 1.
            s[i] = (x >> 8) * (2f / 16777216f) - 1f;
        }
        return new AudioClip("noise", s, 1, Rate);
    }

    /// <summary>
    /// Moves the mix on by this many seconds, even when the caller ignores the result to let a fade
    /// or clip finish.
    /// </summary>
    private float[] Render(float seconds)
    {
        var out_ = new float[(int)(seconds * Rate) * 2];
        mixer.Render(out_);
        return out_;
    }

    /// <summary>
    /// Takes both channels together. MathF.Max passes NaN on, so a broken sample fails the
    /// comparisons instead of vanishing.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    /// <summary>
    /// Channel 0 is left and 1 is right, with n counting frames. An empty span would give NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s, int channel)
    {
        double sum = 0;
        int n = 0;
        for (int i = channel; i < s.Length; i += 2, n++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / n);
    }

    /// <summary>
    /// Compares each sample with the one two places back, its predecessor in the same channel;
    /// neighbours in the array are left and right of one frame.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> s)
    {
        float step = 0f;
        for (int i = 2; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 2]));
        return step;
    }

    // Overlaps: how many voices, their level, and how far apart they start (frames).
    [Theory]
    [InlineData("one loud tone", 1, 1f, 0)]
    [InlineData("a dozen shots at once", 12, 1f, 0)]
    [InlineData("a minigun's stream", 64, 0.9f, 1600)]
    [InlineData("a hundred blasts in a burst", 100, 1f, 37)]
    [InlineData("many quiet voices adding up", 40, 0.1f, 0)]
    public void However_many_voices_overlap_the_output_never_passes_the_ceiling(string what, int voices, float level, int apart)
    {
        var noise = Noise(0.3f, 7);
        var tone = Tone("low", 0.5f, 180f, 1f);
        // Two seconds of two channels.
        var output = new float[Rate * 2 * 2];
        int written = 0;
        for (int v = 0; v < voices; v++)
        {
            // Renders only the gap before the next voice starts, and the last voice gets all that
            // is left. A gap of 0 renders nothing until then, so the voices start together; 100
            // voices 37 frames apart start within 3663 frames. The Min keeps the gaps inside the
            // buffer.
            int frames = v == voices - 1 ? output.Length / 2 - written : Math.Min(apart, output.Length / 2 - written);
            // Every third voice is the low tone, and four different pitches keep equal clips from
            // lining up sample by sample.
            mixer.Play(v % 3 == 0 ? tone : noise, 1f + 0.1f * (v % 4), level, false, null);
            if (frames <= 0) continue;
            mixer.Render(output.AsSpan(written * 2, frames * 2));
            written += frames;
        }
        Assert.True(Peak(output) <= Ceiling + 1e-6f, $"{what}: peak {20 * MathF.Log10(Peak(output)):0.00} dBFS");
        // The lower bound catches a limiter that holds the ceiling by turning everything far down.
        Assert.True(Peak(output) > 0.5f * Ceiling, $"{what}: the limiter should not crush the sum to {Peak(output)}");
    }

    [Fact]
    public void A_sound_under_the_ceiling_passes_the_limiter_unchanged()
    {
        mixer.Play(Tone("tone", 1f, 1000f, 0.5f), 1f, 1f, false, null);
        // The check below skips the first tenth of a second: Rate / 10 frames, times two channels.
        var s = Render(0.5f);
        // Past the fade in and the low cut's settling, the tone keeps its level.
        Assert.Equal(0.5f / MathF.Sqrt(2f), Rms(s.AsSpan(Rate / 10 * 2), 0), 2);
    }

    /// <summary>
    /// The UI row has effects at 0.5 and music at 0 and expects 0.5, so the UI bus follows the
    /// effects volume. The music row expects 0.5 with effects at 0.25, so it follows its own.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, AudioBus.Effects, 1f)]
    [InlineData(0.5f, 1f, 1f, AudioBus.Effects, 0.5f)]
    [InlineData(1f, 0.25f, 1f, AudioBus.Effects, 0.25f)]
    [InlineData(1f, 0.25f, 0.5f, AudioBus.Music, 0.5f)]
    [InlineData(1f, 0.5f, 0f, AudioBus.UI, 0.5f)]
    [InlineData(0f, 1f, 1f, AudioBus.Music, 0f)]
    public void The_master_and_each_bus_volume_scale_what_is_heard(float master, float effects, float music, AudioBus bus, float expected)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.bus = bus;
        source.clip = Tone("tone", 2f, 1000f, 0.4f);
        source.Play();
        // Set after Play, so the volumes have to reach a voice that is already sounding.
        mixer.masterVolume = master;
        AudioListener.effectsVolume = effects;
        AudioListener.musicVolume = music;
        var s = Render(0.3f);
        // RMS of the 0.4 tone at full volume, about 0.283; half volume should measure about 0.141.
        float full = 0.4f / MathF.Sqrt(2f);
        Assert.Equal(expected * full, Rms(s.AsSpan(Rate / 10 * 2), 0), 2);
    }

    [Theory]
    [InlineData("stopped", 0)]
    [InlineData("paused", 1)]
    [InlineData("ended with the clip", 2)]
    public void A_voice_starts_and_ends_without_a_step(string how, int way)
    {
        // Cut at a crest of the tone: any cut there is a step of nearly its whole level.
        const float hz = 500f, level = 0.8f, at = 0.0505f;
        // At 500 Hz, 0.0505 s is 25.25 periods, a quarter past a zero crossing and so a crest. For
        // the last case the clip itself is cut to that length.
        var clip = Tone("tone", way == 2 ? at : 1f, hz, level);
        var voice = mixer.Play(clip, 1f, 1f, false, null)!;
        var before = Render(at);
        if (way == 0) mixer.Stop(voice);
        if (way == 1) mixer.SetPaused(voice, true);
        var after = Render(0.1f);
        // Joined into one signal, so a step exactly between the two renders is measured too.
        var all = new float[before.Length + after.Length];
        before.CopyTo(all, 0);
        after.CopyTo(all, before.Length);
        // The most a sine can change from one sample to the next, amplitude times angular step.
        // The factor 1.3 below leaves room for a fade on top, while a hard cut would jump by about
        // 0.8.
        float steepest = level * 2f * MathF.PI * hz / Rate;
        Assert.True(LargestStep(all) < 1.3f * steepest, $"{how}: a step of {LargestStep(all)} where the tone moves at most {steepest}");
        Assert.True(Peak(after.AsSpan(after.Length / 2)) < 1e-3f, $"{how}: it should be silent by the end");
    }

    // Paused by the game (one voice) or held by the host while the game waits on its menu (every voice).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paused_voice_goes_on_from_where_it_was_held(bool wholeMix)
    {
        const float level = 0.5f;
        var voice = mixer.Play(Tone("tone", 0.2f, 500f, level), 1f, 1f, false, null)!;
        Render(0.1f);
        if (wholeMix) mixer.held = true;
        else mixer.SetPaused(voice, true);
        // A whole second, far longer than the clip. The check skips the first 50 ms, where the
        // voice may still be fading out.
        var quiet = Render(1f);
        Assert.True(Peak(quiet[(Rate / 20 * 2)..]) < 1e-3f, "nothing is heard while held");
        if (wholeMix) mixer.held = false;
        else mixer.SetPaused(voice, false);
        var rest = Render(0.3f);
        // Seconds of tone heard after the pause: the rest of the clip, not all of it again and not nothing.
        double energy = 0;
        for (int i = 0; i < rest.Length; i += 2) energy += rest[i] * rest[i];
        // A sine's mean square is level² / 2 = 0.125, so the left channel's summed squares divided
        // by that give frames, and by Rate seconds. About 0.1 s of the 0.2 s tone should be left;
        // a restart would give about 0.2 and a lost voice 0.
        double seconds = energy / (level * level / 2) / Rate;
        Assert.InRange(seconds, 0.08, 0.11);
    }

    // The host's menu clicks while the game waits on it: its click is heard over the hold, at the
    // UI bus's volume (the effects option), and ends by itself; the held game voice stays silent.
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void A_host_click_is_heard_over_the_hold_at_the_ui_volume(float uiVolume, float heard)
    {
        // Looped, so the game voice is still there to be counted at the end.
        mixer.Play(Tone("game", 2f, 300f, 0.5f), 1f, 1f, true, null);
        mixer.held = true;
        mixer.SetBusVolume(AudioBus.UI, uiVolume);
        // Lets the hold's fade finish before silence is measured.
        Render(0.2f);
        Assert.True(Peak(Render(0.1f)) < 1e-3f, "the held game voice must be silent");

        mixer.PlayOverHold(Tone("click", 0.1f, 1000f, 0.5f), 1f);
        float peak = Peak(Render(0.1f));
        // Five percent either way around the click's 0.5 level times the UI volume. The extra
        // 0.001 gives the muted case, expected at 0, an upper bound above zero.
        Assert.InRange(peak, heard * 0.95f, heard * 1.05f + 1e-3f);
        Render(0.1f);
        Assert.Equal(1, mixer.activeVoices); // only the held game voice is left
        Assert.True(Peak(Render(0.1f)) < 1e-3f, "after the click, silence again");
    }

    [Fact]
    public void A_placed_source_is_panned_attenuated_and_darkened_by_its_place()
    {
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        ears.transform.position = new Vector3(0f, 0f, 0f);
        // Turned to face -X: the world's +Z side is then on the listener's right.
        ears.transform.rotation = Quaternion.Euler(0f, -90f, 0f);
        // One clip serves all places, so differences in level and brightness come from the placing
        // and not from the noise.
        var noise = Noise(2f, 11);

        (float left, float right, float bright) Hear(Vector3 at, float blend)
        {
            var source = new GameObject("emitter").AddComponent<AudioSource>();
            source.transform.position = at;
            source.spatialBlend = blend;
            source.clip = noise;
            source.Play();
            var s = Render(0.5f);
            source.Stop();
            // Renders the stopped voice's fade away, so it cannot leak into the next place's
            // measurement.
            Render(0.05f);
            var settled = s.AsSpan(Rate / 10 * 2);
            // High-frequency share: the energy of sample-to-sample differences against the signal's.
            double diff = 0, all = 0;
            for (int i = 2; i < settled.Length; i += 2)
            {
                diff += (settled[i] - settled[i - 2]) * (settled[i] - settled[i - 2]);
                all += settled[i] * settled[i];
            }
            // Brightness is a ratio, so being quieter does not change it, only losing high
            // frequencies does. The 1e-12 floor avoids dividing zero by zero on silence.
            return (Rms(settled, 0), Rms(settled, 1), (float)(diff / Math.Max(all, 1e-12)));
        }

        var ahead = Hear(new Vector3(-3f, 0f, 0f), 1f);
        var right = Hear(new Vector3(0f, 0f, 3f), 1f);
        var left = Hear(new Vector3(0f, 0f, -3f), 1f);
        var far = Hear(new Vector3(-80f, 0f, 0f), 1f);
        // With blend 0 the position must not matter; placed fully, this spot would be far off and
        // to the right.
        var flat = Hear(new Vector3(0f, 0f, 80f), 0f);

        Assert.Equal(ahead.left, ahead.right, 2);
        // Panning need not silence the far ear; the near one must be more than twice as loud.
        Assert.True(right.right > 2f * right.left, $"right: {right}");
        Assert.True(left.left > 2f * left.right, $"left: {left}");
        Assert.True(far.left < 0.15f * ahead.left, $"far {far.left} against near {ahead.left}");
        // Distance has to dull the sound as well as lower it.
        Assert.True(far.bright < 0.5f * ahead.bright, $"far brightness {far.bright} against near {ahead.bright}");
        // Not placed: heard the same wherever it is.
        Assert.Equal(ahead.left, flat.left, 2);
        Assert.Equal(flat.left, flat.right, 3);
    }
}
