using System;
using System.Collections.Generic;

namespace Engine.Animation;

/// <summary>
/// A move to another state when every condition holds (and, with an exit time, when the state's
/// normalized time passes it), crossfading the poses over <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorCondition> _conditions = new();
    private float _duration;
    private bool _hasExitTime;
    private float _exitTime = 1f;
    private bool _canTransitionToSelf;

    internal AnimatorStateTransition(AnimatorController controller, AnimatorState destination, float duration)
    {
        this.controller = controller;
        this.destination = destination;
        this.duration = duration;
    }

    public AnimatorState destination { get; }

    public IReadOnlyList<AnimatorCondition> conditions => _conditions;

    /// <summary>Crossfade length in seconds (animator time); 0 switches at once.</summary>
    public float duration
    {
        get => _duration;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a crossfade lasts a finite time of 0 or more");
            _duration = value;
            controller.Changed();
        }
    }

    /// <summary>The transition also waits for the source state's normalized time to pass <see cref="exitTime"/>.</summary>
    public bool hasExitTime
    {
        get => _hasExitTime;
        set { _hasExitTime = value; controller.Changed(); }
    }

    /// <summary>
    /// In lengths of the source state. Below 1 it is met on every pass of a looping state (at that
    /// fraction of the pass); from 1 on, once the state has run that long.
    /// </summary>
    public float exitTime
    {
        get => _exitTime;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "an exit time is finite and 0 or more");
            _exitTime = value;
            controller.Changed();
        }
    }

    /// <summary>
    /// For transitions from any state: may restart the state that plays. Off by default, or a
    /// transition on a held bool would restart its state every frame.
    /// </summary>
    public bool canTransitionToSelf
    {
        get => _canTransitionToSelf;
        set { _canTransitionToSelf = value; controller.Changed(); }
    }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        controller.Changed();
        return this;
    }

    /// <summary>Needs the bool true or the trigger set.</summary>
    public AnimatorStateTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);

    public AnimatorStateTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);

    public AnimatorStateTransition Greater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);

    public AnimatorStateTransition Less(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);

    /// <summary>Waits for the exit time (see <see cref="exitTime"/>).</summary>
    public AnimatorStateTransition AtExitTime(float normalizedTime = 1f)
    {
        exitTime = normalizedTime;
        hasExitTime = true;
        return this;
    }
}
