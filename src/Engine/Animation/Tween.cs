using System;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A value moved from a start to an end over a duration of scaled time, advanced once a frame by
/// the <see cref="TweenRunner"/> from the frame after it was created, in creation order.
/// Start one with the transform extensions (<see cref="TweenExtensions"/>) or <see cref="Value(float, float, float, Action{float})"/>.
/// </summary>
/// <remarks>
/// Tweens are not pooled: a handle stays valid (and dead) after the tween ends, so a caller that
/// kept it can never touch someone else's tween. The start value is read when the tween is
/// created, so what it does does not depend on what else runs before its first frame.
/// </remarks>
public sealed class Tween
{
    private enum Kind
    {
        Position,
        LocalPosition,
        Scale,
        Rotation,
        Float,
        Vector,
    }

    private readonly Kind kind;
    private readonly Vector3 fromVector;
    private readonly Vector3 toVector;
    private readonly Quaternion fromRotation;
    private readonly Quaternion toRotation;
    private readonly float fromFloat;
    private readonly float toFloat;
    private readonly Action<float>? applyFloat;
    private readonly Action<Vector3>? applyVector;
    private Action? onUpdate;
    private Action? onComplete;
    private Ease ease = Ease.Linear;
    private TweenWait? wait;

    // Double so that many small frame deltas add up to the duration without drifting short of it.
    private double elapsedSeconds;

    /// <summary>The frame in which the tween was created; it first advances in the frame after.</summary>
    internal readonly int createdFrame;

    internal bool active = true;
    internal bool complete;

    private Tween(Kind kind, Transform? target, float duration)
    {
        this.kind = kind;
        this.target = target;
        // Zero, negative and NaN durations all mean "finish on the first advance".
        this.duration = duration > 0f ? duration : 0f;
        var runner = TweenRunner.current;
        createdFrame = runner.frameCount;
        runner.Add(this);
    }

    private Tween(Kind kind, Transform target, float duration, Vector3 from, Vector3 to)
        : this(kind, target, duration)
    {
        fromVector = from;
        toVector = to;
    }

    private Tween(Transform target, float duration, Quaternion from, Quaternion to)
        : this(Kind.Rotation, target, duration)
    {
        fromRotation = from;
        toRotation = to;
    }

    private Tween(float from, float to, float duration, Action<float> apply)
        : this(Kind.Float, null, duration)
    {
        fromFloat = from;
        toFloat = to;
        applyFloat = apply;
    }

    private Tween(Vector3 from, Vector3 to, float duration, Action<Vector3> apply)
        : this(Kind.Vector, null, duration)
    {
        fromVector = from;
        toVector = to;
        applyVector = apply;
    }

    /// <summary>The transform this tween moves, or null for a value tween.</summary>
    public Transform? target { get; }

    /// <summary>Seconds of scaled time from start to end; 0 for a tween that finishes on its first advance.</summary>
    public float duration { get; }

    /// <summary>Scaled seconds advanced so far, never more than <see cref="duration"/>.</summary>
    public float elapsed => (float)elapsedSeconds;

    /// <summary>elapsed / duration in 0..1, before easing.</summary>
    public float progress => duration > 0f ? (float)(elapsedSeconds / duration) : complete ? 1f : 0f;

