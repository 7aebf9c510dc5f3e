/*
 * Checks OrderedSlotList, a list that keeps its bookkeeping for an item in a ListSlot inside the
 * item. One test applies random changes to it and to a plain List and compares the two. The others
 * check that a walk is unaffected by changes made during it, and that repeated use allocates
 * nothing.
 */
using System.Globalization;

namespace GameEngine.Tests.core.frame;

public sealed class OrderedSlotListTests
{
    private sealed class Item(int id)
    {
        public readonly int Id = id;
        /// <summary>
        /// Must be a mutable field, since NewList hands the list a reference to it and a property
        /// could not supply one.
        /// </summary>
        public ListSlot Slot;
        public override string ToString() => Id.ToString(CultureInfo.InvariantCulture);
    }

    private static OrderedSlotList<Item> NewList() => new(static i => ref i.Slot);

    /// <summary>
    /// Fixed seeds make a failing sequence repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Random_changes_keep_the_same_order_as_a_plain_list(int seed)
    {
        var random = new Random(seed);
        var items = Enumerable.Range(0, 40).Select(i => new Item(i)).ToArray();
        var list = NewList();
        var model = new List<Item>();
        for (var step = 0; step < 2000; step++)
        {
            var item = items[random.Next(items.Length)];
            switch (random.Next(5))
            {
                case 0 or 1:
                    list.Add(item);
                    // Adding an item that is already present must leave its position alone, so the
                    // model skips it.
                    if (!model.Contains(item))
                        model.Add(item);
                    break;
                case 2:
                    list.Remove(item);
                    model.Remove(item);
                    break;
                // An absent item fails this guard and falls to the default case, where both lists
                // must answer -1.
                case 3 when model.Contains(item):
                    // The index is the item's place after the move, drawn while the item is still
                    // counted. In a b c, moving a to 2 gives b c a, and the model's Insert at 2 is
                    // then just at its end.
                    var index = random.Next(model.Count);
                    list.Move(item, index);
                    model.Remove(item);
                    model.Insert(index, item);
                    break;
                default:
                    Assert.Equal(model.IndexOf(item), list.IndexOf(item));
                    break;
            }
            Assert.Equal(model.Count, list.Count);
            // Items is read only now and then, so that several changes pile up between reads.
            if (step % 7 == 0)
                Assert.Equal(model, list.Items);
        }
        Assert.Equal(model, list.Items);
    }

    [Fact]
    public void A_walk_keeps_its_entries_while_the_list_changes_under_it()
    {
        var items = Enumerable.Range(0, 5).Select(i => new Item(i)).ToArray();
        var list = NewList();
        foreach (var item in items)
            list.Add(item);

        // The walk must keep showing 0 1 2 3 4. Underneath, the removal gives 0 2 3 4, the move 4
        // 0 2 3, and the addition 4 0 2 3 9.
        var walked = list.BeginWalk();
        list.Remove(items[1]);
        list.Move(items[4], 0);
        list.Add(new Item(9));
        // Only the first five entries are compared; the walked sequence may be longer.
        Assert.Equal(items, walked.Take(5));
        list.EndWalk(walked);

        Assert.Equal("4 0 2 3 9", string.Join(" ", list.Items));
    }

    [Fact]
    public void Unchanged_walks_and_remove_and_add_cycles_allocate_nothing()
    {
        var items = Enumerable.Range(0, 64).Select(i => new Item(i)).ToArray();
        var list = NewList();
        foreach (var item in items)
            list.Add(item);

        var allocated = SteadyAllocation.LeastPerWindow(_ =>
        {
            list.EndWalk(list.BeginWalk());
            // Removing from the back, then below from the front, covers both directions. Each
            // round ends with the items back in their first order, so the windows do equal work.
            for (var i = items.Length - 1; i >= 0; i--)
                list.Remove(items[i]);
            foreach (var item in items)
                list.Add(item);
            // From the front, with nobody reading in between: stale entries must not grow the list.
            foreach (var item in items)
                list.Remove(item);
            foreach (var item in items)
                list.Add(item);
        });
        Assert.Equal(0, allocated);
        Assert.Equal(items, list.Items);
    }
}
