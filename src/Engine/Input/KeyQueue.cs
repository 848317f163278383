namespace Engine.Input;

/// <summary>
/// Presses and releases of keys in the order they happened. As with the pointer, a press of a
/// key already down at the end of the queue, or a release of one that is up, is dropped.
/// </summary>
public sealed class KeyQueue
{
    private TransitionBuffer<KeyTransition> items;
    private uint heldAtEnd;

    public int count => items.count;

    /// <summary>Transitions ever queued here, so a reader can tell the ones it has seen from newer ones: item i is number <c>added - count + i</c> while only whole drains remove items.</summary>
    public long added { get; private set; }

    public KeyTransition this[int index] => items[index];

    /// <summary>Whether <paramref name="key"/> is down once every queued transition has happened.</summary>
    public bool IsDownAtEnd(KeyCode key) => (heldAtEnd & InputModule.KeyBit(key)) != 0;

    public void Press(KeyCode key) => SetDown(key, true);

    public void Release(KeyCode key) => SetDown(key, false);

    public void SetDown(KeyCode key, bool down)
    {
        uint bit = InputModule.KeyBit(key);
        if (bit == 0 || ((heldAtEnd & bit) != 0) == down) return;
        heldAtEnd = down ? heldAtEnd | bit : heldAtEnd & ~bit;
        items.Add(new KeyTransition(key, down));
        added++;
    }

    /// <summary>Queues a release of every key that is down at the end of the queue.</summary>
    public void ReleaseAll()
    {
        for (int k = 1; heldAtEnd != 0 && k < 32; k++)
            if ((heldAtEnd & (1u << k)) != 0) SetDown((KeyCode)k, false);
    }

    /// <summary>Whether a press of <paramref name="key"/> is queued.</summary>
    public bool HasPress(KeyCode key)
    {
        for (int i = 0; i < items.count; i++)
            if (items[i].down && items[i].key == key) return true;
        return false;
    }

    /// <summary>Hands every queued transition to <paramref name="target"/>, oldest first, and empties this queue.</summary>
    public void MoveTo(KeyQueue target)
    {
        for (int i = 0; i < items.count; i++) target.SetDown(items[i].key, items[i].down);
        items.Clear();
    }

    /// <summary>Forgets the queued transitions. Which keys are down at the end stays: the device is where it is.</summary>
    public void Clear() => items.Clear();

    internal void Set(int index, in KeyTransition item) => items.Set(index, item);

    internal void Truncate(int n) => items.Truncate(n);
}
