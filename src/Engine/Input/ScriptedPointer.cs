using Engine.Core;

namespace Engine.Input;

/// <summary>
/// A pointer driven by code. It holds its state between frames: a press stays held until released,
/// and the position stays where it was last put. Presses and releases made between two frames all
/// reach the game in order, so <see cref="Tap"/>, or a release followed by a press, acts as a
/// quick hand would inside one frame.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly PointerQueue pending = new();

    public bool isDown => pending.downAtEnd;

    public Vector2 position { get; private set; }

    /// <summary>Moves to <paramref name="screenPoint"/> and holds the pointer down there (a move when already down).</summary>
    public void Press(Vector2 screenPoint)
    {
        position = screenPoint;
        pending.Press(screenPoint);
    }

    public void MoveTo(Vector2 screenPoint) => position = screenPoint;

    /// <summary>Lets go where the pointer is.</summary>
    public void Release() => pending.Release(position);

    /// <summary>Presses and lets go at <paramref name="screenPoint"/> before the next frame.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Press(screenPoint);
        Release();
    }

    public void Poll(PointerQueue events, out Vector2 position)
    {
        pending.MoveTo(events);
        position = this.position;
    }
}
