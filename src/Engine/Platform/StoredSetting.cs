using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// One key of the settings store described as data: its name, type, default and valid range.
/// A value that is absent or of another type reads as the default. Out of range, an option
/// reads as its default; a progress value (<see cref="clampsOnRead"/>) as the nearest value in
/// range, so a damaged file costs the player as little as possible. Either way a hand-edited or
/// older file can never put a nonsense value into play.
/// </summary>
public abstract class StoredSetting
{
    protected StoredSetting(string key, bool clampsOnRead)
    {
        this.key = key;
        this.clampsOnRead = clampsOnRead;
    }

    public string key { get; }

    /// <summary>A number out of range reads as the nearest end of the range instead of the default.</summary>
    public bool clampsOnRead { get; }

    /// <summary>The store the game opened, or null before startup (tests, tools): reads then give the default.</summary>
    protected static SettingsStore? openStore => Settings.isOpen ? Settings.store : null;

    /// <summary>Whether the store holds the key at all, of whichever type.</summary>
    public bool IsStored(SettingsStore store) => store.HasKey(key);

    /// <summary>Whether the open store holds the key; false before startup.</summary>
    public bool isStored => openStore is { } store && IsStored(store);

    /// <summary>
    /// Reports an unusable stored value once per key and writes the default over it, so the
    /// next save repairs the file.
    /// </summary>
    protected void Reject(SettingsStore store, string problem, string defaultText)
    {
        Report(problem, "the default " + defaultText);
        WriteDefault(store);
    }

    /// <summary>One warning per key and process: a value is read many times, the player needs telling once.</summary>
    protected void Report(string problem, string replacementText) =>
        Log.Once("stored-setting:" + key, $"the stored {(clampsOnRead ? "value" : "option")} \"{key}\" {problem}; using {replacementText}");

    /// <summary>Reads the stored value and drops it: a bad one is reported and replaced now rather than at first use.</summary>
    public abstract void Check(SettingsStore store);

    protected abstract void WriteDefault(SettingsStore store);
}
