namespace Engine.Input;

/// <summary>What the touch did this frame.</summary>
public enum TouchPhase
{
    /// <summary>Came down this frame.</summary>
    Began,

    /// <summary>Held and moved since the last frame.</summary>
    Moved,

    /// <summary>Held without moving.</summary>
    Stationary,

    /// <summary>Lifted this frame.</summary>
    Ended,
}
