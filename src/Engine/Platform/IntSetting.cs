using System;
using System.Globalization;

namespace Engine.Platform;

/// <summary>
/// An int key of the settings store with a default and an inclusive valid range. A switch is
/// 0 (off) or 1 (on); a choice is the index of one of its items; a count of progress clamps.
/// </summary>
public sealed class IntSetting : StoredSetting
{
    public IntSetting(string key, int defaultValue, int min, int max, bool clampsOnRead = false)
        : base(key, clampsOnRead)
    {
        if (!(min <= defaultValue && defaultValue <= max)) throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, "the default lies in the range");
        this.defaultValue = defaultValue;
        this.min = min;
        this.max = max;
    }

    /// <summary>A switch stored as 0 or 1.</summary>
    public static IntSetting Switch(string key, bool defaultValue) => new(key, defaultValue ? 1 : 0, 0, 1);

    /// <summary>A number of the player's progress: out of range it reads as the nearest end.</summary>
    public static IntSetting Progress(string key, int defaultValue, int min, int max) => new(key, defaultValue, min, max, clampsOnRead: true);

    public int defaultValue { get; }

    public int min { get; }

    public int max { get; }

    public int Read() => openStore is { } store ? Read(store) : defaultValue;

    public int Read(SettingsStore store)
    {
        // A wrong type gives back whichever fallback is asked for; a stored int gives itself both times.
        int value = store.GetInt(key, int.MinValue);
        if (value >= min && value <= max) return value;
        if (value == int.MinValue && store.GetInt(key, int.MaxValue) == int.MaxValue)
        {
            if (store.HasKey(key)) Reject(store, "is not an int", Show(defaultValue));
            return defaultValue;
        }
        string problem = $"is {Show(value)}, outside {Show(min)} to {Show(max)}";
        if (!clampsOnRead)
        {
            Reject(store, problem, Show(defaultValue));
            return defaultValue;
        }
        int nearest = Math.Clamp(value, min, max);
        Report(problem, Show(nearest));
        store.SetInt(key, nearest);
        return nearest;
    }

    public bool ReadSwitch() => Read() != 0;

    public bool ReadSwitch(SettingsStore store) => Read(store) != 0;

    /// <summary>Stores <paramref name="value"/> clamped into the range. Nothing happens before startup opened a store.</summary>
    public void Write(int value)
    {
        if (openStore is { } store) Write(store, value);
    }

    public void Write(SettingsStore store, int value) => store.SetInt(key, Math.Clamp(value, min, max));

    public void Write(bool on) => Write(on ? 1 : 0);

    /// <summary><paramref name="a"/> + <paramref name="b"/> held inside the range: a sum that would pass an end stops there instead of wrapping.</summary>
    public int Sum(int a, int b) => (int)Math.Clamp((long)a + b, min, max);

    /// <summary>Adds <paramref name="delta"/> to the stored value, stopping at the ends of the range; gives the new value.</summary>
    public int Add(int delta) => openStore is { } store ? Add(store, delta) : Sum(defaultValue, delta);

    public int Add(SettingsStore store, int delta)
    {
        int sum = Sum(Read(store), delta);
        store.SetInt(key, sum);
        return sum;
    }

    public override void Check(SettingsStore store) => Read(store);

    protected override void WriteDefault(SettingsStore store) => store.SetInt(key, defaultValue);

    private static string Show(int v) => v.ToString(CultureInfo.InvariantCulture);
}
