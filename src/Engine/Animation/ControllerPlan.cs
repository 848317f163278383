/*
 * Turns an editable controller into index-based arrays in one pass of the constructor, so that
 * running it needs no lookups by name. The controller's plan property builds a new instance when
 * its version has moved on, and animators notice the edit because the reference differs.
 * Parameters are indexed first, then states, because the helpers that resolve blends, conditions
 * and destinations read those indices. Anything that can't be resolved is logged and becomes index
 * -1 or is left out, so a faulty asset still gives a plan.
 */
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A controller flattened into arrays and indices for the animators that run it: parameters by
/// hash, conditions by parameter index, clips by index into one shared list.
/// </summary>
internal sealed class ControllerPlan
{
    /// <summary>
    /// The controller's version at build time; a mismatch with its current count makes the
    /// controller replace this plan.
    /// </summary>
    public readonly int version;
    /// <summary>
    /// These are the controller's own parameter objects, not copies, so a default assigned just
    /// after AddParameter, as AddBool does, still shows here.
    /// </summary>
    public readonly AnimatorControllerParameter[] parameters;
    public readonly Dictionary<int, int> parameterIndex = new();
    public readonly State[] states;
    public readonly Transition[] any;
    /// <summary>
    /// Each clip appears once however many states use it: states playing A, B and a blend of A and
    /// B give a list of two, with the blend holding indices 0 and 1.
    /// </summary>
    public readonly List<AnimationClip> clips = new();
    public readonly int defaultState;

    public sealed class State
    {
        public required AnimatorState source;
        /// <summary>
        /// -1 means none: no clip is the rest pose, and no blend parameter leaves a blend on its
        /// first clip.
        /// </summary>
        public int clip = -1, blendClip = -1, blendParameter = -1;
        public float blendLow, blendHigh = 1f, speed = 1f;
        public Transition[] transitions = System.Array.Empty<Transition>();
    }

    public sealed class Transition
    {
        public int destination;
        public float duration;
        public bool hasExitTime;
        public float exitTime;
        public bool toSelf;
        public Condition[] conditions = System.Array.Empty<Condition>();
    }

    public readonly record struct Condition(AnimatorConditionMode mode, int parameter, AnimatorControllerParameterType type, float threshold);

    public ControllerPlan(AnimatorController controller, int version)
    {
        this.version = version;
        parameters = new AnimatorControllerParameter[controller.parameters.Count];
        for (int i = 0; i < parameters.Length; i++)
        {
            parameters[i] = controller.parameters[i];
            parameterIndex[parameters[i].nameHash] = i;
        }

        var stateIndex = new Dictionary<AnimatorState, int>();
        // All states are indexed before any transition is resolved, since a transition may lead to
        // a state added later.
        for (int i = 0; i < controller.states.Count; i++) stateIndex[controller.states[i]] = i;
        states = new State[controller.states.Count];
        for (int i = 0; i < states.Length; i++)
        {
            var s = controller.states[i];
            var plan = new State { source = s, speed = s.speed, blendLow = s.blendLow, blendHigh = s.blendHigh };
            if (s.clip != null) plan.clip = ClipIndex(s.clip);
            if (s.blendClip != null)
            {
                plan.blendClip = ClipIndex(s.blendClip);
                // The name is not null here, because SetBlend sets it together with the second
                // clip and SetClip clears both.
                plan.blendParameter = Parameter(controller, s.blendParameter!, $"state '{s.name}'", out var type);
                // An unknown parameter has already been logged by the lookup, so only a known one
                // of the wrong type is reported here.
                if (plan.blendParameter >= 0 && type != AnimatorControllerParameterType.Float)
                {
                    Log.Once($"animator-blendtype:{controller.name}:{s.name}", $"{controller}: state '{s.name}' blends by '{s.blendParameter}', which is not a float; it stays on its first clip");
                    plan.blendParameter = -1;
                }
            }
            plan.transitions = Transitions(controller, s.transitions, stateIndex, $"state '{s.name}'");
            states[i] = plan;
        }
        any = Transitions(controller, controller.anyStateTransitions, stateIndex, "any state");
        // -1 when the controller has no states or its default was set to null; otherwise the
        // lookup succeeds, as the setter accepts only the controller's own states.
        defaultState = controller.defaultState != null ? stateIndex[controller.defaultState] : -1;
    }

