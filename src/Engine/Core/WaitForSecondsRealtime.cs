namespace Engine.Core;

/// <summary>Waits for seconds of real time, whatever the time scale; at least one frame.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}
