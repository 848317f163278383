using System;
using System.Collections.Generic;

namespace Engine.Platform;

/// <summary>
/// The engine's one log. Problems the player can live with (a save that failed, a corrupt file)
/// are reported here instead of being thrown, so play goes on.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static readonly HashSet<string> seenKeys = new(StringComparer.Ordinal);

    /// <summary>Where lines go. Tests swap it to capture lines; null drops them.</summary>
    public static Action<string>? sink { get; set; } = Console.Error.WriteLine;

    public static void Info(string message) => Write(message);

    public static void Warning(string message) => Write("warning: " + message);

    public static void Error(string message) => Write("error: " + message);

    /// <summary>
    /// Writes the warning only the first time <paramref name="key"/> is seen in this process,
    /// for conditions that would otherwise repeat every frame or every save.
    /// </summary>
    public static void Once(string key, string message)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool first;
        lock (gate)
        {
            first = seenKeys.Add(key);
        }
        if (first)
        {
            Warning(message);
        }
    }

    /// <summary>Forgets which keys were reported, so each test starts clean.</summary>
    public static void ResetOnce()
    {
        lock (gate)
        {
            seenKeys.Clear();
        }
    }

    static void Write(string line)
    {
        // Read once: another thread may swap the sink meanwhile.
        Action<string>? target = sink;
        target?.Invoke(line);
    }
}
