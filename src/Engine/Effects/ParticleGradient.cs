using Engine.Core;

namespace Engine.Effects;

/// <summary>Two colours, alpha included, blended in a straight line from <see cref="start"/> to <see cref="end"/>.</summary>
public struct ParticleGradient
{
    public Color start;
    public Color end;

    /// <summary>The same colour at both ends.</summary>
    public ParticleGradient(Color color)
    {
        start = color;
        end = color;
    }

    public ParticleGradient(Color start, Color end)
    {
        this.start = start;
        this.end = end;
    }

    /// <summary>The colour at <paramref name="t"/> in [0, 1] (clamped).</summary>
    public readonly Color Evaluate(float t) => Color.Lerp(start, end, t);

    /// <summary>A colour picked at random along the blend, for start colours.</summary>
    public readonly Color Draw() => start == end ? start : Color.Lerp(start, end, Engine.Core.Random.value);

    public static implicit operator ParticleGradient(Color color) => new(color);
}
