using System;

namespace Engine.UI;

/// <summary>
/// A list of parameterless listeners called in the order they were added. Listeners may add or
/// remove listeners while it is invoked; that takes effect from the next invocation.
/// Listeners are not copied by Instantiate: a copy starts with none.
/// </summary>
public sealed class UIEvent
{
    // Replaced, never changed in place, so an invocation in progress keeps its own snapshot.
    private Action[] listeners = Array.Empty<Action>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = call;
        listeners = next;
    }

    /// <summary>Removes the most recently added listener equal to <paramref name="call"/>, if any.</summary>
    public void RemoveListener(Action call)
    {
        int index = Array.LastIndexOf(listeners, call);
        if (index < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, listeners.Length - index - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}
