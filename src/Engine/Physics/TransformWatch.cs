using System;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Items paired with the transform they follow and that transform's chain stamp at the last look,
/// in flat arrays: every query scans them for moves, so the scan must touch little memory and make
/// no calls for the usual root transform. Removal swaps the last item into the gap.
/// </summary>
internal sealed class TransformWatch<T> where T : class
{
    internal struct Entry
    {
        public Transform transform;
        public int stamp;
        /// <summary>A per-kind hint the scan reads without touching the item (bodies: has child colliders).</summary>
        public bool flag;
    }

    public T[] items = new T[16];
    public Entry[] entries = new Entry[16];
    public int count;

    /// <summary>The item's slot.</summary>
    public int Add(T item, Transform transform)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref entries, count * 2);
        }
        items[count] = item;
        entries[count] = new Entry { transform = transform, stamp = Stamp(transform) };
        return count++;
    }

    /// <summary>Removes the slot's item; returns the item moved into the slot, if any, so its owner can update its slot.</summary>
    public T? RemoveAt(int slot)
    {
        int last = --count;
        T? moved = null;
        if (slot != last)
        {
            items[slot] = items[last];
            entries[slot] = entries[last];
            moved = items[slot];
        }
        items[last] = null!;
        entries[last] = default;
        return moved;
    }

    /// <summary><see cref="PhysicsMath.ChainStamp(Transform)"/>, inline for a root transform.</summary>
    public static int Stamp(Transform t) =>
        t.parent == null ? unchecked(17 * 31 + t.version) : PhysicsMath.ChainStamp(t);
}
