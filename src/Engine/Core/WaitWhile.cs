using System;

namespace Engine.Core;

/// <summary>Waits while the condition is true; checked once a frame from the next frame on.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;

    public override bool keepWaiting => condition();
}
