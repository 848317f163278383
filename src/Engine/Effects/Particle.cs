using Engine.Core;

namespace Engine.Effects;

/// <summary>One live particle as the renderer reads it.</summary>
public struct Particle
{
    /// <summary>Centre in world space.</summary>
    public Vector3 position;

    /// <summary>World units per second.</summary>
    public Vector3 velocity;

    /// <summary>Current diameter in world units (start size times the size-over-lifetime curve).</summary>
    public float size;

    /// <summary>Current colour, alpha included (start colour times the colour over lifetime).</summary>
    public Color color;

    /// <summary>Total seconds this particle lives.</summary>
    public float lifetime;

    /// <summary>Seconds lived so far, below <see cref="lifetime"/>.</summary>
    public float age;

    /// <summary>Turn of the billboard about the view axis, in degrees.</summary>
    public float rotation;

    /// <summary>Degrees per second added to <see cref="rotation"/>.</summary>
    public float angularVelocity;

    /// <summary>Size at birth, the base the lifetime curve scales.</summary>
    public float startSize;

    /// <summary>Colour at birth, the base the lifetime colour tints.</summary>
    public Color startColor;

    /// <summary>Age as a fraction of the lifetime, 0 at birth, approaching 1 at death.</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}
