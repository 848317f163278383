using System.Collections.Generic;

namespace Engine.Rendering;

/// <summary>
/// An unordered list of enabled components with O(1) add and remove (the last item moves into the
/// hole). The renderer reads <see cref="items"/> by index, which allocates nothing.
/// </summary>
internal sealed class RenderList<T> where T : class, IRenderSlot
{
    internal readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.renderSlot >= 0) return;
        item.renderSlot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.renderSlot;
        if (slot < 0 || slot >= items.Count || items[slot] != item) return;
        int last = items.Count - 1;
        var moved = items[last];
        items[slot] = moved;
        moved.renderSlot = slot;
        items.RemoveAt(last);
        item.renderSlot = -1;
    }
}
