/*
 * Prints level and loudness figures for one WAV file. Run loads the samples as one interleaved
 * array, scans it for peak and clipping, then passes the same array to IntegratedLoudness and
 * LowShare. Those two only read it, and each filters it through its own new Biquads, so neither
 * depends on the other having run. IntegratedLoudness also takes a sample rate, which sets its
 * block lengths but leaves the filter coefficients as they are.
 */
using System;
using System.IO;

namespace Bench;

/// <summary>
/// Reads a run's mix (the float WAV that --audio-out writes) and prints its peak, its integrated
/// loudness (K-weighted and gated as broadcast meters do, so approximately LUFS), the samples at
/// or past full scale and past the -1 dBFS ceiling, and the share of its energy below 200 Hz.
/// </summary>
public static class AudioReport
{
    private const int Rate = 48000;

    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: audio FILE.wav (48 kHz stereo float, as --audio-out writes it)");
            return 2;
        }
        float[] s = ReadFloatWav(args[0], out int channels);
        long frames = s.Length / channels;
        float peak = 0f;
        long clipped = 0, overCeiling = 0;
        // The factor 1.0001 lifts the limit from about 0.89125 to 0.89134, so rounding does not
        // count a sample sitting at -1 dBFS as past it.
        float ceiling = MathF.Pow(10f, -1f / 20f) * 1.0001f;
        foreach (float x in s)
        {
            float a = MathF.Abs(x);
            peak = MathF.Max(peak, a);
            if (a >= 1f) clipped++;
            if (a > ceiling) overCeiling++;
        }
        Console.WriteLine($"file        {Path.GetFileName(args[0])}: {frames / (double)Rate:0.0} s, {channels} channels");
        Console.WriteLine($"peak        {Db(peak):0.00} dBFS");
        Console.WriteLine($"loudness    {IntegratedLoudness(s, channels):0.0} LUFS (integrated, approximate)");
        Console.WriteLine($"clipped     {clipped} samples at or past full scale; {overCeiling} past -1 dBFS");
        Console.WriteLine($"below 200Hz {100 * LowShare(s, channels):0.0} % of the energy");
        return 0;
    }

    private static double Db(double linear) => linear > 0 ? 20 * Math.Log10(linear) : double.NegativeInfinity;

    private static float[] ReadFloatWav(string path, out int channels)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        channels = 0;
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            string id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                short format = r.ReadInt16();
                channels = r.ReadInt16();
                int rate = r.ReadInt32();
                // Eight bytes of the chunk are already read, so a 16-byte one has 8 left to skip.
                r.ReadBytes(size - 8);
                if (format != 3 || rate != Rate) throw new InvalidDataException("expected 48 kHz float samples");
            }
            else if (id == "data")
            {
                // ReadBytes returns fewer bytes when the file ends early, so a cut-off recording
                // yields the whole samples it has.
                var bytes = r.ReadBytes(size);
                var samples = new float[bytes.Length / 4];
                Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
                return samples;
            }
            else r.ReadBytes(size);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>A direct-form biquad.</summary>
    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        /// <summary>
        /// The last two inputs and outputs. Next changes them in place, so a filter must stay in
        /// one mutable local; a copy would carry its own history.
        /// </summary>
        private double x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }

        public static Biquad LowPass(double hz)
        {
            // Dividing by a0 scales the leading feedback coefficient to 1, which Next relies on by
            // leaving it out. The gain at 0 Hz is then 1.
            double w = 2 * Math.PI * hz / Rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5)), a0 = 1 + alpha;
            return new Biquad((1 - c) / 2 / a0, (1 - c) / a0, (1 - c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
        }
    }

    /// <summary>Integrated loudness: K-weighting (high shelf, then high-pass), 400 ms blocks every 100 ms, gated at -70 LUFS and 10 LU under the mean.</summary>
    internal static double IntegratedLoudness(float[] s, int channels, int rate = Rate)
    {
        long frames = s.Length / channels;
        var weighted = new double[frames * channels];
        for (int ch = 0; ch < channels; ch++)
        {
            // Each channel gets new filters, so one channel's history never leaks into the next.
            var shelf = new Biquad(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
            var highPass = new Biquad(1, -2, 1, -1.99004745483398, 0.99007225036621);
            for (long f = 0; f < frames; f++)
            {
                double y = highPass.Next(shelf.Next(s[f * channels + ch]));
                weighted[f * channels + ch] = y * y;
            }
        }
        // At 48 kHz a block is 19,200 frames and a hop 4,800. A tail shorter than a block is
        // dropped, and input under 400 ms gives negative infinity.
        int block = rate * 4 / 10, hop = rate / 10;
        var blocks = new System.Collections.Generic.List<double>();
        for (long start = 0; start + block <= frames; start += hop)
        {
            double sum = 0;
            for (long f = start; f < start + block; f++)
                for (int ch = 0; ch < channels; ch++) sum += weighted[f * channels + ch];
            // Dividing by frames alone adds the channels' powers, so the same signal in two
            // channels reads about 3 dB louder than in one.
            blocks.Add(sum / block);
        }
        static double Lufs(double power) => -0.691 + 10 * Math.Log10(power);
        double Gated(double threshold)
        {
            double sum = 0;
            int n = 0;
            foreach (double p in blocks)
                if (Lufs(p) > threshold) { sum += p; n++; }
            return n > 0 ? sum / n : 0;
        }
        // The second gate depends on the first one's mean. With equal numbers of blocks at -20 and
        // -40, that mean is about -23, the gate falls at -33, and only the -20 blocks count.
        double absolute = Gated(-70);
        if (absolute <= 0) return double.NegativeInfinity;
        return Lufs(Gated(Lufs(absolute) - 10));
    }

    /// <summary>Energy of the channel sum through a fourth-order low-pass at 200 Hz, over all of it.</summary>
    private static double LowShare(float[] s, int channels)
    {
        var a = Biquad.LowPass(200);
        var b = Biquad.LowPass(200);
        double low = 0, all = 0;
        for (long f = 0; f < s.Length / channels; f++)
        {
            double x = 0;
            // Channels are summed before squaring, so sound in opposite phase cancels out of both
            // energies.
            for (int ch = 0; ch < channels; ch++) x += s[f * channels + ch];
            double y = b.Next(a.Next(x));
            low += y * y;
            all += x * x;
        }
        return all > 0 ? low / all : 0;
    }
}
