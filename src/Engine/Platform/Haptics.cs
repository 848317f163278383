using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Short vibration taps. The desktop has no motor, so a tap is only counted, which shows that
/// the feedback fired. State belongs to the current runtime, so every run (and every test)
/// starts at zero with taps on.
/// </summary>
public static class Haptics
{
    /// <summary>Off (the player's choice) ignores taps: they are neither played nor counted.</summary>
    public static bool enabled
    {
        get => State.current.enabled;
        set => State.current.enabled = value;
    }

    /// <summary>Medium taps played since the run began or the last <see cref="Reset"/>.</summary>
    public static int mediumCount => State.current.medium;

    /// <summary>Heavy taps played since the run began or the last <see cref="Reset"/>.</summary>
    public static int heavyCount => State.current.heavy;

    /// <summary>A medium tap.</summary>
    public static void Medium()
    {
        var state = State.current;
        if (state.enabled) state.medium++;
    }

    /// <summary>A heavy tap, for the bigger moments.</summary>
    public static void Heavy()
    {
        var state = State.current;
        if (state.enabled) state.heavy++;
    }

    /// <summary>Zeroes both counts; the enabled setting stays.</summary>
    public static void Reset()
    {
        var state = State.current;
        state.medium = 0;
        state.heavy = 0;
    }

    private sealed class State : IFrameModule
    {
        public bool enabled = true;
        public int medium;
        public int heavy;

        public static State current => GameWorld.Current.GetOrAddModule(static _ => new State());
    }
}
