namespace Engine.Platform;

/// <summary>
/// One key of the settings store described as data: its name, type, default and valid range.
/// Reads of a value that is absent, of another type or out of range give the default, so a
/// hand-edited or older file can never put a nonsense value into play.
/// </summary>
public abstract class StoredSetting
{
    protected StoredSetting(string key) => this.key = key;

    public string key { get; }

    /// <summary>The store the game opened, or null before startup (tests, tools): reads then give the default.</summary>
    protected static SettingsStore? openStore => Settings.isOpen ? Settings.store : null;

    /// <summary>
    /// Reports an unusable stored value once per key and writes the default over it, so the
    /// next save repairs the file.
    /// </summary>
    protected void Reject(SettingsStore store, string problem, string defaultText)
    {
        Log.Once("stored-option:" + key, $"the stored option \"{key}\" {problem}; using the default {defaultText}");
        WriteDefault(store);
    }

    /// <summary>Reads the stored value and drops it: a bad one is reported and replaced now rather than at first use.</summary>
    public abstract void Check(SettingsStore store);

    protected abstract void WriteDefault(SettingsStore store);
}
