namespace Engine.Paths;

/// <summary>What a lookup does with a distance before the start or past the end of a path.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wraps round: past the end starts again from the start (an open path jumps back).</summary>
    Loop,

    /// <summary>Ping-pongs: past the end comes back towards the start, facing the way of travel.</summary>
    Reverse,

    /// <summary>Holds at the nearer end.</summary>
    Stop,
}
