using System;

namespace Engine.Audio;

// Voices, the interface's sounds, the bullet time and the music.
public static partial class SoundSynth
{
    /// <summary>
    /// A soldier's death cry: a short, falling "uh" (a pulse voice through vowel formants) over a
    /// body's fall. <paramref name="variant"/> changes pitch and vowel a little.
    /// </summary>
    public static AudioClip SoldierDeath(int variant) => VoiceCry("SoldierDeath" + variant, 0.45f,
        from: 150f + 12f * variant, to: 85f, glide: 0.35f, formantShift: 1f - 0.05f * variant, rasp: 0.35f, thud: true, seed: 1300u + (uint)variant);

    /// <summary>A hostage's cry: higher, longer and shaking, an "ah!" of fear.</summary>
    public static AudioClip HostageCry() => VoiceCry("HostageCry", 0.7f,
        from: 330f, to: 250f, glide: 0.6f, formantShift: 1.15f, rasp: 0.12f, thud: false, seed: 1400u);

    /// <summary>
    /// A zombie's groan, as a loop: a long, low, wavering "uuurgh" through a throat full of rasp and
    /// gurgle, then a breath of quiet. <paramref name="variant"/> shifts pitch, length and where in
    /// the loop it starts, so a crowd does not groan in step.
    /// </summary>
    public static AudioClip ZombieGroan(int variant)
    {
        float loop = 3.1f + 0.35f * variant;
        var s = Synth.Buffer(loop + 0.05f);
        float start = 0.15f + 0.4f * variant, length = 1.5f + 0.2f * variant;
        Groan(s, start, length, from: 92f - 6f * variant, to: 68f - 4f * variant, formantShift: 0.7f + 0.03f * variant, gurgleHz: 9f + variant, seed: 1800u + (uint)variant);
        return Synth.FinishLoop("ZombieGroan" + variant, s, 0.05f, 0.75f);
    }

    /// <summary>A zombie going down: a choking rattle that rises, breaks and sinks, then the wet slump of the body.</summary>
    public static AudioClip ZombieDeath(int variant)
    {
        var s = Synth.Buffer(1.15f);
        Groan(s, 0f, 0.75f, from: 125f + 10f * variant, to: 48f, formantShift: 0.78f - 0.04f * variant, gurgleHz: 15f + 2f * variant, seed: 1900u + (uint)variant);
        var noise = new SynthNoise(1950u + (uint)variant);
        var wet = new OnePoleFilter(450f, sampleRate);
        var splat = new OnePoleFilter(1800f, sampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            if (t < 0.62f) continue;
            float n = noise.Next();
            float since = t - 0.62f;
            s[i] += 2.2f * wet.LowPass(n) * Synth.Percussive(since, 0.004f, 0.07f) + 0.4f * splat.LowPass(n) * Synth.Percussive(since, 0.001f, 0.012f);
        }
        for (int i = 0; i < s.Length; i++) s[i] = Synth.SoftClip(s[i], 1.5f);
        return Synth.Finish("ZombieDeath" + variant, s, 0.8f);
    }

    /// <summary>A throat's groan added into <paramref name="s"/> from <paramref name="start"/>: a slow pulse voice, dark vowels, rasp and a gurgling flutter.</summary>
    private static void Groan(float[] s, float start, float seconds, float from, float to, float formantShift, float gurgleHz, uint seed)
    {
        var noise = new SynthNoise(seed);
        var f1 = new Resonator(450f * formantShift, 80f, sampleRate);
        var f2 = new Resonator(800f * formantShift, 100f, sampleRate);
        var f3 = new Resonator(2300f * formantShift, 200f, sampleRate);
        var breath = new OnePoleFilter(1200f, sampleRate);
        var rasp = new OnePoleFilter(1400f, sampleRate);
        float phase = 0f, flutter = 0f;
        int first = (int)(start * sampleRate), last = Math.Min(s.Length, first + (int)(seconds * sampleRate));
        for (int i = first; i < last; i++)
        {
            float t = Synth.Time(i - first);
            float u = t / seconds;
            // The pitch wanders as it falls: a groan, not a note.
            float wander = 1f + 0.06f * MathF.Sin(2f * MathF.PI * 1.7f * t) + 0.04f * MathF.Sin(2f * MathF.PI * 4.3f * t + 1f);
            float pitch = Synth.Sweep(t, from, to, seconds * 0.8f) * wander;
            f1.Tune((450f + 200f * MathF.Sin(MathF.PI * u)) * formantShift, 80f, sampleRate);
            float n = noise.Next();
            float source = Synth.Saw(Synth.Advance(ref phase, pitch)) + 0.9f * n;
            float gurgle = 0.55f + 0.45f * MathF.Sin(2f * MathF.PI * Synth.Advance(ref flutter, gurgleHz * (1f + 0.3f * n)));
            float env = Synth.Adsr(t, 0.12f, 0.2f, 0.8f, seconds * 0.7f, seconds * 0.3f);
            float voiced = f1.Next(source) + 0.6f * f2.Next(source) + 0.25f * f3.Next(source);
            // The rasp of the throat carries the groan on small speakers, where its low voice does not.
            s[i] += (voiced * 4f * gurgle + 0.3f * breath.LowPass(n) + 6f * rasp.HighPass(n) * gurgle * gurgle) * env;
        }
    }

