using System;

namespace Engine.Input;

/// <summary>
/// An ordered list of input transitions that grows when it must and is otherwise reused, so that
/// queuing and draining allocate nothing from frame to frame.
/// </summary>
internal struct TransitionBuffer<T> where T : struct
{
    private T[]? items;

    public int count { get; private set; }

    public readonly T this[int index] => items![index];

    public void Add(in T item)
    {
        items ??= new T[16];
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    /// <summary>Drops the first <paramref name="n"/> items, keeping the order of the rest.</summary>
    public void RemoveFront(int n)
    {
        if (n <= 0) return;
        if (n >= count)
        {
            count = 0;
            return;
        }
        Array.Copy(items!, n, items!, 0, count - n);
        count -= n;
    }

    /// <summary>Keeps the first <paramref name="n"/> items (after a caller compacted them to the front).</summary>
    public void Truncate(int n) => count = Math.Clamp(n, 0, count);

    public readonly void Set(int index, in T item) => items![index] = item;

    public void Clear() => count = 0;
}
