using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Curves over time that drive properties of an object and its children, plus calls at times.
/// A clip is a shared asset: players keep their own time and bindings, never state in the clip.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurveBinding> _curves = new();
    private readonly List<AnimationEvent> _events = new(); // sorted by time, equal times in insertion order
    private float _length = -1f;

    /// <summary>Bumped on every change, so that players rebuild their bindings.</summary>
    internal int version;

    /// <param name="length">Seconds; left out, the length is the time of the last key or event.</param>
    public AnimationClip(string name, float length = -1f, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        if (length >= 0f) this.length = length;
        this.wrapMode = wrapMode;
    }

    public string name { get; }

    public WrapMode wrapMode { get; set; }

    /// <summary>Seconds of one pass. Unless set, the latest key or event time.</summary>
    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            float end = 0f;
            foreach (var c in _curves)
                if (c.curve.length > 0) end = MathF.Max(end, c.curve[c.curve.length - 1].time);
            if (_events.Count > 0) end = MathF.Max(end, _events[^1].time);
            return end;
        }
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a clip lasts a finite time of 0 or more");
            _length = value;
            version++;
        }
    }

    public IReadOnlyList<AnimationCurveBinding> curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Sets the curve driving a property at a path (replacing the one there); null removes it.</summary>
    public void SetCurve(string relativePath, AnimatedProperty property, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        version++;
        for (int i = 0; i < _curves.Count; i++)
        {
            if (_curves[i].property != property || _curves[i].path != relativePath) continue;
            if (curve == null) _curves.RemoveAt(i);
            else _curves[i].curve = curve;
            return;
        }
        if (curve != null) _curves.Add(new AnimationCurveBinding(relativePath, property, curve));
    }

    /// <summary>
    /// The same by property name: "localPosition.x", "localEulerAngles.y", "localScale.z",
    /// "color.r" .. "color.a", "alpha" or "activeSelf".
    /// </summary>
    public void SetCurve(string relativePath, string propertyName, AnimationCurve? curve) =>
        SetCurve(relativePath, ParseProperty(propertyName), curve);

    public void ClearCurves()
    {
        _curves.Clear();
        version++;
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > animationEvent.time) i--;
        _events.Insert(i, animationEvent);
        version++;
    }

    public void AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public override string ToString() => $"AnimationClip '{name}' ({length:0.###} s, {wrapMode})";

    private static AnimatedProperty ParseProperty(string name) => name switch
    {
        "localPosition.x" => AnimatedProperty.LocalPositionX,
        "localPosition.y" => AnimatedProperty.LocalPositionY,
        "localPosition.z" => AnimatedProperty.LocalPositionZ,
        "localEulerAngles.x" => AnimatedProperty.LocalEulerAnglesX,
        "localEulerAngles.y" => AnimatedProperty.LocalEulerAnglesY,
        "localEulerAngles.z" => AnimatedProperty.LocalEulerAnglesZ,
        "localScale.x" => AnimatedProperty.LocalScaleX,
        "localScale.y" => AnimatedProperty.LocalScaleY,
        "localScale.z" => AnimatedProperty.LocalScaleZ,
        "color.r" => AnimatedProperty.ColorR,
        "color.g" => AnimatedProperty.ColorG,
        "color.b" => AnimatedProperty.ColorB,
        "color.a" => AnimatedProperty.ColorA,
        "alpha" => AnimatedProperty.Alpha,
        "activeSelf" => AnimatedProperty.ActiveSelf,
        _ => throw new ArgumentException($"'{name}' is not a property a clip can animate", nameof(name)),
    };
}
