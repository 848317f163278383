using System;
using System.Collections.Generic;

namespace Engine.Animation;

/// <summary>
/// Maps a player's running time (seconds from the start, growing past the length) to a time
/// inside the clip, and finds the events passed between two running times.
/// </summary>
internal static class ClipTime
{
    // Float deltas that add up to an event's time must not miss it by a rounding error.
    private const double Tolerance = 1e-5;

    // A frame far longer than a short looping clip would otherwise fire its events thousands of times.
    private const int MaxPassesPerStep = 64;

    public static float Local(WrapMode mode, double time, float length)
    {
        if (!(length > 0f)) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                {
                    double m = time - Math.Floor(time / length) * length;
                    return (float)(m >= length ? 0.0 : m);
                }
            case WrapMode.PingPong:
                {
                    double span = 2.0 * length;
                    double m = time - Math.Floor(time / span) * span;
                    return (float)(m <= length ? m : span - m);
                }
            default:
                return (float)Math.Clamp(time, 0.0, length);
        }
    }

    /// <summary>
    /// Adds to <paramref name="fired"/>, in the order they are passed, the indices of the events met
    /// going from running time <paramref name="from"/> (excluded unless <paramref name="includeFrom"/>)
    /// to <paramref name="to"/> (included). Each event fires once per pass of the clip.
    /// </summary>
    public static void PassedEvents(AnimationClip clip, WrapMode mode, double from, double to, bool includeFrom, List<int> fired)
    {
        var events = clip.events;
        if (events.Count == 0 || (from == to && !includeFrom)) return;
        float length = clip.length;
        bool forward = to >= from;
        if (!(length > 0f))
        {
            // A clip without length is one instant: its events fire when it starts.
            if (includeFrom)
                for (int i = 0; i < events.Count; i++) fired.Add(i);
            return;
        }
        bool single = mode is WrapMode.Once or WrapMode.ClampForever;
        if (single)
        {
            from = Math.Clamp(from, 0.0, length);
            to = Math.Clamp(to, 0.0, length);
        }
        // Shift the start a little outwards when it is included, so an event right at it counts.
        double start = includeFrom ? (forward ? from - 2 * Tolerance : from + 2 * Tolerance) : from;

        long firstPass = single ? 0 : (long)Math.Floor(from / length);
        long lastPass = single ? 0 : (long)Math.Floor((forward ? to + Tolerance : to - Tolerance) / length);
        if (forward && lastPass - firstPass > MaxPassesPerStep) firstPass = lastPass - MaxPassesPerStep;
        if (!forward && firstPass - lastPass > MaxPassesPerStep) firstPass = lastPass + MaxPassesPerStep;
        long step = forward ? 1 : -1;
        for (long pass = firstPass; ; pass += step)
        {
            double passStart = pass * (double)length;
            bool reversed = mode == WrapMode.PingPong && (pass & 1) != 0;
            // In running-time order: ascending within a pass going forward, descending going back.
            bool ascendingIndex = forward != reversed;
            int n = events.Count;
            for (int k = 0; k < n; k++)
            {
                int i = ascendingIndex ? k : n - 1 - k;
                float t = events[i].time;
                if (t > length) continue;
                double u = passStart + (reversed ? length - t : t);
                // Ping-pong turns on an end: that instant belongs to the pass before, not to both.
                if (mode == WrapMode.PingPong && pass != 0 && u == passStart) continue;
                bool inside = forward
                    ? u - Tolerance > start && u - Tolerance <= to
                    : u + Tolerance < start && u + Tolerance >= to;
                if (inside) fired.Add(i);
            }
            if (pass == lastPass) break;
        }
    }
}
