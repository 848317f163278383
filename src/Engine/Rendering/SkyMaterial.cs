using System;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A sky drawn as a vertical gradient behind everything: <see cref="topColor"/> overhead,
/// <see cref="horizonColor"/> at eye level, <see cref="bottomColor"/> below, with an optional sun
/// disc in the direction the main light comes from.
/// </summary>
public sealed class SkyMaterial : Material
{
    public SkyMaterial(string name = "") : base(name)
    {
    }

    public Color topColor = new(0.30f, 0.55f, 0.92f);

    public Color horizonColor = new(0.80f, 0.90f, 0.98f);

    public Color bottomColor = new(0.55f, 0.60f, 0.66f);

    /// <summary>Sharpness of the blend: 1 is linear in elevation, larger keeps the horizon colour thinner.</summary>
    public float exponent = 1.5f;

    public Color sunColor = new(1f, 0.96f, 0.85f);

    /// <summary>Angular radius of the sun disc in degrees; 0 draws no sun.</summary>
    public float sunSize;

    /// <summary>The sky's colour looking in a world direction; the renderer paints the sky with this.</summary>
    public Color Evaluate(Vector3 direction)
    {
        float y = direction.normalized.y;
        float t = MathF.Pow(MathF.Min(MathF.Abs(y), 1f), 1f / MathF.Max(exponent, 0.01f));
        return Color.Lerp(horizonColor, y >= 0f ? topColor : bottomColor, t);
    }
}
