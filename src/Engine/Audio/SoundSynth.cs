/*
 * Renders short one-shot effects sample by sample: each method fills a buffer from Synth with
 * seeded noise and oscillators shaped by envelopes, then hands it to Synth.Finish, which scales it
 * to a peak and fades the end. Filters, noise and phases are locals that carry state from one
 * sample to the next, so the loops must run in order and step them once per sample. The two
 * rapid-fire guns share Shot and differ only in its numbers, while the sniper shot builds its own
 * layers and adds delayed copies through Echo.
 */
using System;

namespace Engine.Audio;

/// <summary>
/// The game's sound effects, made from code: 44.1 kHz mono, the same samples on every call.
/// Each call builds a new clip, so make each once (at load) and keep it.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>
    /// Filters and time steps here use this rate while buffers and phases use Synth.SampleRate;
    /// tying the two together keeps pitch and duration in step.
    /// </summary>
    public const int sampleRate = Synth.SampleRate;

    /// <summary>A rifle shot: a bright noise crack with a sharp attack over a low thump.</summary>
    public static AudioClip Gunshot() => Shot("Gunshot", seed: 101, seconds: 0.3f,
        crackDecay: 0.035f, bodyDecay: 0.09f, thumpFrom: 260f, thumpTo: 110f, thumpDecay: 0.05f, thumpLevel: 0.4f, drive: 2.5f);

    /// <summary>One round of the minigun: shorter, darker and heavier than the rifle, to stack at a high rate.</summary>
    public static AudioClip MinigunShot() => Shot("MinigunShot", seed: 202, seconds: 0.18f,
        crackDecay: 0.02f, bodyDecay: 0.06f, thumpFrom: 220f, thumpTo: 100f, thumpDecay: 0.04f, thumpLevel: 0.5f, drive: 3.5f);

    /// <summary>A sniper shot: a very sharp supersonic crack, a thump, and a long tail with two echoes.</summary>
    public static AudioClip SniperShot()
    {
        var dry = Synth.Buffer(1.1f);
        var noise = new SynthNoise(303);
        var bright = new OnePoleFilter(1500f, sampleRate);
        var tailFilter = new OnePoleFilter(900f, sampleRate);
        var tailCut = new OnePoleFilter(150f, sampleRate);
        // Phases accumulate through Advance, so a gliding frequency bends the pitch without a jump
        // in the wave.
        float chirp = 0f, thump = 0f;
        for (int i = 0; i < dry.Length; i++)
        {
            float t = (float)i / sampleRate;
            // One draw feeds both the crack and the tail; a second draw would shift every later
            // noise value and change the clip.
            float n = noise.Next();
            float crack = bright.HighPass(n) * Synth.Percussive(t, 0.0003f, 0.006f)
                + 0.5f * Synth.Sine(Synth.Advance(ref chirp, Synth.Sweep(t, 2500f, 400f, 0.02f))) * Synth.Percussive(t, 0.0003f, 0.01f);
            float body = Synth.Sine(Synth.Advance(ref thump, Synth.Sweep(t, 200f, 80f, 0.15f))) * Synth.Percussive(t, 0.001f, 0.07f);
            float tail = tailCut.HighPass(tailFilter.LowPass(n)) * 0.9f * Synth.Percussive(t, 0.02f, 0.35f);
            dry[i] = crack + 0.4f * body + tail;
        }
        // Both echoes read the untouched dry signal, so the second does not repeat the first.
        var wet = (float[])dry.Clone();
        Echo(wet, dry, 0.11f, 0.3f);
        Echo(wet, dry, 0.27f, 0.15f);
        // Clipping waits until the echoes are in, so that their overlap with the tail is rounded
        // off too.
        for (int i = 0; i < wet.Length; i++) wet[i] = Synth.SoftClip(wet[i], 2f);
        return Synth.Finish("SniperShot", wet);
    }

    /// <summary>A short UI click.</summary>
    public static AudioClip Click()
    {
        var s = Synth.Buffer(0.035f);
        var noise = new SynthNoise(505);
        var hp = new OnePoleFilter(3000f, sampleRate);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sampleRate;
            s[i] = 0.6f * Synth.Square(Synth.Advance(ref phase, 1800f)) * Synth.Percussive(t, 0.0002f, 0.004f)
                + 0.5f * hp.HighPass(noise.Next()) * Synth.Percussive(t, 0f, 0.002f);
        }
        return Synth.Finish("Click", s, 0.7f);
    }

    /// <summary>A coin pickup: two bright notes a fourth apart (B5 then E6).</summary>
    public static AudioClip CoinChime()
    {
        var s = Synth.Buffer(0.5f);
        // Each oscillator needs its own phase; p2 and p2h stand still until the second note, which
        // therefore starts near the beginning of its cycle.
        float p1 = 0f, p2 = 0f, p1h = 0f, p2h = 0f;
        const float second = 0.08f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sampleRate;
            float first = (Synth.Sine(Synth.Advance(ref p1, 987.77f)) + 0.3f * Synth.Triangle(Synth.Advance(ref p1h, 2f * 987.77f)))
                * Synth.Percussive(t, 0.002f, 0.05f);
            float next = 0f;
            // Percussive expects time from zero up: at t = 0 it would get -0.08 and return about
            // -40 * 1.7 = -68, a peak that would make Finish scale the real notes down to almost
            // nothing.
            if (t >= second)
                next = (Synth.Sine(Synth.Advance(ref p2, 1318.51f)) + 0.3f * Synth.Triangle(Synth.Advance(ref p2h, 2f * 1318.51f)))
                    * Synth.Percussive(t - second, 0.002f, 0.15f);
            s[i] = first + next;
        }
        return Synth.Finish("CoinChime", s, 0.8f);
    }

    /// <summary>The scope zooming in: a rising servo buzz with a faint whine and a stop click.</summary>
    public static AudioClip ScopeZoom()
    {
        const float seconds = 0.4f;
        var s = Synth.Buffer(seconds);
        var lp = new OnePoleFilter(1800f, sampleRate);
        var noise = new SynthNoise(606);
        float saw = 0f, whine = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sampleRate;
            // Release starts at 0.28 s and reaches zero at 0.38 s, inside the 0.4 s buffer. The
            // stop click at 0.3 s is added outside this envelope, so the release does not dull it.
            float env = Synth.Adsr(t, 0.03f, 0.05f, 0.7f, 0.28f, 0.1f);
            float motor = lp.LowPass(Synth.Saw(Synth.Advance(ref saw, Synth.Sweep(t, 220f, 520f, 0.3f))));
            float high = 0.15f * Synth.Sine(Synth.Advance(ref whine, Synth.Sweep(t, 1400f, 2200f, 0.3f)));
            float stop = t >= 0.3f ? 0.5f * noise.Next() * Synth.Percussive(t - 0.3f, 0f, 0.003f) : 0f;
            s[i] = (motor + high) * env + stop;
        }
        return Synth.Finish("ScopeZoom", s, 0.7f);
    }

    /// <summary>A whoosh: band-limited noise that swells and sweeps up and back down.</summary>
    public static AudioClip Whoosh()
    {
        const float seconds = 0.5f;
        var s = Synth.Buffer(seconds);
        var noise = new SynthNoise(707);
        var lp = new OnePoleFilter(300f, sampleRate);
        var lp2 = new OnePoleFilter(300f, sampleRate);
        var hp = new OnePoleFilter(150f, sampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sampleRate;
            // Half a sine: 0 at the start, 1 at 0.25 s, back to 0 at the end, which takes the
            // cutoff from 300 to 2800 Hz and back.
            float shape = MathF.Sin(MathF.PI * t / seconds);
            float cutoff = 300f + 2500f * shape * shape;
            lp.SetCutoff(cutoff, sampleRate);
            lp2.SetCutoff(cutoff, sampleRate);
            float band = hp.HighPass(lp2.LowPass(lp.LowPass(noise.Next())));
            // Pow of a negative base with exponent 1.5 is NaN, and one NaN would turn the gain in
            // Finish to 0, so shape is floored at zero.
            s[i] = band * MathF.Pow(MathF.Max(shape, 0f), 1.5f);
        }
        return Synth.Finish("Whoosh", s, 0.8f);
    }

    /// <summary>
    /// Mixes a high-passed crack, a band-limited body and a gliding thump. The decays are time
    /// constants in seconds and, like both thump frequencies, must be above zero because they end
    /// up as divisors or in a ratio. A higher drive lifts the quiet parts: a mix of 0.2 comes out
    /// near 0.47 at drive 2.5 and near 0.61 at 3.5.
    /// </summary>
    private static AudioClip Shot(string name, uint seed, float seconds, float crackDecay, float bodyDecay,
        float thumpFrom, float thumpTo, float thumpDecay, float thumpLevel, float drive)
    {
        var s = Synth.Buffer(seconds);
        var noise = new SynthNoise(seed);
        var bright = new OnePoleFilter(400f, sampleRate);
        var dark = new OnePoleFilter(2500f, sampleRate);
        var darkCut = new OnePoleFilter(150f, sampleRate);
        float thump = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sampleRate;
            float n = noise.Next();
            float crack = bright.HighPass(n) * Synth.Percussive(t, 0.0008f, crackDecay);
            float body = darkCut.HighPass(dark.LowPass(n)) * 2f * Synth.Percussive(t, 0.0008f, bodyDecay);
            float low = Synth.Sine(Synth.Advance(ref thump, Synth.Sweep(t, thumpFrom, thumpTo, 0.12f))) * Synth.Percussive(t, 0.001f, thumpDecay);
            s[i] = Synth.SoftClip(0.8f * crack + 0.6f * body + thumpLevel * low, drive);
        }
        return Synth.Finish(name, s);
    }

    /// <summary>
    /// Adds a delayed, scaled copy of source onto into. The arrays must be distinct, or each echo
    /// would feed the next; 0.11 s is about 4851 samples, and a delay past the end adds nothing.
    /// </summary>
    private static void Echo(float[] into, float[] source, float delaySeconds, float gain)
    {
        int delay = (int)(delaySeconds * sampleRate);
        for (int i = delay; i < into.Length; i++) into[i] += gain * source[i - delay];
    }
}
