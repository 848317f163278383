
namespace Engine.Effects;

/// <summary>A value drawn anew for each particle, uniformly between <see cref="min"/> and <see cref="max"/>.</summary>
public struct ParticleRange
{
    public float min;
    public float max;

    /// <summary>Always <paramref name="value"/>.</summary>
    public ParticleRange(float value)
    {
        min = value;
        max = value;
    }

    public ParticleRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A draw between the ends, both included. A constant draws nothing, so it leaves the random sequence alone.</summary>
    public readonly float Draw() => min == max ? min : Engine.Core.Random.Range(min, max);

    public static implicit operator ParticleRange(float value) => new(value);
}
