namespace Engine.Core;

/// <summary>Waits for seconds of scaled time; at least one frame, even for 0; never while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;

    public WaitForSeconds(float seconds) => this.seconds = seconds;
}
