using System;

namespace Engine.Core;

/// <summary>
/// The handler list of a signal (<see cref="Signal"/>, <see cref="Signal{T}"/>, <see cref="Signal{T1, T2}"/>).
/// </summary>
/// <remarks>
/// <para>A fire runs on the list as it was when it began: the list is replaced on every change, never
/// changed in place, so a handler added during a fire is not called by it and one removed during it
/// still is. A fire allocates nothing. Handlers run in the order they were added; adding a handler
/// twice makes it run twice; removing takes off its most recent entry.</para>
/// <para>A handler whose target is an engine object (a method of a behaviour, or a lambda that uses
/// only its <c>this</c>) goes when that object is destroyed, and one whose object is destroyed already
/// is not added. Any other handler (static, of a plain class, or a lambda that captures locals) stays
/// until it is removed or the signal cleared.</para>
/// </remarks>
public abstract class SignalBase<THandler> : ISignal where THandler : Delegate
{
    private THandler[] handlers = Array.Empty<THandler>();

    /// <summary>The list a fire runs on; read it once per fire.</summary>
    private protected THandler[] Handlers => handlers;

    public int Count => handlers.Length;

    public int DestroyedCount
    {
        get
        {
            int count = 0;
            foreach (var handler in handlers)
                if (handler.Target is EngineObject owner && owner.destroyed) count++;
            return count;
        }
    }

    public void Add(THandler? handler)
    {
        if (handler == null) return;
        if (!handler.HasSingleTarget)
        {
            foreach (var part in Delegate.EnumerateInvocationList(handler)) Add(part);
            return;
        }
        if (handler.Target is EngineObject owner)
        {
            if (owner.destroyed) return;
            owner.ListenTo(this);
        }
        var next = new THandler[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    /// <summary>Removes the most recent entry equal to <paramref name="handler"/>; a handler not held is ignored.</summary>
    public void Remove(THandler? handler)
    {
        if (handler == null) return;
        if (!handler.HasSingleTarget)
        {
            RemoveRun(handler.GetInvocationList());
            return;
        }
        for (int i = handlers.Length - 1; i >= 0; i--)
        {
            if (!handlers[i].Equals(handler)) continue;
            RemoveAt(i, 1);
            return;
        }
    }

    public void Clear() => handlers = Array.Empty<THandler>();

    public void RemoveHandlersOf(EngineObject owner)
    {
        int kept = 0;
        foreach (var handler in handlers)
            if (!ReferenceEquals(handler.Target, owner)) kept++;
        if (kept == handlers.Length) return;
        var next = kept == 0 ? Array.Empty<THandler>() : new THandler[kept];
        int j = 0;
        foreach (var handler in handlers)
            if (!ReferenceEquals(handler.Target, owner)) next[j++] = handler;
        handlers = next;
    }

    public void operator +=(THandler? handler) => Add(handler);

    public void operator -=(THandler? handler) => Remove(handler);

    // As a delegate's removal does: a combined handler comes off as its last whole run of entries.
    private void RemoveRun(Delegate[] run)
    {
        for (int start = handlers.Length - run.Length; start >= 0; start--)
        {
            int k = 0;
            while (k < run.Length && handlers[start + k].Equals(run[k])) k++;
            if (k < run.Length) continue;
            RemoveAt(start, run.Length);
            return;
        }
    }

    private void RemoveAt(int index, int length)
    {
        var next = handlers.Length == length ? Array.Empty<THandler>() : new THandler[handlers.Length - length];
        Array.Copy(handlers, 0, next, 0, index);
        Array.Copy(handlers, index + length, next, index, handlers.Length - index - length);
        handlers = next;
    }
}
