using System;

namespace Engine.Core;

/// <summary>The clock of the running game, in seconds.</summary>
public static class Time
{
    private static Clock clock => GameWorld.Current.clock;

    /// <summary>Scaled seconds of the current frame; inside a fixed step, the fixed step.</summary>
    public static float deltaTime => clock.inFixedStep ? clock.fixedDeltaTime : clock.deltaTime;

    /// <summary>Real seconds of the current frame, capped at <see cref="maximumDeltaTime"/>.</summary>
    public static float unscaledDeltaTime => clock.unscaledDeltaTime;

    /// <summary>Scaled seconds since start; inside a fixed step, the time of that step.</summary>
    public static float time => (float)(clock.inFixedStep ? clock.fixedTime : clock.time);

    /// <summary>Real seconds since start, advancing by the capped frame deltas.</summary>
    public static float unscaledTime => (float)clock.unscaledTime;

    public static float fixedTime => (float)clock.fixedTime;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int frameCount => clock.frameCount;

    /// <summary>Multiplies the frame delta into scaled time; 0 pauses scaled time and the fixed steps.</summary>
    public static float timeScale
    {
        get => clock.timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is a finite value of 0 or more");
            clock.timeScale = value;
        }
    }

    /// <summary>Length of a fixed step, 0.02 s.</summary>
    public static float fixedDeltaTime
    {
        get => clock.fixedDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step is positive");
            clock.fixedDeltaTime = value;
        }
    }

    /// <summary>The longest real delta a frame takes, 1/3 s; longer frames (a stall, a debugger) are cut to it.</summary>
    public static float maximumDeltaTime => clock.maximumDeltaTime;

    /// <summary>True while fixed updates and the physics step run.</summary>
    public static bool inFixedTimeStep => clock.inFixedStep;
}
