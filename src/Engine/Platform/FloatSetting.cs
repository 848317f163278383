using System;
using System.Globalization;

namespace Engine.Platform;

/// <summary>A float key of the settings store with a default and an inclusive valid range.</summary>
public sealed class FloatSetting : StoredSetting
{
    public FloatSetting(string key, float defaultValue, float min, float max, bool clampsOnRead = false)
        : base(key, clampsOnRead)
    {
        if (!(min <= defaultValue && defaultValue <= max)) throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, "the default lies in the range");
        this.defaultValue = defaultValue;
        this.min = min;
        this.max = max;
    }

    /// <summary>
    /// A number of the player's progress: out of range it reads as the nearest end. Not a number
    /// or infinite, it reads as the default: such a value says the file is damaged, not by how much.
    /// </summary>
    public static FloatSetting Progress(string key, float defaultValue, float min, float max) => new(key, defaultValue, min, max, clampsOnRead: true);

    public float defaultValue { get; }

    public float min { get; }

    public float max { get; }

    public float Read() => openStore is { } store ? Read(store) : defaultValue;

    public float Read(SettingsStore store)
    {
        // NaN as the fallback: it is what a wrong type gives, and a stored NaN is as unusable.
        float value = store.GetFloat(key, float.NaN);
        if (value >= min && value <= max) return value;
        if (float.IsNaN(value))
        {
            if (!store.HasKey(key)) return defaultValue;
            Reject(store, float.IsNaN(store.GetFloat(key, 0f)) ? "is not a number" : "is not a float", Show(defaultValue));
            return defaultValue;
        }
        string problem = $"is {Show(value)}, outside {Show(min)} to {Show(max)}";
        if (!clampsOnRead || float.IsInfinity(value))
        {
            Reject(store, problem, Show(defaultValue));
            return defaultValue;
        }
        float nearest = Math.Clamp(value, min, max);
        Report(problem, Show(nearest));
        store.SetFloat(key, nearest);
        return nearest;
    }

    /// <summary>Stores <paramref name="value"/> clamped into the range; NaN stores the default. Nothing happens before startup opened a store.</summary>
    public void Write(float value)
    {
        if (openStore is { } store) Write(store, value);
    }

    public void Write(SettingsStore store, float value) =>
        store.SetFloat(key, float.IsNaN(value) ? defaultValue : Math.Clamp(value, min, max));

    public override void Check(SettingsStore store) => Read(store);

    protected override void WriteDefault(SettingsStore store) => store.SetFloat(key, defaultValue);

    private static string Show(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