    /// <summary>True once the end value was reached (by running out or by <c>Kill(true)</c>).</summary>
    public bool isComplete => complete;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool isActive => active;

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="apply"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        return new Tween(from, to, duration, apply);
    }

    /// <summary>Tweens a vector from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="apply"/>.</summary>
    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        return new Tween(from, to, duration, apply);
    }

    internal static Tween Position(Transform target, Vector3 worldTo, float duration) =>
        new(Kind.Position, target, duration, target.position, worldTo);

    internal static Tween LocalPosition(Transform target, Vector3 localTo, float duration) =>
        new(Kind.LocalPosition, target, duration, target.localPosition, localTo);

    internal static Tween Scale(Transform target, Vector3 localScaleTo, float duration) =>
        new(Kind.Scale, target, duration, target.localScale, localScaleTo);

    internal static Tween Rotation(Transform target, Quaternion worldTo, float duration) =>
        new(target, duration, target.rotation, worldTo);

    /// <summary>Called after every advance, the final one included. Replaces any earlier callback; null clears it.</summary>
    public Tween OnUpdate(Action? callback)
    {
        onUpdate = callback;
        return this;
    }

    /// <summary>Called once when the end value is reached; not when the tween is killed without completing.</summary>
    public Tween OnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an easing curve");
        this.ease = ease;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to the end value (unless the
    /// target is gone) and calls OnComplete. Does nothing to a tween that has already ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        active = false;
        if (!complete) return;
        Finish(applyEnd: TargetUsable());
    }

    /// <summary>A wait for a timed sequence that holds while the tween is active: it ends on completion and on a kill.</summary>
    public CustomYieldInstruction WaitForCompletion() => wait ??= new TweenWait(this);

    /// <summary>One frame's advance by <paramref name="deltaTime"/> scaled seconds; the runner catches what the callbacks throw.</summary>
    internal void Advance(float deltaTime)
    {
        if (!TargetUsable())
        {
            active = false;
            return;
        }

        if (duration > 0f)
        {
            // A paused frame is no advance: nothing is applied and OnUpdate does not run, so an
            // update that sets the time scale cannot undo a pause.
            if (!(deltaTime > 0f)) return;
            elapsedSeconds += deltaTime;
            if (elapsedSeconds + Clock.Tolerance < duration)
            {
                Apply(Ease.Evaluate(ease, (float)(elapsedSeconds / duration)));
                if (active) onUpdate?.Invoke();
                return;
            }
        }

        // Final advance: exact end value, the last OnUpdate, then OnComplete.
        elapsedSeconds = duration;
        ApplyEnd();
        if (!active) return;
        onUpdate?.Invoke();
        if (!active) return; // killed (or completed by Kill(true)) from its own update
        active = false;
        Finish(applyEnd: false);
    }

    private void Finish(bool applyEnd)
    {
        // Ended before the callbacks run, so a Kill(true) from inside them cannot complete twice.
        complete = true;
        elapsedSeconds = duration;
        if (applyEnd) ApplyEnd();
        onComplete?.Invoke();
    }

    /// <summary>False when the target transform or its object is destroyed (or is a template); value tweens are always usable.</summary>
    private bool TargetUsable()
    {
        if (target == null) return true;
        var go = target.gameObject;
        return target.IsAlive() && go.IsAlive() && go.isLive;
    }

    private void Apply(float t)
    {
        switch (kind)
        {
            // Unclamped so that OutBack's overshoot shows.
            case Kind.Position: target!.position = Vector3.LerpUnclamped(fromVector, toVector, t); break;
            case Kind.LocalPosition: target!.localPosition = Vector3.LerpUnclamped(fromVector, toVector, t); break;
            case Kind.Scale: target!.localScale = Vector3.LerpUnclamped(fromVector, toVector, t); break;
            case Kind.Rotation: target!.rotation = Quaternion.SlerpUnclamped(fromRotation, toRotation, t); break;
            case Kind.Float: applyFloat!(Mathf.LerpUnclamped(fromFloat, toFloat, t)); break;
            case Kind.Vector: applyVector!(Vector3.LerpUnclamped(fromVector, toVector, t)); break;
        }
    }

    private void ApplyEnd()
    {
        switch (kind)
        {
            case Kind.Position: target!.position = toVector; break;
            case Kind.LocalPosition: target!.localPosition = toVector; break;
            case Kind.Scale: target!.localScale = toVector; break;
            case Kind.Rotation: target!.rotation = toRotation; break;
            case Kind.Float: applyFloat!(toFloat); break;
            case Kind.Vector: applyVector!(toVector); break;
        }
    }

    public override string ToString() =>
        $"{kind} tween{(target != null ? $" of '{target.name}'" : "")} {elapsed:0.###}/{duration:0.###} s" +
        (active ? "" : complete ? " (complete)" : " (killed)");
}
