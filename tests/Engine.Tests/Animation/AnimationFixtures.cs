using System.Collections.Generic;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>A colour and alpha target, as a UI graphic or a canvas group would be.</summary>
public sealed class Tint : Behaviour, IColorTarget, IAlphaTarget
{
    public Color color { get; set; } = Color.white;

    public float alpha { get; set; } = 1f;
}

/// <summary>Receives clip events with each supported signature and writes what it got.</summary>
public sealed class EventLog : Behaviour
{
    public readonly List<string> calls = new();

    public void Hit() => calls.Add("Hit");

    private void Half(AnimationEvent e) => calls.Add("Half");

    public void End(string text) => calls.Add("End" + text);
}

/// <summary>Where a receiver's event method is declared above the type the clip's object carries.</summary>
public class EventBase : Behaviour
{
    public readonly List<string> calls = new();

    protected void Inherited() => calls.Add("Inherited");
}

/// <summary>The other parameter kinds, and a method that returns a value, which the event drops.</summary>
public sealed class TypedEvents : EventBase
{
    public void Amount(float value) => calls.Add("Amount" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Count(int value) => calls.Add("Count" + value);

    public int Scored()
    {
        calls.Add("Scored");
        return 7;
    }
}

internal static class Clips
{
    /// <summary>A straight line of one property from v0 at 0 s to v1 at <paramref name="seconds"/>.</summary>
    public static AnimationClip Line(string name, string path, AnimatedProperty property, float v0, float v1, float seconds = 1f, WrapMode mode = WrapMode.Once)
    {
        var clip = new AnimationClip(name, seconds, mode);
        clip.SetCurve(path, property, AnimationCurve.Linear(0f, v0, seconds, v1));
        return clip;
    }

    /// <summary>A property held at one value.</summary>
    public static AnimationClip Hold(string name, string path, AnimatedProperty property, float value, WrapMode mode = WrapMode.Loop)
    {
        var clip = new AnimationClip(name, 1f, mode);
        clip.SetCurve(path, property, AnimationCurve.Constant(0f, 1f, value));
        return clip;
    }
}
