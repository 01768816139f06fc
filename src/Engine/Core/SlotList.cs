namespace Engine.Core;

/// <summary>
/// The items that a frame walks in order: a phase's components, the running tweens, the enabled renderers, the
/// physics bodies. Each item knows its own slot (<typeparamref name="TSlot"/>), so adding and removing cost no
/// search; the items stay in the order they were added.
/// <para>
/// A walk over the list runs inside <see cref="Pass"/>. A removal leaves a hole in the removed item's slot, so a walk
/// neither skips the item behind it nor meets the removed one again, and costs no shift of the list; the holes are
/// closed up when the outermost pass ends (or when the slots run out outside a pass). Items added during a pass go at
/// the end, where the walk reaches them if it reads <see cref="End"/> as it goes and does not if it read it once at the
/// start. Steady use allocates nothing: the slots grow, by doubling, only to the most items listed at once.
/// </para>
/// </summary>
public sealed class SlotList<T, TSlot> where T : class where TSlot : ISlotIndex<T>
{
    private T?[] items;
    private int end;
    private int holes;
    private int passes;

    public SlotList(int capacity = 16) => items = new T?[Math.Max(1, capacity)];

    /// <summary>Items listed.</summary>
    public int Count => end - holes;

    /// <summary>The slots in use, holes included: a walk goes from 0 to here, passing over the holes.</summary>
    public int End => end;

    /// <summary>The item in a slot below <see cref="End"/>, or null for a hole.</summary>
    public T? this[int slot] => items[slot];

    /// <summary>The slots in use, holes (null) included, for a walk that changes nothing on the list.</summary>
    public ReadOnlySpan<T?> Slots => items.AsSpan(0, end);

    /// <summary>Lists an item at the end; an item listed already stays where it is.</summary>
    public void Add(T item)
    {
        ref var slot = ref TSlot.Of(item);
        if (slot >= 0)
            return;
        if (end == items.Length)
        {
            if (holes > 0 && passes == 0)
                Compact();
            else
                Array.Resize(ref items, items.Length * 2);
        }
        slot = end;
        items[end++] = item;
    }

    /// <summary>Takes an item off the list; one that is not on it is ignored.</summary>
    public void Remove(T item)
    {
        ref var slot = ref TSlot.Of(item);
        // Its slot may be in another list of the same kind (another world's, another module's).
        if (slot < 0 || slot >= end || items[slot] != item)
            return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Starts a walk over the list; dispose the scope when the walk ends.</summary>
    public PassScope Pass()
    {
        passes++;
        return new PassScope(this);
    }

    private void EndPass()
    {
        if (--passes == 0 && holes > 0)
            Compact();
    }

    /// <summary>Moves the items together, in their order.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var read = 0; read < end; read++)
        {
            if (items[read] is not { } item)
                continue;
            TSlot.Of(item) = kept;
            items[kept++] = item;
        }
        Array.Clear(items, kept, end - kept);
        end = kept;
        holes = 0;
    }

    /// <summary>A walk over the list, from <see cref="Pass"/> to its disposal.</summary>
    public readonly struct PassScope : IDisposable
    {
        private readonly SlotList<T, TSlot> list;

        internal PassScope(SlotList<T, TSlot> list) => this.list = list;

        public void Dispose() => list.EndPass();
    }
}
