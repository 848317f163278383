using Engine.Core;

namespace Engine.Animation;

/// <summary>Holds a timed sequence while its tween is active; one per tween, made on first request.</summary>
internal sealed class TweenWait : CustomYieldInstruction
{
    private readonly Tween tween;

    public TweenWait(Tween tween) => this.tween = tween;

    public override bool keepWaiting => tween.active;
}
