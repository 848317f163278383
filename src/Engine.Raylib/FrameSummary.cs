using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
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
    private readonly RenderWork[] work = new RenderWork[Capacity];
    private readonly int[] collections = new int[Capacity];
    private readonly double[] sinceScene = new double[Capacity];
    private readonly FrameStage[] busiestStage = new FrameStage[Capacity];
    private readonly double[] busiestStageMs = new double[Capacity];
    private int count;
    private int scenesSeen = -1;
    private double sceneClock;

    /// <summary>How long after a scene is swapped in its frames still count as its start (loading, first draws).</summary>
    public const double SceneStartMs = 1000;

    /// <summary>A frame that takes this many times the median is a spike.</summary>
    public const double SpikeFactor = 1.5;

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

    /// <summary>
    /// The frame just added: the renderer's rebuilds and uploads, the collections the frame saw,
    /// the scenes swapped in so far (a new one restarts the scene clock) and the frame's stages.
    /// </summary>
    internal void AddWork(in RenderWork rendered, int collectionsInFrame, int scenesSwappedIn, in FrameTimings? stagesOfFrame)
    {
        if (count == 0 || count > Capacity) return;
        int i = count - 1;
        // The frame that swaps a scene in is that scene's first.
        if (scenesSwappedIn != scenesSeen)
        {
            scenesSeen = scenesSwappedIn;
            sceneClock = 0;
        }
        sceneClock += frame[i];
        sinceScene[i] = sceneClock - frame[i];
        work[i] = rendered;
        collections[i] = collectionsInFrame;
        busiestStageMs[i] = 0;
        if (stagesOfFrame is not { } t) return;
        for (int s = 0; s < FrameTimings.StageCount; s++)
        {
            var stage = (FrameStage)s;
            if (stage is FrameStage.Render or FrameStage.RenderUI || t[stage] <= busiestStageMs[i]) continue;
            busiestStageMs[i] = t[stage];
            busiestStage[i] = stage;
        }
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
            + stages.Report() + FormatSpikes();
    }

    /// <summary>
    /// The frames outside each scene's first second: their median and p99, and what the frames over
    /// <see cref="SpikeFactor"/> times the median held, the worst of them one by one.
    /// </summary>
    private string FormatSpikes()
    {
        var inv = CultureInfo.InvariantCulture;
        var steady = new List<int>();
        for (int i = warmupFrames; i < count; i++)
            if (sinceScene[i] >= SceneStartMs) steady.Add(i);
        if (steady.Count == 0) return $"\nno frames outside each scene's first {SceneStartMs:0} ms";
        double median = Quantile(steady, frame, 0.5), p99 = Quantile(steady, frame, 0.99);
        double renderMedian = Quantile(steady, render, 0.5), simMedian = Quantile(steady, sim, 0.5);
        double restMedian = QuantileOf(steady, i => frame[i] - sim[i] - render[i], 0.5);
        var spikes = steady.FindAll(i => frame[i] > SpikeFactor * median);
        int inRender = 0, inSim = 0, inRest = 0, merged = 0, shadowed = 0, uploaded = 0, grown = 0, collected = 0, none = 0;
        foreach (int i in spikes)
        {
            if (render[i] > SpikeFactor * renderMedian) inRender++;
            if (sim[i] > SpikeFactor * simMedian + 1) inSim++;
            if (frame[i] - sim[i] - render[i] > SpikeFactor * restMedian + 1) inRest++;
            var w = work[i];
            if (w.batchMerges > 0) merged++;
            if (w.shadowRedraws > 0) shadowed++;
            if (w.uploads > 0) uploaded++;
            if (w.bufferGrowths > 0) grown++;
            if (collections[i] > 0) collected++;
            if (!w.any && collections[i] == 0) none++;
        }
        var text = new StringBuilder();
        text.Append(inv, $"\noutside each scene's first second: {steady.Count} frames, frame ms median {median:0.00}, p99 {p99:0.00} ({p99 / median:0.00} x the median); ");
        text.Append(inv, $"sim ms median {simMedian:0.00}, render ms median {renderMedian:0.00}, the rest of the frame ms median {restMedian:0.00}");
        text.Append(inv, $"\nframes over {SpikeFactor} x the median: {spikes.Count}; the render stage over {SpikeFactor} x its median in {inRender}, the simulation in {inSim}, the rest of the frame in {inRest}; ");
        text.Append(inv, $"with batch merges {merged}, a shadow map redraw {shadowed}, uploads {uploaded}, a merge buffer grown {grown}, a collection {collected}, none of these {none}");
        text.Append(inv, $"\nlit vertices drawn median {QuantileOf(steady, i => work[i].verticesDrawn, 0.5):0} (in the spikes {(spikes.Count > 0 ? QuantileOf(spikes, i => work[i].verticesDrawn, 0.5) : 0):0}), ");
        text.Append(inv, $"particles median {QuantileOf(steady, i => work[i].particlesDrawn, 0.5):0} (in the spikes {(spikes.Count > 0 ? QuantileOf(spikes, i => work[i].particlesDrawn, 0.5) : 0):0})");
        double rebuilt = 0, rebuiltInSpikes = 0, worst = 0;
        foreach (int i in steady) { rebuilt += work[i].rebuildMs; worst = Math.Max(worst, work[i].rebuildMs); }
        foreach (int i in spikes) rebuiltInSpikes += work[i].rebuildMs;
        int waitingFrames = 0, mostWaiting = 0;
        foreach (int i in steady)
        {
            if (work[i].batchesWaiting > 0) waitingFrames++;
            mostWaiting = Math.Max(mostWaiting, work[i].batchesWaiting);
        }
        text.Append(inv, $"\nbatch merges and uploads: {rebuilt:0.0} ms in all, {rebuiltInSpikes:0.0} ms of it in the spikes, the most in one frame {worst:0.00} ms; ");
        text.Append(inv, $"frames with batches waiting for a later merge {waitingFrames}, the most at once {mostWaiting}");
        // What each kind of work costs the frames that hold it, against the median frame.
        text.Append("\nframes holding each kind of work, and their frame ms median and max:");
        AppendHolding(text, steady, "batch merges", i => work[i].batchMerges > 0, median);
        AppendHolding(text, steady, "a shadow map redraw", i => work[i].shadowRedraws > 0, median);
        AppendHolding(text, steady, "uploads", i => work[i].uploads > 0, median);
        AppendHolding(text, steady, "a merge buffer grown", i => work[i].bufferGrowths > 0, median);
        AppendHolding(text, steady, "a collection", i => collections[i] > 0, median);
        AppendHolding(text, steady, "none of these", i => !work[i].any && collections[i] == 0, median);
        spikes.Sort((a, b) => frame[b].CompareTo(frame[a]));
        if (spikes.Count > 0) text.Append("\nworst frames, ms: frame (sim, render, rest) and the work they held");
        for (int k = 0; k < Math.Min(8, spikes.Count); k++)
        {
            int i = spikes[k];
            var w = work[i];
            text.Append(inv, $"\n  #{i} {frame[i]:0.00} ({sim[i]:0.00}, {render[i]:0.00}, {frame[i] - sim[i] - render[i]:0.00})");
            if (busiestStageMs[i] > 0) text.Append(inv, $" busiest other stage {FrameTimingWindow.Label(busiestStage[i]).Trim()} {busiestStageMs[i]:0.00}");
            if (w.rebuildMs >= 0.05) text.Append(inv, $" rebuilds and uploads {w.rebuildMs:0.00} ms");
            if (w.batchMerges > 0) text.Append(inv, $" merges {w.batchMerges} ({w.mergedVertices} vertices)");
            if (w.shadowRedraws > 0) text.Append(" shadow map");
            if (w.uploads > 0) text.Append(inv, $" uploads {w.uploads} ({w.uploadedVertices} vertices)");
            if (w.bufferGrowths > 0) text.Append(inv, $" buffers grown {w.bufferGrowths}");
            if (collections[i] > 0) text.Append(inv, $" collections {collections[i]}");
            text.Append(inv, $" draws {draws[i]}, {w.verticesDrawn} vertices, {w.particlesDrawn} particles");
        }
        return text.ToString();
    }

    private void AppendHolding(StringBuilder text, List<int> frames, string what, Predicate<int> holds, double median)
    {
        var holding = frames.FindAll(holds);
        if (text[^1] != ':') text.Append(';');
        text.Append(CultureInfo.InvariantCulture, $" {what} {holding.Count}");
        if (holding.Count == 0) return;
        double max = 0;
        foreach (int i in holding) max = Math.Max(max, frame[i]);
        double m = QuantileOf(holding, i => frame[i], 0.5);
        text.Append(CultureInfo.InvariantCulture, $" ({m:0.00}, {max:0.00}: {m / median:0.00} x, {max / median:0.00} x the median)");
    }

    private static double Quantile(List<int> frames, double[] values, double q) => QuantileOf(frames, i => values[i], q);

    private static double QuantileOf(List<int> frames, Func<int, double> value, double q)
    {
        var sorted = new double[frames.Count];
        for (int k = 0; k < sorted.Length; k++) sorted[k] = value(frames[k]);
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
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
