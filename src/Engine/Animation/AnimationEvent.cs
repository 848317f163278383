using System;

namespace Engine.Animation;

/// <summary>
/// A call at a time of a clip: every behaviour on the player's object that has a method of this
/// name gets it, with no argument or with one of the parameters below (matched by the method's
/// parameter type: float, int, string or the event itself).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!(time >= 0f) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "an event sits at a finite time of 0 or more");
        this.time = time;
        this.functionName = functionName;
    }

    public float time { get; }

    public string functionName { get; }

    public float floatParameter { get; init; }

    public int intParameter { get; init; }

    public string? stringParameter { get; init; }
}
