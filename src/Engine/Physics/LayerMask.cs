using System;
using System.Globalization;

namespace Engine.Physics;

/// <summary>
/// A set of layers as a bit mask (bit n = layer n), convertible to and from int, with the layer
/// names: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI", and whatever the
/// game sets with <see cref="SetLayerName"/>. Names belong to the running game.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private int _mask;

    public int value
    {
        readonly get => _mask;
        set => _mask = value;
    }

    public static implicit operator int(LayerMask mask) => mask._mask;

    public static implicit operator LayerMask(int mask) => new() { _mask = mask };

    /// <summary>The lowest layer with this name, or -1.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        var names = LayerNames.forReading.names;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], layerName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" when it has none or is not 0 to 31.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? LayerNames.forReading.names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a layer for the running game; null or "" clears the name.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        LayerNames.forWriting.names[layer] = name ?? "";
    }

    public readonly bool Equals(LayerMask other) => _mask == other._mask;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => _mask;

    public override readonly string ToString() => _mask.ToString("X8", CultureInfo.InvariantCulture);
}