    private int ClipIndex(AnimationClip clip)
    {
        int i = clips.IndexOf(clip);
        if (i >= 0) return i;
        clips.Add(clip);
        return clips.Count - 1;
    }

    /// <summary>
    /// Keeps the source order but skips ignored transitions, so positions can shift: if the second
    /// of three is dropped, the third lands at index 1.
    /// </summary>
    private Transition[] Transitions(AnimatorController controller, IReadOnlyList<AnimatorStateTransition> source, Dictionary<AnimatorState, int> stateIndex, string from)
    {
        var result = new List<Transition>(source.Count);
        foreach (var t in source)
        {
            if (!stateIndex.TryGetValue(t.destination, out int destination))
            {
                Log.Once($"animator-dest:{controller.name}:{from}:{t.destination.name}", $"{controller}: a transition from {from} leads to '{t.destination.name}' of another controller; it is ignored");
                continue;
            }
            if (!t.hasExitTime && t.conditions.Count == 0)
            {
                // It would fire every frame; nothing sensible can be meant.
                Log.Once($"animator-always:{controller.name}:{from}:{t.destination.name}", $"{controller}: the transition from {from} to '{t.destination.name}' has neither conditions nor an exit time; it is ignored");
                continue;
            }
            var conditions = new Condition[t.conditions.Count];
            for (int i = 0; i < conditions.Length; i++)
            {
                var c = t.conditions[i];
                int p = Parameter(controller, c.parameter, $"the transition from {from} to '{t.destination.name}'", out var type);
                if (p >= 0 && !Fits(c.mode, type))
                {
                    Log.Once($"animator-condtype:{controller.name}:{from}:{t.destination.name}:{c.parameter}",
                        $"{controller}: the transition from {from} to '{t.destination.name}' tests {type} '{c.parameter}' with {c.mode}; it never holds");
                    // The condition stays in the array with index -1; leaving it out would let the
                    // transition fire on its remaining tests alone.
                    p = -1;
                }
                conditions[i] = new Condition(c.mode, p, type, c.threshold);
            }
            result.Add(new Transition
            {
                destination = destination,
                duration = t.duration,
                hasExitTime = t.hasExitTime,
                exitTime = t.exitTime,
                toSelf = t.canTransitionToSelf,
                conditions = conditions,
            });
        }
        return result.ToArray();
    }

    private int Parameter(AnimatorController controller, string name, string user, out AnimatorControllerParameterType type)
    {
        // The name is compared as well, because an unknown name could share its hash with an
        // existing parameter.
        if (parameterIndex.TryGetValue(Animator.StringToHash(name), out int i) && parameters[i].name == name)
        {
            type = parameters[i].type;
            return i;
        }
        // Only fills the out value; callers must check for -1 before relying on the type.
        type = AnimatorControllerParameterType.Float;
        Log.Once($"animator-condparam:{controller.name}:{user}:{name}", $"{controller}: {user} uses the unknown parameter '{name}'; that test never holds");
        return -1;
    }

    /// <summary>
    /// A trigger can be tested only with If, and modes not listed need an int, so Greater on a bool
    /// gives false and its condition gets index -1.
    /// </summary>
    private static bool Fits(AnimatorConditionMode mode, AnimatorControllerParameterType type) => mode switch
    {
        AnimatorConditionMode.If => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
        AnimatorConditionMode.IfNot => type == AnimatorControllerParameterType.Bool,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
        _ => type == AnimatorControllerParameterType.Int,
    };
}
