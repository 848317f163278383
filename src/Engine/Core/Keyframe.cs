using System;

namespace Engine.Core;

/// <summary>
/// One point of an <see cref="AnimationCurve"/>. Tangents are slopes in value per second; an infinite
/// outTangent (or the next key's infinite inTangent) holds this key's value until the next key.
/// </summary>
[Serializable]
public struct Keyframe
{
    /// <summary>Time of the key in seconds.</summary>
    public float time;

    /// <summary>Value at <see cref="time"/>.</summary>
    public float value;

    /// <summary>Slope arriving at this key from the left.</summary>
    public float inTangent;

    /// <summary>Slope leaving this key to the right.</summary>
    public float outTangent;

    /// <summary>A key with flat (zero) tangents.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    /// <summary>A key with the given slopes.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
