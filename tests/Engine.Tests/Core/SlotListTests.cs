/*
 * Checks SlotList, which stores each item's position in the item itself and tolerates changes
 * while it is being walked. Removing an item leaves a null hole, so the others keep their slots;
 * Count excludes holes while End is the bound that includes them. Pass opens a walk, and holes are
 * closed once the outermost pass is disposed. Listed builds a list, Walk goes through it as a
 * frame would, and AssertSlotsMatch checks that items and slots still agree.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>The list that the frame walks: what a walk meets when items come and go during it, and what it keeps after.</summary>
public sealed class SlotListTests
{
    private sealed class Item(string name)
    {
        public readonly string Name = name;
        /// <summary>
        /// Written by the list through ItemSlot; -1 means the item is in no list.
        /// </summary>
        public int Slot = -1;

        public override string ToString() => Name;
    }

    /// <summary>
    /// Gives the list a reference to the item's own field, so it can read and update a position
    /// without a search or a lookup table.
    /// </summary>
    private readonly struct ItemSlot : ISlotIndex<Item>
    {
        public static ref int Of(Item item) => ref item.Slot;
    }

    private static (SlotList<Item, ItemSlot> List, Item[] Items) Listed(params string[] names)
    {
        // Four items fill this capacity exactly, so a fifth has to find a hole or make the list
        // grow.
        var list = new SlotList<Item, ItemSlot>(capacity: 4);
        var items = names.Select(name => new Item(name)).ToArray();
        foreach (var item in items)
            list.Add(item);
        return (list, items);
    }

    /// <summary>Walks the list as the frame does, calling <paramref name="visit"/> on each item met; <paramref name="live"/> reads the end as it goes.</summary>
    private static List<string> Walk(SlotList<Item, ItemSlot> list, bool live, Action<int, Item> visit)
    {
        var met = new List<string>();
        // Disposed when the method returns, which ends the walk; until then holes stay open and
        // index i keeps its meaning.
        using var pass = list.Pass();
        var end = list.End;
        // A live walk reads End on every turn and so reaches items added meanwhile; otherwise the
        // end taken at the start keeps them for the next walk.
        for (var i = 0; i < (live ? list.End : end); i++)
        {
            // A hole left by a removal, either earlier or during this walk.
            if (list[i] is not { } item)
                continue;
            met.Add(item.Name);
            visit(i, item);
        }
        return met;
    }

    /// <summary>
    /// This is itself a walk, so reading the contents also closes any holes if no other pass is
    /// open.
    /// </summary>
    private static List<string> Contents(SlotList<Item, ItemSlot> list) => Walk(list, live: true, (_, _) => { });

    private static void AssertSlotsMatch(SlotList<Item, ItemSlot> list)
    {
        // A hole has no item to ask, so it falls back to i and passes; an item must hold its own
        // index.
        for (var i = 0; i < list.End; i++)
            Assert.Equal(i, list[i]?.Slot ?? i);
    }

    /// <summary>
    /// In the last row b leaves slot 1 and is added again at slot 4, behind d, so a live walk meets
    /// it a second time. In the third row a has been met already, so its removal changes what is
    /// left but not what was met.
    /// </summary>
    public static TheoryData<string, bool, string[], string[]> ChangesDuringAWalk => new()
    {
        // what happens when the walk meets b, whether the walk reads the end as it goes, what it meets, what is left
        { "b removes itself", false, ["a", "b", "c", "d"], ["a", "c", "d"] },
        { "b removes the one behind it", false, ["a", "b", "d"], ["a", "b", "d"] },
        { "b removes the one before it", false, ["a", "b", "c", "d"], ["b", "c", "d"] },
        { "b adds e", true, ["a", "b", "c", "d", "e"], ["a", "b", "c", "d", "e"] },
        { "b adds e", false, ["a", "b", "c", "d"], ["a", "b", "c", "d", "e"] },
        { "b removes itself and adds it again", true, ["a", "b", "c", "d", "b"], ["a", "c", "d", "b"] },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringAWalk))]
    public void A_walk_meets_every_item_listed_once_whatever_changes_during_it(string change, bool live, string[] met, string[] left)
    {
        var (list, items) = Listed("a", "b", "c", "d");
        var a = items[0];
        var b = items[1];
        var c = items[2];
        var e = new Item("e");
        var changed = false;

        var walked = Walk(list, live, (_, item) =>
        {
            // Without the flag, a live walk would meet the re-added b again, move it to the end
            // once more and never finish.
            if (item != b || changed)
                return;
            changed = true;
            switch (change)
            {
                case "b removes itself":
                    list.Remove(b);
                    break;
                case "b removes the one behind it":
                    list.Remove(c);
                    break;
                case "b removes the one before it":
                    list.Remove(a);
                    break;
                case "b adds e":
                    list.Add(e);
                    break;
                // Handles the remove-and-add row, but also any text without a case of its own, so
                // a new row needs a matching case above.
                default:
                    list.Remove(b);
                    list.Add(b);
                    break;
            }
        });

        Assert.Equal(met, walked);
        Assert.Equal(left, Contents(list));
        Assert.Equal(left.Length, list.Count);
        // Count equal to End means that no hole is left once the walks are over.
        Assert.Equal(left.Length, list.End);
        AssertSlotsMatch(list);
    }

    [Fact]
    public void Holes_are_closed_only_when_the_outermost_walk_ends_and_the_order_is_kept()
    {
        var (list, items) = Listed("a", "b", "c", "d", "e");

        using (list.Pass())
        {
            Walk(list, live: false, (_, item) =>
            {
                if (item.Name is "b" or "d")
                    list.Remove(item);
            });
            // The inner walk ended, the outer one goes on: the slots stay where they were.
            Assert.Equal((3, 5), (list.Count, list.End));
            // The item is marked as unlisted at once, although its hole stays until the outer pass
            // ends.
            Assert.Equal(-1, items[1].Slot);
        }

        Assert.Equal((3, 3), (list.Count, list.End));
        Assert.Equal(["a", "c", "e"], Contents(list));
        AssertSlotsMatch(list);
    }

    [Fact]
    public void Removals_outside_a_walk_cost_no_shift_and_full_slots_are_reused_before_the_list_grows()
    {
        var (list, items) = Listed("a", "b", "c", "d");
        list.Remove(items[0]);
        list.Remove(items[2]);
        // Outside a walk a removal also just leaves a hole: End stays 4 and d keeps slot 3.
        Assert.Equal((2, 4), (list.Count, list.End));
        Assert.Equal(3, items[3].Slot);

        // All four slots are in use, two of them as holes. Closing those moves b and d to slots 0
        // and 1 and puts e in slot 2, so End is 3 and not 5.
        list.Add(new Item("e"));

        Assert.Equal(["b", "d", "e"], Contents(list));
        Assert.Equal(3, list.End);
        AssertSlotsMatch(list);
    }

    [Fact]
    public void An_item_of_another_list_or_none_is_neither_removed_nor_added_twice()
    {
        var (first, firstItems) = Listed("a", "b");
        var (second, secondItems) = Listed("x", "y");
        var unlisted = new Item("z");

        // This item's slot is 1, a valid index in the first list too, where b sits. The list must
        // compare the item and not trust the number alone, or b would be lost.
        first.Remove(secondItems[1]);
        first.Remove(unlisted);
        first.Add(firstItems[0]);

        Assert.Equal(["a", "b"], Contents(first));
        Assert.Equal(["x", "y"], Contents(second));
        Assert.Equal(1, secondItems[1].Slot);
    }

    [Fact]
    public void Steady_adding_removing_and_walking_allocates_nothing()
    {
        var (list, items) = Listed("a", "b", "c", "d", "e", "f", "g", "h");
        void Frame()
        {
            using var pass = list.Pass();
            var end = list.End;
            for (var i = 0; i < end; i++)
            {
                // Items in even slots move to the end. With eight items, four holes open and the
                // additions take slots 8 to 11, beyond the end read above, so this pass does not
                // meet them again.
                if (list[i] is { } item && (item.Slot & 1) == 0)
                {
                    list.Remove(item);
                    list.Add(item);
                }
            }
        }
        // Warm-up: lets the storage grow to the twelve slots a frame needs before allocation is
        // measured.
        for (var i = 0; i < 10; i++)
            Frame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            Frame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(items.Length, list.Count);
    }
}
