using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Presses and releases of the primary pointer in the order they happened. A press while the
/// pointer is already down at the end of the queue, or a release while it is up, says nothing
/// new and is dropped, so the queue always alternates.
/// </summary>
public sealed class PointerQueue
{
    private TransitionBuffer<PointerTransition> items;

    /// <summary>Whether the pointer is down once every queued transition has happened.</summary>
    public bool downAtEnd { get; private set; }

    public int count => items.count;

    public PointerTransition this[int index] => items[index];

    public void Press(Vector2 position) => SetDown(true, position);

    public void Release(Vector2 position) => SetDown(false, position);

    /// <summary>Queues the transition to <paramref name="down"/> at <paramref name="position"/>, if it is one (sources that know only levels).</summary>
    public void SetDown(bool down, Vector2 position)
    {
        if (down == downAtEnd) return;
        downAtEnd = down;
        items.Add(new PointerTransition(down, position));
    }

    /// <summary>Hands every queued transition to <paramref name="target"/>, oldest first, and empties this queue.</summary>
    public void MoveTo(PointerQueue target)
    {
        for (int i = 0; i < items.count; i++) target.SetDown(items[i].down, items[i].position);
        items.Clear();
    }

    /// <summary>Forgets the queued transitions. <see cref="downAtEnd"/> stays: the device is where it is.</summary>
    public void Clear() => items.Clear();

    internal void RemoveFront(int n) => items.RemoveFront(n);
}
