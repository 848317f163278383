using Engine.Core;

namespace Engine.Input;

/// <summary>The primary pointer seen as a touch, for code written against touch screens.</summary>
public readonly struct Touch
{
    internal Touch(Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        this.position = position;
        this.deltaPosition = deltaPosition;
        this.phase = phase;
    }

    /// <summary>Always 0: there is one pointer.</summary>
    public int fingerId => 0;

    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 position { get; }

    /// <summary>Movement since the last frame; zero in the frame it began.</summary>
    public Vector2 deltaPosition { get; }

    public TouchPhase phase { get; }
}