    private static AudioClip VoiceCry(string name, float seconds, float from, float to, float glide, float formantShift, float rasp, bool thud, uint seed)
    {
        var s = Synth.Buffer(seconds + (thud ? 0.25f : 0f));
        var noise = new SynthNoise(seed);
        // "Ah" moving towards "uh": the first two formants close in, the third stays.
        var f1 = new Resonator(750f * formantShift, 90f, sampleRate);
        var f2 = new Resonator(1200f * formantShift, 110f, sampleRate);
        var f3 = new Resonator(2600f * formantShift, 160f, sampleRate);
        var fall = new OnePoleFilter(600f, sampleRate);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float voiced = 0f;
            if (t < seconds)
            {
                float vibrato = 1f + 0.03f * MathF.Sin(2f * MathF.PI * 7f * t);
                float pitch = Synth.Sweep(t, from, to, glide) * vibrato;
                float u = t / seconds;
                f1.Tune((750f - 250f * u) * formantShift, 90f, sampleRate);
                f2.Tune((1200f - 300f * u) * formantShift, 110f, sampleRate);
                float p = Synth.Advance(ref phase, pitch);
                // A glottal-like pulse: a saw with a breathy, rasping edge.
                float source = Synth.Saw(p) + rasp * noise.Next();
                float env = Synth.Adsr(t, 0.02f, 0.08f, 0.7f, seconds * 0.6f, seconds * 0.4f);
                voiced = (f1.Next(source) * 1.0f + f2.Next(source) * 0.7f + f3.Next(source) * 0.3f) * env * 4f;
            }
            float body = 0f;
            if (thud && t >= seconds * 0.7f)
                body = fall.LowPass(noise.Next()) * 2.5f * Synth.Percussive(t - seconds * 0.7f, 0.003f, 0.05f);
            s[i] = Synth.SoftClip(voiced + body, 1.5f);
        }
        return Synth.Finish(name, s, 0.8f);
    }

    /// <summary>The upgrade bought: a quick rising arpeggio with a sparkle on top.</summary>
    public static AudioClip Purchase() => Notes("Purchase", new[] { 1046.5f, 1318.5f, 1568f, 2093f }, step: 0.06f, decay: 0.12f, seconds: 0.5f, peak: 0.7f);

    /// <summary>The win stinger: a bright major fanfare that lands on a held chord.</summary>
    public static AudioClip WinStinger() => Notes("WinStinger", new[] { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f }, step: 0.1f, decay: 0.5f, seconds: 1.4f, peak: 0.75f);

    /// <summary>The loss stinger: a slow falling minor line that ends low and dull.</summary>
    public static AudioClip LossStinger() => Notes("LossStinger", new[] { 587.33f, 554.37f, 523.25f, 415.3f }, step: 0.22f, decay: 0.4f, seconds: 1.6f, peak: 0.7f);

    private static AudioClip Notes(string name, float[] pitches, float step, float decay, float seconds, float peak)
    {
        var s = Synth.Buffer(seconds);
        Span<float> phases = stackalloc float[8];
        Span<float> overtones = stackalloc float[8];
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float sum = 0f;
            for (int k = 0; k < pitches.Length; k++)
            {
                float start = k * step;
                if (t < start) continue;
                // The last note rings on.
                float d = k == pitches.Length - 1 ? decay * 2f : decay;
                float env = Synth.Percussive(t - start, 0.004f, d);
                sum += (Synth.Triangle(Synth.Advance(ref phases[k], pitches[k])) + 0.25f * Synth.Sine(Synth.Advance(ref overtones[k], 2f * pitches[k]))) * env;
            }
            s[i] = sum;
        }
        return Synth.Finish(name, s, peak);
    }

    /// <summary>A heartbeat: a low double thump ("lub-dub") for the slowed-down time of a headshot.</summary>
    public static AudioClip Heartbeat()
    {
        var s = Synth.Buffer(0.6f);
        float p = 0f;
        var noise = new SynthNoise(1500);
        var lp = new OnePoleFilter(400f, sampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float lub = Synth.Percussive(t, 0.006f, 0.05f);
            float dub = t >= 0.22f ? 0.7f * Synth.Percussive(t - 0.22f, 0.006f, 0.045f) : 0f;
            float hz = Synth.Sweep(t % 0.22f, 120f, 70f, 0.08f);
            // Mostly a muffled knock, with enough upper body to be heard on small speakers.
            s[i] = (Synth.Sine(Synth.Advance(ref p, hz)) + 0.8f * lp.LowPass(noise.Next()) * 3f) * (lub + dub);
        }
        return Synth.Finish("Heartbeat", s, 0.8f);
    }

    /// <summary>The minigun's barrels coming up to speed: a rising motor whine and the whir of the barrels.</summary>
    public static AudioClip MinigunSpinUp() => Whir("MinigunSpinUp", 0.5f, rising: true);

    /// <summary>The minigun at speed, as a loop.</summary>
    public static AudioClip MinigunWhir() => Whir("MinigunWhir", 0.54f, rising: false);

    private static AudioClip Whir(string name, float seconds, bool rising)
    {
        var s = Synth.Buffer(seconds);
        var noise = new SynthNoise(1600);
        var band = new Resonator(1800f, 600f, sampleRate);
        float motor = 0f, second = 0f, barrels = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float speed = rising ? MathF.Min(1f, 0.25f + 0.75f * t / seconds) : 1f;
            float m = Synth.Saw(Synth.Advance(ref motor, 420f * speed)) * 0.3f + Synth.Sine(Synth.Advance(ref second, 840f * speed)) * 0.25f;
            float b = Synth.Advance(ref barrels, 50f * speed);
            float rattle = band.Next(noise.Next()) * 6f * (0.5f + 0.5f * MathF.Exp(-b * 6f));
            s[i] = m + rattle;
        }
        return rising ? Synth.Finish(name, s, 0.6f) : Synth.FinishLoop(name, s, 0.04f, 0.6f);
    }

    /// <summary>The menus' music loop: a calm minor progression with a soft pulse, four bars at 96 BPM.</summary>
    public static AudioClip MenuMusic() => Music("MenuMusic", bpm: 96f, drive: false,
        new[] { 220f, 174.61f, 261.63f, 196f }, new[] { new[] { 0, 3, 7 }, new[] { 0, 4, 7 }, new[] { 0, 4, 7 }, new[] { 0, 4, 7 } });

    /// <summary>The play music loop: a driving minor riff with drums, four bars at 124 BPM.</summary>
    public static AudioClip PlayMusic() => Music("PlayMusic", bpm: 124f, drive: true,
        new[] { 164.81f, 164.81f, 130.81f, 146.83f }, new[] { new[] { 0, 3, 7 }, new[] { 0, 3, 7 }, new[] { 0, 4, 7 }, new[] { 0, 4, 7 } });

    private static AudioClip Music(string name, float bpm, bool drive, float[] roots, int[][] chords)
    {
        float beat = 60f / bpm;
        float bars = roots.Length;
        float loop = bars * 4f * beat;
        const float tail = 0.05f;
        var s = Synth.Buffer(loop + tail);
        var noise = new SynthNoise(1700);
        var hat = new OnePoleFilter(7000f, sampleRate);
        var padFilter = new OnePoleFilter(1400f, sampleRate);
        Span<float> pad = stackalloc float[3];
        float bass = 0f, arp = 0f, kick = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i) % loop;
            int bar = Math.Min((int)(t / (4f * beat)), roots.Length - 1);
            float inBar = t - bar * 4f * beat;
            float root = roots[bar];
            var chord = chords[bar];

            // A pad that swells with each bar.
            float p = 0f;
            for (int k = 0; k < 3; k++)
                p += Synth.Saw(Synth.Advance(ref pad[k], root * 2f * MathF.Pow(2f, chord[k] / 12f)));
            // In play the pad is a bed under the fight, thick enough to carry the gaps between shots.
            float padLevel = (drive ? 0.34f : 0.12f) * MathF.Min(1f, inBar / 0.3f) * MathF.Min(1f, (4f * beat - inBar) / 0.05f);
            float music = padFilter.LowPass(p) * padLevel;

            // An arpeggio in eighths over the chord, an octave up.
            float eighth = beat / 2f;
            int step = (int)(inBar / eighth);
            float inStep = inBar - step * eighth;
            int note = chord[step % 3] + (step % 6 >= 3 ? 12 : 0);
            music += 0.16f * Synth.Triangle(Synth.Advance(ref arp, root * 4f * MathF.Pow(2f, note / 12f))) * Synth.Percussive(inStep, 0.003f, drive ? 0.08f : 0.18f)
                * MathF.Min(1f, (eighth - inStep) / 0.004f);

            // Bass on the beats (on the eighths when driving), kept light: the guns own the low end.
            float bassStep = drive ? eighth : beat;
            float inBass = inBar % bassStep;
            music += 0.18f * Synth.Square(Synth.Advance(ref bass, root)) * Synth.Percussive(inBass, 0.003f, drive ? 0.07f : 0.2f)
                * MathF.Min(1f, (bassStep - inBass) / 0.004f);

            if (drive)
            {
                float inBeat = inBar % beat;
                music += 0.3f * Synth.Sine(Synth.Advance(ref kick, Synth.Sweep(inBeat, 150f, 60f, 0.05f))) * Synth.Percussive(inBeat, 0.001f, 0.06f)
                    * MathF.Min(1f, (beat - inBeat) / 0.004f);
                float inHat = inBar % eighth;
                music += 0.08f * hat.HighPass(noise.Next()) * Synth.Percussive(inHat, 0.0005f, 0.015f);
            }
            s[i] = music;
        }
        return Synth.FinishLoop(name, s, tail, 0.8f);
    }
}
