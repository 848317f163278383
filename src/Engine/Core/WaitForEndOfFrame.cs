namespace Engine.Core;

/// <summary>Waits until the end of the current frame, after rendering and before destroys take effect.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    /// <summary>The instruction carries no state, so one instance serves everyone.</summary>
    public static readonly WaitForEndOfFrame instance = new();
}
