using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace Engine.Core;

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

    // The log file beside the sink (LogFile opens it); flushed each line so that a crash keeps the last ones.
    static TextWriter? file;

    /// <summary>Sends every line to <paramref name="writer"/> as well as the sink, with the time; null stops it. Returns the previous one.</summary>
    public static TextWriter? SetFile(TextWriter? writer)
    {
        lock (gate)
        {
            var previous = file;
            file = writer;
            return previous;
        }
    }

    public static void Info(string message) => Write(message);

    public static void Warning(string message) => Write("warning: " + message);

    public static void Error(string message) => Write("error: " + message);

    /// <summary>
    /// Writes the warning only the first time <paramref name="key"/> is seen in this game (the current
    /// runtime; without one, the process), for conditions that would otherwise repeat every frame or
    /// every save.
    /// </summary>
    public static void Once(string key, string message)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool first;
        lock (gate)
        {
            first = KeysHere().Add(key);
        }
        if (first)
        {
            Warning(message);
        }
    }

    /// <summary>Forgets which keys were reported (in the current runtime, and outside every runtime), so each test starts clean.</summary>
    public static void ResetOnce()
    {
        lock (gate)
        {
            seenKeys.Clear();
            KeysHere().Clear();
        }
    }

    private static HashSet<string> KeysHere() => GameWorld.HasCurrent ? GameWorld.Current.logOnceKeys : seenKeys;

    static void Write(string line)
    {
        // Read once: another thread may swap the sink meanwhile.
        Action<string>? target = sink;
        target?.Invoke(line);
        if (file == null) return;
        lock (gate)
        {
            if (file == null) return;
            try
            {
                file.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk must not stop the game; the lines still reach the sink.
                file = null;
                target?.Invoke($"warning: the log file stopped: {e.Message}");
            }
        }
    }
}
