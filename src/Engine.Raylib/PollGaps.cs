using System;

namespace Engine.Raylib;

/// <summary>
/// The time between polls of the window's events, per frame: a click whose press and release both
/// fall between two polls leaves no trace, so these gaps are where quick clicks are lost.
/// </summary>
internal sealed class PollGaps
{
    private double last = double.NaN;

    /// <summary>The longest gap that ended in this frame, in seconds.</summary>
    public double longest { get; private set; }

    /// <summary>This frame's gaps beyond the pacer's 1 ms slices, summed, in seconds.</summary>
    public double beyondSlice { get; private set; }

    /// <summary>This frame's gaps beyond 3 ms, summed: the time in which a 3 ms click could start and be lost.</summary>
    public double beyond3ms { get; private set; }

    /// <summary>A poll happened at <paramref name="now"/> seconds.</summary>
    public void Mark(double now)
    {
        if (!double.IsNaN(last))
        {
            double gap = now - last;
            longest = Math.Max(longest, gap);
            beyondSlice += Math.Max(0, gap - FramePacer.PollInterval);
            beyond3ms += Math.Max(0, gap - 0.003);
        }
        last = now;
    }

    public void NextFrame() => longest = beyondSlice = beyond3ms = 0;
}
