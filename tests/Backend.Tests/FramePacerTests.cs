using System;
using System.Collections.Generic;
using Engine.Raylib;
using Xunit;

namespace Backend.Tests;

/// <summary>The host's frame pacing against a scripted clock: slots kept, events polled all along the wait.</summary>
public sealed class FramePacerTests
{
    private const double Period = 1.0 / 60.0;

    /// <summary>A clock that moves only when the pacer sleeps or yields, with a sleep as long as the system's timer makes it.</summary>
    private sealed class ScriptedWait : IFrameWait
    {
        private readonly double sleep;
        public readonly List<double> polls = new();

        public ScriptedWait(double sleep) => this.sleep = sleep;

        public double now { get; set; }

        public void Sleep() => now += sleep;

        public void Yield() => now += 0.00002;

        public void Poll() => polls.Add(now);

        public double LongestGap(double from)
        {
            double longest = 0, last = from;
            foreach (double p in polls)
            {
                if (p < from) continue;
                longest = Math.Max(longest, p - last);
                last = p;
            }
            return longest;
        }
    }

    [Theory]
    [InlineData(0.00106)] // a 1 ms sleep on Linux and macOS
    [InlineData(0.0156)] // on Windows with the coarse default timer
    public void Frames_end_on_their_slot_and_the_wait_is_polled_every_millisecond(double sleep)
    {
        var wait = new ScriptedWait(sleep);
        var pacer = new FramePacer(wait);
        pacer.Wait(Period);
        double slot = wait.now;
        // A coarse sleep is learnt the first time it overshoots; from then on slots are kept.
        for (int frame = 0; frame < 3; frame++)
        {
            wait.now += 0.004;
            pacer.Wait(Period);
            slot += Period;
        }
        for (int frame = 0; frame < 20; frame++)
        {
            wait.now += 0.004; // the frame's own work
            double start = wait.now;
            pacer.Wait(Period);
            slot += Period;
            double lateBy = wait.now - slot;
            Assert.InRange(lateBy, 0, 0.0003);
            // No gap longer than a slice, or than one short sleep where sleeps are short.
            double slice = Math.Max(FramePacer.PollInterval, sleep < 0.002 ? sleep : 0);
            Assert.InRange(wait.LongestGap(start), 0, slice + 1e-9);
        }
    }

    [Fact]
    public void A_frame_later_than_a_whole_slot_starts_the_schedule_afresh_instead_of_rushing()
    {
        var wait = new ScriptedWait(0.00106);
        var pacer = new FramePacer(wait);
        pacer.Wait(Period);
        wait.now += 0.1; // a stall of six slots
        double stalled = wait.now;
        pacer.Wait(Period);
        Assert.Equal(stalled, wait.now);

        wait.now += 0.002;
        pacer.Wait(Period);
        Assert.InRange(wait.now - stalled, Period, Period + 0.0003);
    }
}
