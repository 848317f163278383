using System;

namespace Engine.Audio;

// Launchers, projectiles, blasts, impacts and the loops of machines.
public static partial class SoundSynth
{
    /// <summary>The tank's main gun: a hard muzzle blast with a short metallic ring of the barrel.</summary>
    public static AudioClip TankShot()
    {
        var s = Synth.Buffer(0.9f);
        var noise = new SynthNoise(811);
        var body = new OnePoleFilter(1800f, sampleRate);
        var cut = new OnePoleFilter(180f, sampleRate);
        var ring = new Resonator(620f, 30f, sampleRate);
        float boom = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float n = noise.Next();
            float blast = cut.HighPass(body.LowPass(n)) * 3f * Synth.Percussive(t, 0.001f, 0.12f);
            float low = Synth.Sine(Synth.Advance(ref boom, Synth.Sweep(t, 150f, 70f, 0.2f))) * Synth.Percussive(t, 0.002f, 0.12f);
            float metal = ring.Next(n) * 6f * Synth.Percussive(t, 0.001f, 0.25f);
            s[i] = Synth.SoftClip(blast + 0.5f * low + 0.4f * metal, 2f);
        }
        return Synth.Finish("TankShot", s);
    }

    /// <summary>
    /// A rocket leaving its tube: a pop and a chest-deep thump, the hollow whoomp of the back-blast,
    /// then a rushing ignition hiss that carries on for most of a second before it fades off.
    /// </summary>
    public static AudioClip RocketLaunch()
    {
        var s = Synth.Buffer(1.15f);
        var noise = new SynthNoise(822);
        var hiss = new OnePoleFilter(3000f, sampleRate);
        var low = new OnePoleFilter(400f, sampleRate);
        var whoomp = new OnePoleFilter(900f, sampleRate);
        var whoompCut = new OnePoleFilter(200f, sampleRate);
        float thump = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float n = noise.Next();
            float pop = low.HighPass(n) * Synth.Percussive(t, 0.0005f, 0.015f);
            float chest = Synth.Sine(Synth.Advance(ref thump, Synth.Sweep(t, 140f, 55f, 0.12f))) * Synth.Percussive(t, 0.002f, 0.07f);
            float back = whoompCut.HighPass(whoomp.LowPass(n)) * 2.2f * Synth.Percussive(t, 0.004f, 0.14f);
            hiss.SetCutoff(Synth.Sweep(t, 6000f, 1500f, 0.9f), sampleRate);
            float rush = hiss.LowPass(n) * 1.6f * Synth.Adsr(t, 0.03f, 0.15f, 0.7f, 0.7f, 0.42f);
            s[i] = Synth.SoftClip(pop + 0.6f * chest + back + rush, 1.5f);
        }
        return Synth.Finish("RocketLaunch", s, 0.85f);
    }

    /// <summary>A grenade launcher's hollow "thoonk": a short tube resonance and a click.</summary>
    public static AudioClip GrenadeLaunch()
    {
        var s = Synth.Buffer(0.35f);
        var noise = new SynthNoise(833);
        var tube = new Resonator(260f, 40f, sampleRate);
        var click = new OnePoleFilter(2000f, sampleRate);
        float tone = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float n = noise.Next();
            float hollow = tube.Next(n) * 9f * Synth.Percussive(t, 0.001f, 0.05f)
                + 0.6f * Synth.Sine(Synth.Advance(ref tone, Synth.Sweep(t, 320f, 180f, 0.08f))) * Synth.Percussive(t, 0.002f, 0.05f);
            s[i] = hollow + 0.5f * click.HighPass(n) * Synth.Percussive(t, 0f, 0.004f);
        }
        return Synth.Finish("GrenadeLaunch", s, 0.85f);
    }

    /// <summary>A rocket in flight, as a loop: a rough jet hiss over the motor's roar, with a slow wobble.</summary>
    public static AudioClip RocketFlight()
    {
        const float seconds = 1.05f;
        var s = Synth.Buffer(seconds);
        var noise = new SynthNoise(844);
        var lp = new OnePoleFilter(4000f, sampleRate);
        var hp = new OnePoleFilter(700f, sampleRate);
        var roar = new OnePoleFilter(1100f, sampleRate);
        var roarCut = new OnePoleFilter(250f, sampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float wobble = 1f + 0.25f * MathF.Sin(2f * MathF.PI * 6f * t);
            float n = noise.Next();
            s[i] = (hp.HighPass(lp.LowPass(n)) + 1.4f * roarCut.HighPass(roar.LowPass(n))) * wobble;
        }
        return Synth.FinishLoop("RocketFlight", s, 0.05f, 0.6f);
    }

    /// <summary>
    /// A blast scaled by its size (0 small to 1 large): the bang, a roar in the mids, then a rolling
    /// rumble and the patter of debris coming down. Bigger is longer, darker and rumbles more.
    /// </summary>
    public static AudioClip Blast(float size)
    {
        size = Math.Clamp(size, 0f, 1f);
        float seconds = 1.3f + 2.2f * size;
        var s = Synth.Buffer(seconds);
        var noise = new SynthNoise(404 + (uint)(size * 100));
        var crackleNoise = new SynthNoise(405);
        var debrisNoise = new SynthNoise(406);
        var pattern = new SynthNoise(407 + (uint)(size * 100));
        var rumble = new OnePoleFilter(3000f, sampleRate);
        var rumble2 = new OnePoleFilter(3000f, sampleRate);
        var cut = new OnePoleFilter(90f, sampleRate);
        var roar = new OnePoleFilter(1000f, sampleRate);
        var roarCut = new OnePoleFilter(250f, sampleRate);
        var tail = new OnePoleFilter(220f, sampleRate);
        var tailCut = new OnePoleFilter(55f, sampleRate);
        var grit = new OnePoleFilter(1500f, sampleRate);
        var gritTop = new OnePoleFilter(6000f, sampleRate);
        var clod = new OnePoleFilter(700f, sampleRate);
        // Debris lands from a quarter of a second on, thinning out: stones (bright ticks) and clods (dull thuds).
        Span<float> falls = stackalloc float[40];
        int count = 0;
        float at = 0.25f, end = 0.9f + 1.6f * size;
        while (at < end && count < falls.Length)
        {
            falls[count++] = at;
            at += 0.02f + 0.09f * (pattern.Next() * 0.5f + 0.5f) * (1f + 2f * (at - 0.25f) / end);
        }
        float sub = 0f;
        float from = 4000f - 1500f * size, to = 300f - 150f * size, decay = 0.25f + 0.35f * size;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float cutoff = Synth.Sweep(t, from, to, seconds * 0.5f);
            rumble.SetCutoff(cutoff, sampleRate);
            rumble2.SetCutoff(cutoff, sampleRate);
            float n = noise.Next();
            float body = cut.HighPass(rumble2.LowPass(rumble.LowPass(n))) * 3f * Synth.Percussive(t, 0.003f, decay);
            float low = Synth.Sine(Synth.Advance(ref sub, Synth.Sweep(t, 110f, 55f, 0.5f))) * Synth.Percussive(t, 0.01f, decay * 0.6f);
            float mids = roarCut.HighPass(roar.LowPass(n)) * 2.5f * Synth.Percussive(t, 0.01f, 0.35f + 0.45f * size);
            // The rumble rolls on, swelling and sinking as the echoes come back.
            float roll = 1f + 0.35f * MathF.Sin(2f * MathF.PI * 2.3f * t) + 0.2f * MathF.Sin(2f * MathF.PI * 5.1f * t);
            float rumbleTail = tailCut.HighPass(tail.LowPass(n)) * 3.5f * Synth.Adsr(t, 0.15f, 0.2f, 0.8f, 0.35f, seconds - 0.4f) * roll;
            float c = crackleNoise.Next();
            float crackle = MathF.Abs(c) > 0.985f ? c * Synth.Percussive(t, 0f, 0.15f + 0.2f * size) : 0f;
            float stones = 0f, clods = 0f;
            for (int k = 0; k < count; k++)
            {
                float since = t - falls[k];
                if (since < 0f || since > 0.06f) continue;
                float fade = 1f - 0.7f * falls[k] / end;
                if ((k & 3) == 3) clods += fade * Synth.Percussive(since, 0.001f, 0.018f);
                else stones += fade * Synth.Percussive(since, 0.0003f, 0.006f);
            }
            float d = debrisNoise.Next();
            float debris = 0.8f * grit.HighPass(gritTop.LowPass(d)) * stones + 0.9f * clod.LowPass(d) * clods;
            s[i] = Synth.SoftClip(body + (0.25f + 0.25f * size) * low + 0.5f * mids + rumbleTail + 0.6f * crackle + debris, 2f);
        }
        return Synth.Finish(size >= 0.5f ? "BlastLarge" : "BlastSmall", s);
    }

    /// <summary>A bullet striking flesh: a short wet, muffled thud.</summary>
    public static AudioClip ImpactBody()
    {
        var s = Synth.Buffer(0.12f);
        var noise = new SynthNoise(911);
        var lp = new OnePoleFilter(900f, sampleRate);
        var thud = new Resonator(240f, 80f, sampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float n = noise.Next();
            s[i] = lp.LowPass(n) * 2f * Synth.Percussive(t, 0.001f, 0.02f) + thud.Next(n) * 8f * Synth.Percussive(t, 0.002f, 0.03f);
        }
        return Synth.Finish("ImpactBody", s, 0.7f);
    }

    /// <summary>A bullet striking metal: a bright, inharmonic ping.</summary>
    public static AudioClip ImpactMetal()
    {
        var s = Synth.Buffer(0.3f);
        var noise = new SynthNoise(922);
        var hp = new OnePoleFilter(3000f, sampleRate);
        float p1 = 0f, p2 = 0f, p3 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float ping = Synth.Sine(Synth.Advance(ref p1, 2150f)) * Synth.Percussive(t, 0.0005f, 0.08f)
                + 0.6f * Synth.Sine(Synth.Advance(ref p2, 3470f)) * Synth.Percussive(t, 0.0005f, 0.05f)
                + 0.4f * Synth.Sine(Synth.Advance(ref p3, 5230f)) * Synth.Percussive(t, 0.0005f, 0.03f);
            s[i] = ping + 0.8f * hp.HighPass(noise.Next()) * Synth.Percussive(t, 0f, 0.004f);
        }
        return Synth.Finish("ImpactMetal", s, 0.6f);
    }

    /// <summary>A bullet striking the ground: a dry, dusty puff.</summary>
    public static AudioClip ImpactGround()
    {
        var s = Synth.Buffer(0.15f);
        var noise = new SynthNoise(933);
        var lp = new OnePoleFilter(3500f, sampleRate);
        var hp = new OnePoleFilter(500f, sampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            s[i] = hp.HighPass(lp.LowPass(noise.Next())) * Synth.Percussive(t, 0.001f, 0.03f);
        }
        return Synth.Finish("ImpactGround", s, 0.6f);
    }

    /// <summary>
    /// Enemy rifles in the distance as a loop: bursts of two to four rounds at uneven gaps.
    /// <paramref name="variant"/> picks one of several patterns, so a squad does not fire in step.
    /// </summary>
    public static AudioClip EnemyGunfire(int variant)
    {
        const float seconds = 2.45f;
        var s = Synth.Buffer(seconds);
        var pattern = new SynthNoise(1000u + (uint)variant * 7u);
        var noise = new SynthNoise(1001u + (uint)variant);
        var bright = new OnePoleFilter(700f, sampleRate);
        var dark = new OnePoleFilter(3000f, sampleRate);
        // Round start times: bursts at uneven gaps, rounds in a burst 0.09 s apart.
        Span<float> starts = stackalloc float[16];
        int count = 0;
        float at = 0.05f + 0.2f * (pattern.Next() * 0.5f + 0.5f);
        while (at < seconds - 0.45f && count < starts.Length - 4)
        {
            int rounds = 2 + (int)((pattern.Next() * 0.5f + 0.5f) * 2.99f);
            for (int r = 0; r < rounds; r++) starts[count++] = at + r * 0.09f;
            at += rounds * 0.09f + 0.35f + 0.5f * (pattern.Next() * 0.5f + 0.5f);
        }
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float env = 0f;
            for (int k = 0; k < count; k++)
                if (t >= starts[k]) env += Synth.Percussive(t - starts[k], 0.0006f, 0.025f);
            float n = noise.Next();
            s[i] = Synth.SoftClip((0.7f * bright.HighPass(n) + 0.8f * dark.LowPass(n)) * env, 2f);
        }
        return Synth.FinishLoop("EnemyGunfire" + variant, s, 0.05f, 0.7f);
    }

    /// <summary>A helicopter's rotor as a loop: a chopping blade beat over a turbine whine.</summary>
    public static AudioClip Rotor()
    {
        const float beat = 17f, seconds = 1f + 0.04f;
        var s = Synth.Buffer(seconds);
        var noise = new SynthNoise(1111);
        var lp = new OnePoleFilter(1100f, sampleRate);
        var hp = new OnePoleFilter(160f, sampleRate);
        float whine = 0f, hum = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float phase = t * beat - MathF.Floor(t * beat);
            float chop = MathF.Exp(-phase * 7f);
            float blade = hp.HighPass(lp.LowPass(noise.Next())) * (0.25f + 1.6f * chop);
            float turbine = 0.025f * Synth.Sine(Synth.Advance(ref whine, 2400f)) + 0.3f * Synth.Triangle(Synth.Advance(ref hum, 4f * beat * 2f));
            s[i] = blade + turbine * (0.6f + 0.4f * chop);
        }
        return Synth.FinishLoop("Rotor", s, 0.04f, 0.7f);
    }

    /// <summary>A vehicle's engine as a loop: firing pulses of a four-cylinder at a steady idle.</summary>
    public static AudioClip Engine()
    {
        const float firing = 44f, seconds = 1f + 0.04f;
        var s = Synth.Buffer(seconds);
        var noise = new SynthNoise(1222);
        var body = new Resonator(320f, 160f, sampleRate);
        var lp = new OnePoleFilter(1400f, sampleRate);
        float p = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float phase = Synth.Advance(ref p, firing);
            float pulse = MathF.Exp(-phase * 9f);
            float n = noise.Next();
            s[i] = lp.LowPass(Synth.Saw(phase) * 0.6f + n * 0.5f) * pulse + body.Next(n * pulse) * 6f;
        }
        return Synth.FinishLoop("Engine", s, 0.04f, 0.7f);
    }
}
