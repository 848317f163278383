namespace Engine.Core;

/// <summary>Waits until after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    /// <summary>The instruction carries no state, so one instance serves everyone.</summary>
    public static readonly WaitForFixedUpdate instance = new();
}
