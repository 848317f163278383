using System;
using System.Globalization;

namespace Engine.Core;

/// <summary>A linear RGBA colour, each channel nominally in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>Red.</summary>
    public float r;

    /// <summary>Green.</summary>
    public float g;

    /// <summary>Blue.</summary>
    public float b;

    /// <summary>Alpha: 1 is opaque, 0 fully transparent.</summary>
    public float a;

    /// <summary>An opaque colour.</summary>
    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    /// <summary>A colour with the given alpha.</summary>
    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>(1, 1, 1, 1).</summary>
    public static Color white => new(1f, 1f, 1f);

    /// <summary>(0, 0, 0, 1).</summary>
    public static Color black => new(0f, 0f, 0f);

    /// <summary>(1, 0, 0, 1).</summary>
    public static Color red => new(1f, 0f, 0f);

    /// <summary>(0, 1, 0, 1).</summary>
    public static Color green => new(0f, 1f, 0f);

    /// <summary>(0, 0, 1, 1).</summary>
    public static Color blue => new(0f, 0f, 1f);

    /// <summary>(1, 1, 0, 1).</summary>
    public static Color yellow => new(1f, 1f, 0f);

    /// <summary>(0, 1, 1, 1).</summary>
    public static Color cyan => new(0f, 1f, 1f);

    /// <summary>(1, 0, 1, 1).</summary>
    public static Color magenta => new(1f, 0f, 1f);

    /// <summary>(0.5, 0.5, 0.5, 1).</summary>
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Same as <see cref="gray"/>.</summary>
    public static Color grey => gray;

    /// <summary>(0, 0, 0, 0): fully transparent.</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Scales all four channels, alpha included.</summary>
    public static Color operator *(Color c, float d) => new(c.r * d, c.g * d, c.b * d, c.a * d);

    /// <summary>Channel-wise product (tinting), alpha included.</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Channel-wise sum, alpha included; not clamped.</summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    /// <summary>True when the squared difference over all four channels is below 1e-10, as for vectors.</summary>
    public static bool operator ==(Color x, Color y)
    {
        float dr = x.r - y.r;
        float dg = x.g - y.g;
        float db = x.b - y.b;
        float da = x.a - y.a;
        return dr * dr + dg * dg + db * db + da * da < Vector3.kEqualitySqr;
    }

    /// <summary>Negation of the tolerant <c>==</c>.</summary>
    public static bool operator !=(Color x, Color y) => !(x == y);

    /// <summary>Interpolates all four channels; t is clamped to [0, 1].</summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(
            x.r + (y.r - x.r) * t,
            x.g + (y.g - x.g) * t,
            x.b + (y.b - x.b) * t,
            x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Parses "#RRGGBB" (opaque) or "#RRGGBBAA", hex digits in either case; the leading '#' is required.
    /// Returns false and clear for anything else.
    /// </summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        color = clear;
        if (hex is null || (hex.Length != 7 && hex.Length != 9) || hex[0] != '#')
        {
            return false;
        }

        if (!TryByte(hex, 1, out int red) || !TryByte(hex, 3, out int green) || !TryByte(hex, 5, out int blue))
        {
            return false;
        }

        int alpha = 255;
        if (hex.Length == 9 && !TryByte(hex, 7, out alpha))
        {
            return false;
        }

        color = new Color(red / 255f, green / 255f, blue / 255f, alpha / 255f);
        return true;
    }

    /// <summary>Exact channel equality; use <c>==</c> for the tolerant test.</summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>"RGBA(r, g, b, a)" with three decimals, invariant culture.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");

    private static bool TryByte(string s, int start, out int value)
    {
        int hi = HexDigit(s[start]);
        int lo = HexDigit(s[start + 1]);
        value = (hi << 4) | lo;
        return hi >= 0 && lo >= 0;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
