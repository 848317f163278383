using System;
using System.Globalization;
using System.Text;

namespace Engine.Core;

/// <summary>
/// The latest frames' <see cref="FrameTimings"/>, oldest dropped first, with medians and
/// percentiles per stage. Storage is reserved up front: adding a frame allocates nothing.
/// </summary>
public sealed class FrameTimingWindow
{
    private readonly FrameTimings[] frames;
    private readonly double[] scratch;
    private int next;
    private int skipped;

    /// <param name="capacity">The most frames kept.</param>
    /// <param name="warmupFrames">Frames left out at the start (loading, first-time work), which a measurement would not quote.</param>
    public FrameTimingWindow(int capacity, int warmupFrames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(warmupFrames);
        frames = new FrameTimings[capacity];
        scratch = new double[capacity];
        this.warmupFrames = warmupFrames;
    }

    public int warmupFrames { get; }

    /// <summary>Frames held, at most the capacity.</summary>
    public int count { get; private set; }

    /// <summary>Frames added since the start, the warm-up and the dropped ones included.</summary>
    public long added { get; private set; }

    public void Add(in FrameTimings timings)
    {
        added++;
        if (skipped < warmupFrames)
        {
            skipped++;
            return;
        }
        frames[next] = timings;
        next = next + 1 == frames.Length ? 0 : next + 1;
        if (count < frames.Length) count++;
    }

    public void Clear()
    {
        next = count = skipped = 0;
        added = 0;
    }

    /// <summary>The <paramref name="q"/> quantile (0.5 the median, 0.99 the 99th percentile) of the milliseconds in <paramref name="stage"/>; 0 when empty.</summary>
    public double Quantile(FrameStage stage, double q) => Quantile((int)stage, q);

    /// <summary>The <paramref name="q"/> quantile of whole ticks, every stage together.</summary>
    public double QuantileOfTotal(double q) => Quantile(FrameTimings.StageCount, q);

    public double Median(FrameStage stage) => Quantile((int)stage, 0.5);

    private double Quantile(int stage, double q)
    {
        if (count == 0) return 0;
        for (int i = 0; i < count; i++)
            scratch[i] = stage == FrameTimings.StageCount ? frames[i].totalMilliseconds : frames[i][(FrameStage)stage];
        var values = scratch.AsSpan(0, count);
        values.Sort();
        return values[Math.Min(count - 1, (int)(count * Math.Clamp(q, 0, 1)))];
    }

    /// <summary>A table of each stage's median and 99th percentile in milliseconds, then the whole tick's.</summary>
    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(inv, $"stages over {count} frames (after {warmupFrames}), ms: median, p99\n");
        for (int i = 0; i < FrameTimings.StageCount; i++)
        {
            var stage = (FrameStage)i;
            text.Append(inv, $"  {Label(stage),-12} {Median(stage),8:0.000} {Quantile(stage, 0.99),8:0.000}\n");
        }
        text.Append(inv, $"  {"tick",-12} {QuantileOfTotal(0.5),8:0.000} {QuantileOfTotal(0.99),8:0.000}");
        return text.ToString();
    }

    /// <summary>The stage's short name in reports and the overlay.</summary>
    public static string Label(FrameStage stage) => stage switch
    {
        FrameStage.Input => "input",
        FrameStage.UIEvents => "ui events",
        FrameStage.Scenes => "scenes",
        FrameStage.Starts => "starts",
        FrameStage.FixedUpdate => "fixed",
        FrameStage.Physics => "physics",
        FrameStage.Update => "update",
        FrameStage.Sequences => "sequences",
        FrameStage.Tweens => "tweens",
        FrameStage.LateUpdate => "late",
        FrameStage.Render => "render",
        FrameStage.RenderUI => "render ui",
        FrameStage.EndOfFrame => "end of frame",
        FrameStage.Destroys => "destroys",
        _ => stage.ToString(),
    };
}
