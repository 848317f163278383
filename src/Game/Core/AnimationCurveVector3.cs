using System;
using Engine.Core;

namespace Game.Core;

/// <summary>A vector-valued curve: one curve per component. A missing curve reads 0.</summary>
[Serializable]
public struct AnimationCurveVector3
{
    /// <summary>The result of the last evaluation.</summary>
    public Vector3 _value;
    public AnimationCurve? x;
    public AnimationCurve? y;
    public AnimationCurve? z;

    public AnimationCurveVector3(AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        _value = Vector3.zero;
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>Evaluates the three curves at <paramref name="t"/>, keeps the result in <see cref="_value"/> and returns it.</summary>
    public Vector3 GetValue(float t)
    {
        _value = new Vector3(x?.Evaluate(t) ?? 0f, y?.Evaluate(t) ?? 0f, z?.Evaluate(t) ?? 0f);
        return _value;
    }
}
