using System;

namespace Engine.Platform;

/// <summary>
/// The game-wide settings store the game code reads and writes, opened once at startup.
/// Static so gameplay code can reach progress from anywhere, the way it reaches time and input.
/// </summary>
public static class Settings
{
    static SettingsStore? current;

    /// <summary>The open store; using settings before startup opened one is a programming error.</summary>
    public static SettingsStore store =>
        current ?? throw new InvalidOperationException(
            "No settings store is open: call Settings.Open(new SettingsStore(path)) at startup before using Settings.");

    /// <summary>Whether startup opened a store; code that can do without one (the player's options) asks first.</summary>
    public static bool isOpen => current is not null;

    /// <summary>The open store, or null before startup opened one.</summary>
    internal static SettingsStore? openStore => current;

    /// <summary>Installs <paramref name="store"/> as the game-wide one, replacing any earlier one.</summary>
    public static void Open(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        current = store;
        openedOn = Environment.CurrentManagedThreadId;
        if (!exitHooked)
        {
            exitHooked = true;
            // A process that ends without the frame loop's shutdown (a crash, a signal) still lets
            // the writes already handed over finish; nothing new is snapshotted from a frame cut short.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => current?.WaitForWriter();
            AppDomain.CurrentDomain.UnhandledException += (_, _) => current?.WaitForWriter();
        }
    }

    static bool exitHooked;

    // The thread whose game loop saves the store: a runtime ticking on another thread (tests side by side) leaves it alone.
    static int openedOn;

    static bool OnOwnThread => Environment.CurrentManagedThreadId == openedOn;

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => store.SetString(key, value);

    public static bool HasKey(string key) => store.HasKey(key);

    public static void DeleteKey(string key) => store.DeleteKey(key);

    /// <summary>Forgets all progress, for a "reset progress" choice.</summary>
    public static void DeleteAll() => store.DeleteAll();

    public static void Save() => store.Save();

    /// <summary>
    /// Called by the frame loop at the end of each frame so changes reach the disk without
    /// gameplay code saving by hand: hands them to the background writer, never waiting for the
    /// disk. Does nothing before startup opened a store, nor on another thread than the one that opened it.
    /// </summary>
    public static void SaveIfDirty()
    {
        if (OnOwnThread) current?.SaveInBackground();
    }

    /// <summary>Writes what is left and waits for the disk: at exit. Does nothing before startup opened a store, nor on another thread than the one that opened it.</summary>
    public static void SaveAndWait()
    {
        if (OnOwnThread) current?.Save();
    }

    /// <summary>Back to the state before startup, so tests can check the unopened behaviour.</summary>
    internal static void Close() => current = null;
}
