using Engine.Core;

namespace Engine.Input;

/// <summary>
/// A pointer driven by code. It holds its state between frames: a press stays held until released,
/// and the position stays where it was last put.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    public bool isDown { get; private set; }

    public Vector2 position { get; private set; }

    /// <summary>Moves to <paramref name="screenPoint"/> and holds the pointer down there.</summary>
    public void Press(Vector2 screenPoint)
    {
        position = screenPoint;
        isDown = true;
    }

    public void MoveTo(Vector2 screenPoint) => position = screenPoint;

    /// <summary>Lets go where the pointer is.</summary>
    public void Release() => isDown = false;

    public void Poll(out bool down, out Vector2 position)
    {
        down = isDown;
        position = this.position;
    }
}
