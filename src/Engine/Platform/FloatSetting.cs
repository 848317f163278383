using System;
using System.Globalization;

namespace Engine.Platform;

/// <summary>A float key of the settings store with a default and an inclusive valid range.</summary>
public sealed class FloatSetting : StoredSetting
{
    public FloatSetting(string key, float defaultValue, float min, float max)
        : base(key)
    {
        if (!(min <= defaultValue && defaultValue <= max)) throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, "the default lies in the range");
        this.defaultValue = defaultValue;
        this.min = min;
        this.max = max;
    }

    public float defaultValue { get; }

    public float min { get; }

    public float max { get; }

    public float Read() => openStore is { } store ? Read(store) : defaultValue;

    public float Read(SettingsStore store)
    {
        // NaN as the fallback: it is what a wrong type gives, and a stored NaN is as unusable.
        float value = store.GetFloat(key, float.NaN);
        if (value >= min && value <= max) return value;
        if (!float.IsNaN(value)) Reject(store, $"is {Show(value)}, outside {Show(min)} to {Show(max)}", Show(defaultValue));
        else if (!store.HasKey(key)) return defaultValue;
        else if (float.IsNaN(store.GetFloat(key, 0f))) Reject(store, "is not a number", Show(defaultValue));
        else Reject(store, "is not a float", Show(defaultValue));
        return defaultValue;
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
