using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>One frame's time in each <see cref="FrameStage"/>, as Stopwatch ticks. A value: copying it allocates nothing.</summary>
public readonly struct FrameTimings
{
    /// <summary>How many stages a frame has.</summary>
    public const int StageCount = (int)FrameStage.Destroys + 1;

    private readonly Ticks ticks;

    internal FrameTimings(in Ticks ticks) => this.ticks = ticks;

    /// <summary>Milliseconds spent in <paramref name="stage"/>.</summary>
    public double this[FrameStage stage] => ToMilliseconds(ticks[(int)stage]);

    /// <summary>Milliseconds of the whole tick, every stage together.</summary>
    public double totalMilliseconds
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < StageCount; i++) sum += ticks[i];
            return ToMilliseconds(sum);
        }
    }

    internal static double ToMilliseconds(long stopwatchTicks) => stopwatchTicks * 1000.0 / Stopwatch.Frequency;

    [InlineArray(StageCount)]
    internal struct Ticks
    {
        private long first;
    }
}
