using Engine.Core;

namespace Engine.Animation;

/// <summary>One curve of a clip and what it drives: a property of the object at a path below the player.</summary>
public sealed class AnimationCurveBinding
{
    internal AnimationCurveBinding(string path, AnimatedProperty property, AnimationCurve curve)
    {
        this.path = path;
        this.property = property;
        this.curve = curve;
    }

    /// <summary>Slash-separated child names from the player's object; empty for the object itself.</summary>
    public string path { get; }

    public AnimatedProperty property { get; }

    public AnimationCurve curve { get; internal set; }
}
