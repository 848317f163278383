using System;
using System.Globalization;
using Engine.Platform;

namespace SettingsProbe;

/// <summary>
/// One complete, recognisable state of the store for the kill runs: generation g gives every key
/// a value derived from g (strings of a length that changes with g, so the file grows and shrinks).
/// A file holding a mix of two generations, or a partial one, is caught by <see cref="Check"/>.
/// </summary>
public static class Generation
{
    public const string CounterKey = "generation";
    public const int KeysPerKind = 48;

    /// <summary>Puts generation <paramref name="g"/> into every key.</summary>
    public static void Write(SettingsStore store, int g)
    {
        for (int k = 0; k < KeysPerKind; k++)
        {
            store.SetInt(IntKey(k), IntValue(g, k));
            store.SetFloat(FloatKey(k), FloatValue(g, k));
            store.SetString(StringKey(k), StringValue(g, k));
        }
        store.SetInt(CounterKey, g);
    }

    /// <summary>The generation <paramref name="store"/> holds in full, or why it holds none.</summary>
    public static int Check(SettingsStore store, out string? problem)
    {
        problem = null;
        if (!store.HasKey(CounterKey))
        {
            // Nothing saved yet is the old state only if no key of a generation is there either.
            for (int k = 0; k < KeysPerKind; k++)
            {
                if (store.HasKey(IntKey(k)) || store.HasKey(FloatKey(k)) || store.HasKey(StringKey(k)))
                {
                    problem = $"\"{CounterKey}\" is missing but key {k} is there";
                    return -1;
                }
            }
            return 0;
        }
        int g = store.GetInt(CounterKey, -1);
        for (int k = 0; k < KeysPerKind; k++)
        {
            problem = Mismatch(IntKey(k), store.GetInt(IntKey(k), int.MinValue), IntValue(g, k))
                ?? Mismatch(FloatKey(k), store.GetFloat(FloatKey(k), float.NaN), FloatValue(g, k))
                ?? Mismatch(StringKey(k), store.GetString(StringKey(k), "<missing>"), StringValue(g, k));
            if (problem is not null)
            {
                problem = $"generation {g}: {problem}";
                return g;
            }
        }
        return g;
    }

    static string? Mismatch<T>(string key, T actual, T expected) where T : IEquatable<T> =>
        actual.Equals(expected) ? null : $"{key} holds {actual}, expected {expected}";

    static string IntKey(int k) => "int" + k.ToString(CultureInfo.InvariantCulture);

    static string FloatKey(int k) => "float" + k.ToString(CultureInfo.InvariantCulture);

    static string StringKey(int k) => "text" + k.ToString(CultureInfo.InvariantCulture);

    static int IntValue(int g, int k) => g * 1000 + k;

    static float FloatValue(int g, int k) => g + k / 64f;

    static string StringValue(int g, int k) =>
        g.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + k % 26), (g * 7 + k) % 90);
}
