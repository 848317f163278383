using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object and its children: parameters set by
/// game code choose the state through the controller's transitions, and the poses of the states
/// are crossfaded linearly while a transition lasts.
/// </summary>
/// <remarks>
/// Each Update first takes at most one transition (tested with the step about to be made, so
/// exit times are met in the frame they are passed), then advances the states by the scaled
/// delta times <see cref="speed"/>, then writes the pose. Every property any state of the
/// controller animates is written every frame; a state that does not animate one writes the
/// value it had when the animator bound to it (its rest value).
/// </remarks>
public sealed class Animator : Behaviour
{
    public AnimatorController? runtimeAnimatorController;

    [SerializeField] private float _speed = 1f;

    private ControllerPlan? plan;
    private AnimatorController? planController;
    private PoseBinding? binding;
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>(); // bools, triggers and ints
    private float[] pose = Array.Empty<float>();
    private float[] other = Array.Empty<float>();
    private float[] scratch = Array.Empty<float>();

    private int state = -1;
    private double stateTime; // normalized
    private int fromState = -1; // >= 0 while crossfading from it
    private double fromTime;
    private float fadeTime, fadeDuration;

    private readonly HashSet<int> reported = new();
    private bool reportedNoController;

    /// <summary>
    /// A stable hash of a name, for the overloads by id: hash a parameter's name once and keep the
    /// int, so a per-frame call does not hash again.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>Multiplies the scaled delta time the animator runs by; 0 freezes it.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the animator speed is finite and 0 or more");
            _speed = value;
        }
    }

    public void SetBool(string name, bool value) => SetInt(StringToHash(name), name, AnimatorControllerParameterType.Bool, value ? 1 : 0);

    public void SetBool(int id, bool value) => SetInt(id, null, AnimatorControllerParameterType.Bool, value ? 1 : 0);

    public bool GetBool(string name) => GetInt(StringToHash(name), name, AnimatorControllerParameterType.Bool) != 0;

    public bool GetBool(int id) => GetInt(id, null, AnimatorControllerParameterType.Bool) != 0;

    public void SetInteger(string name, int value) => SetInt(StringToHash(name), name, AnimatorControllerParameterType.Int, value);

    public void SetInteger(int id, int value) => SetInt(id, null, AnimatorControllerParameterType.Int, value);

    public int GetInteger(string name) => GetInt(StringToHash(name), name, AnimatorControllerParameterType.Int);

    public int GetInteger(int id) => GetInt(id, null, AnimatorControllerParameterType.Int);

    /// <summary>Sets the trigger until a transition that tests it is taken (or it is reset).</summary>
    public void SetTrigger(string name) => SetInt(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 1);

    public void SetTrigger(int id) => SetInt(id, null, AnimatorControllerParameterType.Trigger, 1);

    public void ResetTrigger(string name) => SetInt(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 0);

    public void ResetTrigger(int id) => SetInt(id, null, AnimatorControllerParameterType.Trigger, 0);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), name, value);

    public void SetFloat(int id, float value) => SetFloat(id, null, value);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    /// <summary>True while crossfading between two states. There is one layer; the index is for familiarity.</summary>
    public bool IsInTransition(int layerIndex = 0) => fromState >= 0;

    /// <summary>The state that plays; during a crossfade, the one faded from.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        if (!Prepare()) return default;
        return fromState >= 0 ? Info(fromState, fromTime) : Info(state, stateTime);
    }

    /// <summary>During a crossfade, the state faded to; otherwise empty.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex = 0) =>
        Prepare() && fromState >= 0 ? Info(state, stateTime) : default;

    /// <summary>Jumps to a state at once (no crossfade), at a normalized time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        int s = FindState(stateName);
        if (s < 0) return;
        state = s;
        stateTime = normalizedTime;
        fromState = -1;
    }

    /// <summary>Crossfades from what plays to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        int s = FindState(stateName);
        if (s >= 0) Go(s, duration);
    }

    /// <summary>Binds to the hierarchy again (after children were added or replaced); rest values are read anew.</summary>
    public void Rebind() => binding = null;

    protected internal override void OnEnable()
    {
        // A reactivated object (a pooled soldier) starts over from the default state; parameters stay.
        if (plan != null) Restart();
    }

    protected internal override void Update()
    {
        if (!Prepare() || state < 0) return;
        float dt = Time.deltaTime * _speed;
        if (fromState < 0) TakeTransition(dt);
        stateTime += Step(state, dt);
        if (fromState >= 0)
        {
            fromTime += Step(fromState, dt);
            fadeTime += dt;
            if (fadeTime >= fadeDuration - 1e-6f) fromState = -1;
        }
        Evaluate();
    }

    private bool Prepare()
    {
        var controller = runtimeAnimatorController;
        if (controller == null)
        {
            plan = null;
            planController = null;
            return false;
        }
        var current = controller.plan;
        if (current != plan) Compile(controller, current);
        if (binding == null || !binding.IsCurrent())
        {
            binding = new PoseBinding(transform, plan!.clips, $"Animator on '{gameObject.name}'");
            int n = binding.channelCount;
            pose = new float[n];
            other = new float[n];
            scratch = new float[n];
        }
        return true;
    }

    private void Compile(AnimatorController controller, ControllerPlan next)
    {
        var old = plan;
        var oldFloats = floats;
        var oldInts = ints;
        floats = new float[next.parameters.Length];
        ints = new int[next.parameters.Length];
        for (int i = 0; i < next.parameters.Length; i++)
        {
            var p = next.parameters[i];
            floats[i] = p.defaultFloat;
            ints[i] = p.type == AnimatorControllerParameterType.Int ? p.defaultInt : p.defaultBool ? 1 : 0;
            // An edited controller keeps the values its parameters had.
            if (old != null && old.parameterIndex.TryGetValue(p.nameHash, out int j) && old.parameters[j].type == p.type)
            {
                floats[i] = oldFloats[j];
                ints[i] = oldInts[j];
            }
        }
        AnimatorState? playing = old != null && controller == planController && state >= 0 ? old.states[state].source : null;
        plan = next;
        planController = controller;
        binding = null;
        Restart();
        if (playing == null) return;
        for (int i = 0; i < next.states.Length; i++)
            if (next.states[i].source == playing) state = i;
    }

    private void Restart()
    {
        state = plan!.defaultState;
        stateTime = 0;
        fromState = -1;
    }

    private void TakeTransition(float dt)
    {
        double n0 = stateTime;
        double n1 = n0 + Step(state, dt);
        foreach (var t in plan!.any)
        {
            if (t.destination == state && !t.toSelf) continue;
            if (Ready(t, n0, n1))
            {
                Take(t);
                return;
            }
        }
        foreach (var t in plan.states[state].transitions)
        {
            if (Ready(t, n0, n1))
            {
                Take(t);
                return;
            }
        }
    }

    private bool Ready(ControllerPlan.Transition t, double n0, double n1)
    {
        if (t.hasExitTime)
        {
            double e = t.exitTime;
            bool passed = e >= 1.0 ? n1 >= e : Math.Floor(n1 - e) > Math.Floor(n0 - e);
            if (!passed) return false;
        }
        foreach (var c in t.conditions)
            if (!Holds(c)) return false;
        return true;
    }

    private bool Holds(in ControllerPlan.Condition c)
    {
        int p = c.parameter;
        if (p < 0) return false;
        float value = c.type == AnimatorControllerParameterType.Float ? floats[p] : ints[p];
        return c.mode switch
        {
            AnimatorConditionMode.If => ints[p] != 0,
            AnimatorConditionMode.IfNot => ints[p] == 0,
            AnimatorConditionMode.Greater => value > c.threshold,
            AnimatorConditionMode.Less => value < c.threshold,
            AnimatorConditionMode.Equals => value == c.threshold,
            _ => value != c.threshold,
        };
    }

    private void Take(ControllerPlan.Transition t)
    {
        // The transition taken consumes its triggers; others stay set until used or reset.
        foreach (var c in t.conditions)
            if (c.parameter >= 0 && c.type == AnimatorControllerParameterType.Trigger) ints[c.parameter] = 0;
        Go(t.destination, t.duration);
    }

    private void Go(int destination, float duration)
    {
        if (duration > 0f && state >= 0)
        {
            fromState = state;
            fromTime = stateTime;
            fadeTime = 0f;
            fadeDuration = duration;
        }
        else fromState = -1;
        state = destination;
        stateTime = 0;
    }

    private float BlendWeight(ControllerPlan.State s)
    {
        if (s.blendParameter < 0) return 0f;
        return Mathf.Clamp01((floats[s.blendParameter] - s.blendLow) / (s.blendHigh - s.blendLow));
    }

    /// <summary>Seconds of one pass of a state (a blend's lengths mix by its weight); 1 for a state without length.</summary>
    private float StateLength(int s)
    {
        var st = plan!.states[s];
        if (st.clip < 0) return 1f;
        float length = plan.clips[st.clip].length;
        if (st.blendClip >= 0) length += (plan.clips[st.blendClip].length - length) * BlendWeight(st);
        return length > 0f ? length : 1f;
    }

    private double Step(int s, float dt) => dt * plan!.states[s].speed / StateLength(s);

    private void Evaluate()
    {
        SampleState(state, stateTime, pose);
        if (fromState >= 0)
        {
            SampleState(fromState, fromTime, other);
            float w = fadeTime / fadeDuration;
            for (int i = 0; i < pose.Length; i++) pose[i] = other[i] + (pose[i] - other[i]) * w;
        }
        binding!.Apply(pose);
    }

    private void SampleState(int s, double normalized, float[] into)
    {
        var rest = binding!.rest;
        Array.Copy(rest, into, rest.Length);
        var st = plan!.states[s];
        if (st.clip < 0) return;
        if (st.blendClip < 0)
        {
            SampleClip(st.clip, normalized, into);
            return;
        }
        float w = BlendWeight(st);
        if (w <= 0f) SampleClip(st.clip, normalized, into);
        else if (w >= 1f) SampleClip(st.blendClip, normalized, into);
        else
        {
            SampleClip(st.clip, normalized, into);
            Array.Copy(rest, scratch, rest.Length);
            SampleClip(st.blendClip, normalized, scratch);
            for (int i = 0; i < into.Length; i++) into[i] += (scratch[i] - into[i]) * w;
        }
    }

    // Both clips of a blend run at the same normalized time, so their cycles stay in step.
    private void SampleClip(int clip, double normalized, float[] into)
    {
        var c = plan!.clips[clip];
        float length = c.length;
        binding!.Sample(clip, ClipTime.Local(c.wrapMode, normalized * length, length), into);
    }

    private AnimatorStateInfo Info(int s, double normalized) =>
        s < 0 ? default : new AnimatorStateInfo(plan!.states[s].source.nameHash, (float)normalized, StateLength(s), plan.states[s].speed);

    private int FindState(string stateName)
    {
        if (!Prepare())
        {
            ReportNoController();
            return -1;
        }
        for (int i = 0; i < plan!.states.Length; i++)
            if (plan.states[i].source.name == stateName) return i;
        if (reported.Add(StringToHash(stateName)))
            Log.Once($"animator-state:{gameObject.name}:{stateName}", $"Animator on '{gameObject.name}': the controller has no state '{stateName}'");
        return -1;
    }

    private void SetInt(int id, string? name, AnimatorControllerParameterType type, int value)
    {
        int i = Find(id, name, type);
        if (i >= 0) ints[i] = value;
    }

    private int GetInt(int id, string? name, AnimatorControllerParameterType type)
    {
        int i = Find(id, name, type, readsBool: type == AnimatorControllerParameterType.Bool);
        return i >= 0 ? ints[i] : 0;
    }

    private void SetFloat(int id, string? name, float value)
    {
        int i = Find(id, name, AnimatorControllerParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    private float GetFloat(int id, string? name)
    {
        int i = Find(id, name, AnimatorControllerParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    /// <summary>
    /// The parameter's index, or -1 (reported once) when it is unknown or of another type.
    /// <paramref name="readsBool"/>: a trigger may be read as a bool.
    /// </summary>
    private int Find(int id, string? name, AnimatorControllerParameterType type, bool readsBool = false)
    {
        if (!Prepare())
        {
            ReportNoController();
            return -1;
        }
        if (plan!.parameterIndex.TryGetValue(id, out int i))
        {
            var actual = plan.parameters[i].type;
            if (actual == type || (readsBool && actual == AnimatorControllerParameterType.Trigger)) return i;
            if (reported.Add(id))
                Log.Once($"animator-paramtype:{gameObject.name}:{id}", $"Animator on '{gameObject.name}': '{plan.parameters[i].name}' is a {actual} parameter, not a {type}; the call does nothing");
            return -1;
        }
        if (reported.Add(id))
            Log.Once($"animator-param:{gameObject.name}:{id}",
                $"Animator on '{gameObject.name}': the controller '{runtimeAnimatorController!.name}' has no parameter {(name != null ? $"'{name}'" : $"with hash {id}")}; the call does nothing");
        return -1;
    }

    private void ReportNoController()
    {
        if (reportedNoController) return;
        reportedNoController = true;
        Log.Once($"animator-nocontroller:{gameObject.name}", $"Animator on '{gameObject.name}' has no controller; parameters and states do nothing");
    }
}
