using System;

namespace Engine.Core;

/// <summary>Waits until the condition is true; checked once a frame from the next frame on.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public override bool keepWaiting => !condition();
}
