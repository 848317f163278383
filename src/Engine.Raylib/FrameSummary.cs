using System;
using System.Globalization;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// Every frame's times, draw calls and stage times, kept for a report at exit (the --stats summary):
/// medians and 99th percentiles over the frames after a warm-up, which are what a measurement quotes.
/// Storage is reserved up front so recording allocates nothing.
/// </summary>
public sealed class FrameSummary
{
    private const int Capacity = 1 << 17;
    private readonly double[] frame = new double[Capacity], sim = new double[Capacity], render = new double[Capacity];
    private readonly int[] draws = new int[Capacity];
    private readonly double[] longestGap = new double[Capacity], unpolled = new double[Capacity], exposed3ms = new double[Capacity];
    private int count;

    /// <summary>Frames left out at the start (loading, first-time shader and mesh work).</summary>
    public readonly int warmupFrames = 120;

    /// <summary>The stages of the frames the game ran (not those the pause menu held), the latest 65,536 of them.</summary>
    public FrameTimingWindow stages { get; }

    public FrameSummary() => stages = new FrameTimingWindow(1 << 16, warmupFrames);

    public int recorded => Math.Max(0, count - warmupFrames);

    internal void Add(double frameMs, double simMs, double renderMs, int drawCalls)
    {
        if (count == Capacity) return;
        frame[count] = frameMs;
        sim[count] = simMs;
        render[count] = renderMs;
        draws[count] = drawCalls;
        count++;
    }

    /// <summary>The frame just added: its longest gap between event polls, and its unpolled time beyond 1 ms slices and beyond 3 ms, in ms.</summary>
    internal void AddPolls(double longestMs, double unpolledMs, double beyond3Ms)
    {
        if (count == 0 || count > Capacity) return;
        longestGap[count - 1] = longestMs;
        unpolled[count - 1] = unpolledMs;
        exposed3ms[count - 1] = beyond3Ms;
    }

    public string Format()
    {
        int n = recorded;
        if (n == 0) return $"frames: {count}, none after the {warmupFrames}-frame warm-up";
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv, $"frames measured {n} (after {warmupFrames}): frame ms median {Median(frame)}, p99 {Quantile(frame, 0.99)}; ")
            + string.Create(inv, $"sim ms median {Median(sim)}; render ms median {Median(render)}; draw calls median {MedianInt(draws)}, max {MaxInt(draws)}\n")
            + string.Create(inv, $"event polls: longest gap per frame median {Median(longestGap)} ms, p99 {Quantile(longestGap, 0.99)} ms; unpolled beyond 1 ms slices median {Median(unpolled)} ms per frame; ")
            + string.Create(inv, $"a 3 ms click falls between two polls {Share(exposed3ms):0.0} % of the time\n")
            + stages.Report();
    }

    private string Median(double[] values) => Quantile(values, 0.5);

    /// <summary>The measured frames' summed <paramref name="values"/> as a share of their summed frame times.</summary>
    private double Share(double[] values)
    {
        double part = 0, whole = 0;
        for (int i = warmupFrames; i < count; i++)
        {
            part += values[i];
            whole += frame[i];
        }
        return whole > 0 ? 100 * part / whole : 0;
    }

    private string Quantile(double[] values, double q)
    {
        var sorted = values.AsSpan(warmupFrames, recorded).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))].ToString("0.00", CultureInfo.InvariantCulture);
    }

    private int MedianInt(int[] values)
    {
        var sorted = values.AsSpan(warmupFrames, recorded).ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private int MaxInt(int[] values)
    {
        int max = 0;
        foreach (int v in values.AsSpan(warmupFrames, recorded)) max = Math.Max(max, v);
        return max;
    }
}
