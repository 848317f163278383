using System;
using System.Collections.Generic;

namespace Engine.Animation;

/// <summary>
/// A state of a controller: one clip, a blend of two clips by a float parameter, or no motion
/// (the bound properties hold their rest values), with the transitions that leave it.
/// </summary>
public sealed class AnimatorState
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorStateTransition> _transitions = new();
    private float _speed = 1f;

    internal AnimatorState(AnimatorController controller, string name)
    {
        this.controller = controller;
        this.name = name;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }

    public int nameHash { get; }

    /// <summary>The clip played, or with <see cref="blendClip"/> the clip at the low threshold.</summary>
    public AnimationClip? clip { get; private set; }

    /// <summary>With a blend, the clip at the high threshold; null for a one-clip state.</summary>
    public AnimationClip? blendClip { get; private set; }

    public string? blendParameter { get; private set; }

    public float blendLow { get; private set; }

    public float blendHigh { get; private set; } = 1f;

    /// <summary>Multiplies the animator's time in this state.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the speed is finite");
            _speed = value;
            controller.Changed();
        }
    }

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    public AnimatorState SetClip(AnimationClip? motion)
    {
        clip = motion;
        blendClip = null;
        blendParameter = null;
        controller.Changed();
        return this;
    }

    /// <summary>Blends from <paramref name="low"/> to <paramref name="high"/> as the float parameter goes from one threshold to the other; both play in step.</summary>
    public AnimatorState SetBlend(string parameter, AnimationClip low, AnimationClip high, float lowThreshold = 0f, float highThreshold = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(low);
        ArgumentNullException.ThrowIfNull(high);
        if (lowThreshold == highThreshold) throw new ArgumentException("a blend needs two different thresholds");
        clip = low;
        blendClip = high;
        blendParameter = parameter;
        blendLow = lowThreshold;
        blendHigh = highThreshold;
        controller.Changed();
        return this;
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination, float duration = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(controller, destination, duration);
        _transitions.Add(t);
        controller.Changed();
        return t;
    }

    public override string ToString() => $"AnimatorState '{name}'";
}
