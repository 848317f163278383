namespace Engine.Core;

/// <summary>
/// The behaviours of one per-frame callback, in the order they joined. A pass iterates the
/// entries present when it began (<see cref="count"/> read once); entries added during the pass
/// land after it and wait for the next one; removed entries become holes that are skipped and
/// closed up after the pass. Each behaviour remembers its slot, so removal is O(1).
/// </summary>
internal sealed class BehaviourList
{
    public delegate ref int SlotOf(Behaviour b);

    private readonly SlotOf slotOf;
    public Behaviour?[] items = new Behaviour?[64];
    public int count;
    private int holes;

    public BehaviourList(SlotOf slotOf) => this.slotOf = slotOf;

    public void Add(Behaviour b)
    {
        ref int slot = ref slotOf(b);
        if (slot >= 0) return;
        if (count == items.Length) System.Array.Resize(ref items, count * 2);
        items[count] = b;
        slot = count++;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref slotOf(b);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Closes the holes left by removals; call only between passes.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var b = items[read];
            if (b == null) continue;
            items[write] = b;
            slotOf(b) = write++;
        }
        System.Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
