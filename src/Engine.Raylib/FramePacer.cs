using System;

namespace Engine.Raylib;

/// <summary>
/// Keeps frames to a rate while polling the window's events all along the wait, in slices of at
/// most <see cref="PollInterval"/>: a press and release that both land inside one long sleep would
/// leave no trace. It sleeps while a sleep surely ends in time (it learns how long a 1 ms sleep
/// really takes here: about that on Linux and macOS, up to 16 ms on Windows with a coarse timer),
/// then yields until the slot. A frame that ends late starts the schedule afresh rather than
/// rushing the next ones to catch up.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Longest time between two polls while waiting, in seconds.</summary>
    public const double PollInterval = 0.001;

    /// <summary>Time left below which the pacer no longer sleeps at all, in seconds.</summary>
    private const double SleepFloor = 0.002;

    private readonly IFrameWait wait;
    private double deadline = double.NaN;

    public FramePacer(IFrameWait wait) => this.wait = wait;

    /// <summary>The longest a 1 ms sleep has lately been seen to take, in seconds.</summary>
    public double sleepCost { get; private set; } = 0.0015;

    /// <summary>Waits until the end of this frame's slot of <paramref name="period"/> seconds, polling as it goes.</summary>
    public void Wait(double period)
    {
        double now = wait.now;
        double slotEnd = double.IsNaN(deadline) ? now : deadline;
        if (now >= slotEnd)
        {
            // On time or a little late: the next slot follows this one. Later than a whole slot: start afresh.
            deadline = now - slotEnd > period ? now + period : slotEnd + period;
            return;
        }
        double lastPoll = now;
        while (now < slotEnd)
        {
            double left = slotEnd - now;
            if (left > SleepFloor && left > sleepCost + PollInterval * 0.5)
            {
                wait.Sleep();
                double after = wait.now;
                Learn(after - now);
                now = after;
            }
            else
            {
                wait.Yield();
                now = wait.now;
                // Yielding comes back at once: poll a few times a millisecond, not in a tight loop.
                if (now - lastPoll < PollInterval * 0.25) continue;
            }
            wait.Poll();
            now = wait.now;
            lastPoll = now;
        }
        deadline = slotEnd + period;
    }

    /// <summary>Forgets the schedule: the next frame's slot starts when it ends (after a pause, a resize or a change of rate).</summary>
    public void Reset() => deadline = double.NaN;

    private void Learn(double slept)
    {
        // Rises at once, falls slowly: a single short sleep must not make the pacer oversleep a slot.
        sleepCost = slept > sleepCost ? slept : sleepCost * 0.98 + slept * 0.02;
    }
}
