namespace Engine.Core;

/// <summary>
/// A wait that asks <see cref="keepWaiting"/> once a frame, when sequences resume, from the frame
/// after the yield on.
/// </summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
