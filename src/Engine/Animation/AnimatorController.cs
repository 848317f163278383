using System;
using System.Collections.Generic;

namespace Engine.Animation;

/// <summary>
/// A state machine asset: parameters, states and transitions. Shared by every animator that
/// uses it; each animator keeps its own parameter values and current state.
/// </summary>
/// <example>
/// A soldier that runs while "run" is set, crossfading in 0.2 s either way:
/// <code>
/// var controller = new AnimatorController("Soldier");
/// controller.AddBool("run");
/// var idle = controller.AddState("Idle", idleClip);
/// var run = controller.AddState("Run", runClip);
/// idle.AddTransition(run, 0.2f).If("run");
/// run.AddTransition(idle, 0.2f).IfNot("run");
/// </code>
/// or in one line: <c>AnimatorController.BoolSwitch("Soldier", "run", idleClip, runClip, 0.2f)</c>.
/// </example>
public sealed class AnimatorController
{
    public const string OffStateName = "Off";
    public const string OnStateName = "On";

    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyStateTransitions = new();
    private AnimatorState? _defaultState;
    private int version;
    private ControllerPlan? compiled;

    public AnimatorController(string name = "AnimatorController") => this.name = name ?? throw new ArgumentNullException(nameof(name));

    public string name { get; }

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>Transitions tested from whichever state plays, before that state's own.</summary>
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyStateTransitions;

    /// <summary>Where an animator starts; the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => _defaultState;
        set
        {
            if (value != null && !_states.Contains(value)) throw new ArgumentException("the default state must belong to this controller");
            _defaultState = value;
            Changed();
        }
    }

    /// <summary>
    /// Two states switched by one bool: <see cref="OffStateName"/> plays <paramref name="off"/>,
    /// <see cref="OnStateName"/> plays <paramref name="on"/>, crossfading both ways. A null clip is
    /// the rest pose.
    /// </summary>
    public static AnimatorController BoolSwitch(string name, string parameter, AnimationClip? off, AnimationClip? on, float blendDuration)
    {
        var controller = new AnimatorController(name);
        controller.AddBool(parameter);
        var offState = controller.AddState(OffStateName, off);
        var onState = controller.AddState(OnStateName, on);
        offState.AddTransition(onState, blendDuration).If(parameter);
        onState.AddTransition(offState, blendDuration).IfNot(parameter);
        return controller;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var p in _parameters)
            if (p.name == name) throw new ArgumentException($"the controller already has a parameter '{name}'", nameof(name));
        var parameter = new AnimatorControllerParameter(name, type);
        foreach (var p in _parameters)
            if (p.nameHash == parameter.nameHash) throw new ArgumentException($"'{name}' hashes like '{p.name}'; rename one", nameof(name));
        _parameters.Add(parameter);
        Changed();
        return parameter;
    }

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.defaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.defaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.defaultInt = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    /// <summary>A state playing <paramref name="clip"/> (null: the rest pose).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var s in _states)
            if (s.name == name) throw new ArgumentException($"the controller already has a state '{name}'", nameof(name));
        var state = new AnimatorState(this, name);
        _states.Add(state);
        _defaultState ??= state;
        state.SetClip(clip);
        return state;
    }

    /// <summary>A state blending two clips by a float parameter (see <see cref="AnimatorState.SetBlend"/>).</summary>
    public AnimatorState AddBlendState(string name, string parameter, AnimationClip low, AnimationClip high, float lowThreshold = 0f, float highThreshold = 1f) =>
        AddState(name).SetBlend(parameter, low, high, lowThreshold, highThreshold);

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(this, destination, duration);
        _anyStateTransitions.Add(t);
        Changed();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.name == name) return s;
        return null;
    }

    public override string ToString() => $"AnimatorController '{name}'";

    internal void Changed() => version++;

    /// <summary>The compiled form, rebuilt after any change; animators compare it by reference to notice edits.</summary>
    internal ControllerPlan plan
    {
        get
        {
            if (compiled == null || compiled.version != version) compiled = new ControllerPlan(this, version);
            return compiled;
        }
    }
}
