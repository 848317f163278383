using System;
using Engine.Core;
using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The few pictures the screens need, drawn in code once per process and shared by every copy of
/// the scenes. All but the gradients are white on clear, so an image's colour tints them.
/// </summary>
internal static class UiArt
{
    private const int Size = 128;

    private static Sprite? titleGradient, disc, ring, gear, scope;

    /// <summary>The title card's background: warm orange at the top to hot coral at the bottom.</summary>
    public static Sprite TitleGradient => titleGradient ??= VerticalGradient("Title Gradient",
        new Color(1f, 0.66f, 0.16f), new Color(0.95f, 0.27f, 0.36f));

    /// <summary>A filled circle.</summary>
    public static Sprite Disc => disc ??= Shape("Disc", (x, y) => Coverage(Radius(x, y), 0.5f));

    /// <summary>A thick ring, for the loading spinner's radial fill.</summary>
    public static Sprite Ring => ring ??= Shape("Ring", (x, y) =>
    {
        float r = Radius(x, y);
        return MathF.Min(Coverage(r, 0.5f), 1f - Coverage(r, 0.36f));
    });

    /// <summary>A cog with eight teeth and a hole: the privacy settings button.</summary>
    public static Sprite Gear => gear ??= Shape("Gear", (x, y) =>
    {
        float r = Radius(x, y);
        float angle = MathF.Atan2(y, x);
        // A tooth where the cosine of eight times the angle is high; squared off by the step.
        float tooth = MathF.Cos(angle * 8f) > 0.2f ? 0.48f : 0.38f;
        return MathF.Min(Coverage(r, tooth), 1f - Coverage(r, 0.16f));
    });

    /// <summary>A scope reticle: ring, cross hairs with a gap, and a centre dot.</summary>
    public static Sprite Scope => scope ??= Shape("Scope", (x, y) =>
    {
        float r = Radius(x, y);
        float ringPart = MathF.Min(Coverage(r, 0.46f), 1f - Coverage(r, 0.41f));
        const float halfLine = 2f / Size;
        bool onCross = (MathF.Abs(x) < halfLine || MathF.Abs(y) < halfLine) && r > 0.1f && r < 0.44f;
        float dot = Coverage(r, 0.035f);
        return MathF.Max(ringPart, MathF.Max(onCross ? 1f : 0f, dot));
    });

    private static Sprite VerticalGradient(string name, Color top, Color bottom)
    {
        var texture = new Texture2D(4, 128, name);
        for (int y = 0; y < texture.height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(texture.height - 1));
            for (int x = 0; x < texture.width; x++) texture.SetPixel(x, y, c);
        }
        texture.Apply();
        return Sprite.Create(texture, name);
    }

    /// <summary>A white picture whose alpha is <paramref name="alpha"/> at each pixel centre, in -0.5..0.5 coordinates.</summary>
    private static Sprite Shape(string name, Func<float, float, float> alpha)
    {
        var texture = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float u = (x + 0.5f) / Size - 0.5f, v = 0.5f - (y + 0.5f) / Size;
            float a = Mathf.Clamp01(alpha(u, v));
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        texture.Apply();
        return Sprite.Create(texture, name);
    }

    private static float Radius(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>1 inside the radius, 0 outside, with a one-pixel soft edge so circles do not look jagged.</summary>
    private static float Coverage(float r, float radius) => Mathf.Clamp01((radius - r) * Size + 0.5f);
}
