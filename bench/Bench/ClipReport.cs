using System;
using System.Diagnostics;
using System.IO;
using Engine.Audio;

namespace Bench;

/// <summary>Makes every synthesised sound, prints the time it took and each clip's length, peak and share below 200 Hz, and writes them as WAV files to look at.</summary>
public static class ClipReport
{
    public static int Run(string[] args)
    {
        string? folder = args.Length > 0 ? args[0] : null;
        if (folder != null) Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        var clips = new[]
        {
            SoundSynth.Gunshot(), SoundSynth.MinigunShot(), SoundSynth.SniperShot(), SoundSynth.MinigunSpinUp(), SoundSynth.MinigunWhir(),
            SoundSynth.TankShot(), SoundSynth.RocketLaunch(), SoundSynth.GrenadeLaunch(), SoundSynth.RocketFlight(),
            SoundSynth.Blast(0f), SoundSynth.Blast(1f), SoundSynth.ImpactBody(), SoundSynth.ImpactMetal(), SoundSynth.ImpactGround(),
            SoundSynth.EnemyGunfire(0), SoundSynth.EnemyGunfire(1), SoundSynth.EnemyGunfire(2), SoundSynth.Rotor(), SoundSynth.Engine(),
            SoundSynth.SoldierDeath(0), SoundSynth.SoldierDeath(1), SoundSynth.HostageCry(),
            SoundSynth.ZombieGroan(0), SoundSynth.ZombieGroan(1), SoundSynth.ZombieGroan(2), SoundSynth.ZombieDeath(0), SoundSynth.ZombieDeath(1), SoundSynth.CoinChime(), SoundSynth.Purchase(),
            SoundSynth.WinStinger(), SoundSynth.LossStinger(), SoundSynth.Click(), SoundSynth.Whoosh(), SoundSynth.Heartbeat(),
            SoundSynth.ScopeZoom(), SoundSynth.MenuMusic(), SoundSynth.PlayMusic(),
        };
        double ms = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"{clips.Length} clips made in {ms:0} ms");
        foreach (var clip in clips)
        {
            float peak = 0f;
            foreach (float x in clip.samples) peak = MathF.Max(peak, MathF.Abs(x));
            Console.WriteLine($"  {clip.name,-16} {clip.length,6:0.000} s  peak {20 * Math.Log10(peak),6:0.0} dBFS  loudness {Loudness(clip),6:0.0} LUFS  below 200 Hz {100 * LowShare(clip.samples, clip.frequency),5:0.0} %");
            if (folder != null) Write(Path.Combine(folder, clip.name + ".wav"), clip);
        }
        MixCost(clips);
        return 0;
    }

    /// <summary>
    /// One play of the clip at full scale, K-weighted and gated as the mix is (approximately LUFS:
    /// the weighting is the 48 kHz one); a clip shorter than a 400 ms block is measured as one block.
    /// </summary>
    private static double Loudness(AudioClip clip)
    {
        int block = clip.frequency * 4 / 10;
        var s = clip.samples.Length >= block ? clip.samples : new float[block];
        if (s != clip.samples) Array.Copy(clip.samples, s, clip.samples.Length);
        return AudioReport.IntegratedLoudness(s, 1, clip.frequency);
    }

    /// <summary>The mixer's cost: 64 voices at once, looped, for 20 s of sound.</summary>
    private static void MixCost(AudioClip[] clips)
    {
        var mixer = new SoftwareMixer();
        for (int i = 0; i < 64; i++) mixer.Play(clips[i % clips.Length], 0.9f + 0.01f * i, 0.5f, true, null);
        var block = new float[2048 * SoftwareMixer.Channels];
        for (int i = 0; i < 50; i++) mixer.Render(block); // warm up
        var clock = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        int blocks = 20 * SoftwareMixer.SampleRate / 2048;
        for (int i = 0; i < blocks; i++) mixer.Render(block);
        double ms = clock.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"mixing 64 voices: {ms / 20:0.0} ms per second of sound ({100 * ms / 20000:0.0} % of one core), {bytes} bytes allocated");
    }

    private static double LowShare(float[] s, int rate)
    {
        // Two one-pole low-passes at 200 Hz: a rough split, enough to compare clips.
        double c = 1 - Math.Exp(-2 * Math.PI * 200 / rate), a = 0, b = 0, low = 0, all = 0;
        foreach (float x in s)
        {
            a += c * (x - a);
            b += c * (a - b);
            low += b * b;
            all += x * x;
        }
        return all > 0 ? low / all : 0;
    }

    private static void Write(string path, AudioClip clip)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = clip.samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8); w.Write("fmt "u8); w.Write(16);
        w.Write((short)1); w.Write((short)clip.channels); w.Write(clip.frequency); w.Write(clip.frequency * clip.channels * 2);
        w.Write((short)(clip.channels * 2)); w.Write((short)16); w.Write("data"u8); w.Write(bytes);
        foreach (float x in clip.samples) w.Write((short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767));
    }
}
