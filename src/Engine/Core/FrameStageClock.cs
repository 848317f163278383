using System;
using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Splits each frame of a runtime among its stages: time goes to the open stage until the next
/// <see cref="Enter"/>. Two timestamps a stage and no allocation, so it stays on in every run.
/// </summary>
public sealed class FrameStageClock
{
    /// <summary>Frames the rolling <see cref="window"/> holds: a few seconds at 60 frames a second.</summary>
    public const int WindowFrames = 240;

    private FrameTimings.Ticks ticks;
    private FrameStage open;
    private long since;
    private bool running;

    /// <summary>Off, frames are not timed and <see cref="last"/> keeps the last timed one (to measure what the timing costs).</summary>
    public bool enabled { get; set; } = true;

    /// <summary>The last whole frame.</summary>
    public FrameTimings last { get; private set; }

    /// <summary>The last <see cref="WindowFrames"/> frames, for medians and percentiles.</summary>
    public FrameTimingWindow window { get; } = new(WindowFrames);

    /// <summary>Raised after each timed frame with its timings, for a recorder that keeps more than the window.</summary>
    public event Action<FrameTimings>? frameTimed;

    /// <summary>Closes the open stage and opens <paramref name="stage"/>; outside a frame (a paused host drawing) it does nothing.</summary>
    public void Enter(FrameStage stage)
    {
        if (!running) return;
        long now = Stopwatch.GetTimestamp();
        ticks[(int)open] += now - since;
        since = now;
        open = stage;
    }

    internal void BeginFrame()
    {
        running = enabled;
        if (!running) return;
        ((Span<long>)ticks).Clear();
        open = FrameStage.Input;
        since = Stopwatch.GetTimestamp();
    }

    internal void EndFrame()
    {
        if (!running) return;
        Enter(FrameStage.Destroys);
        running = false;
        last = new FrameTimings(ticks);
        window.Add(last);
        frameTimed?.Invoke(last);
    }
}
