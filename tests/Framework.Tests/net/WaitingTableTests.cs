/*
 * Checks the table that holds requests waiting for their answer, keyed by message id, in three
 * respects: ids that share a slot, ids added twice, and removals that race. Each test fills a
 * fresh table through TryAdd and takes items back by id or by the item itself. Ids 1024 apart
 * share a slot, so the chosen numbers force the shared case.
 */
using Assets.Transport;

namespace Framework.Tests.net;

public sealed class WaitingTableTests
{
    private static Session.RequestItem Item(int messageId) => new(messageId, null, null);

    [Fact]
    public void Ids_sharing_a_slot_are_kept_apart_and_each_is_taken_once()
    {
        // A fresh table per test keeps the ids of one test from clashing with another's.
        var table = new WaitingTable<Session.RequestItem>();
        // 5, 1029 and 2053 fall on one slot of the table, 6 on the next.
        var items = new[] { Item(5), Item(1029), Item(2053), Item(6) };
        Assert.All(items, item => Assert.True(table.TryAdd(item)));

        Assert.True(table.TryRemove(1029, out var second));
        Assert.Same(items[1], second);
        Assert.False(table.TryRemove(1029, out _));
        // A new item with a waiting id is not enough: removal by item wants the very instance that
        // was added, so items[2] is still there for the next line.
        Assert.False(table.TryRemove(Item(2053)));
        Assert.True(table.TryRemove(items[2]));
        Assert.False(table.TryRemove(7, out _));
        var waiting = new List<Session.RequestItem>();
        // CopyTo leaves the table as it was, which is why TakeAll still finds the same two items.
        // Both lists are sorted before comparing, so the table's own order is not tested.
        table.CopyTo(waiting);
        var rest = new List<Session.RequestItem>();
        table.TakeAll(rest);

        Assert.Equal([items[0], items[3]], waiting.OrderBy(i => i.MessageId));
        Assert.Equal([items[0], items[3]], rest.OrderBy(i => i.MessageId));
        Assert.False(table.TryRemove(5, out _));
    }

    [Fact]
    public void An_id_already_waiting_keeps_its_item_whether_it_holds_the_slot_or_waits_beside_it()
    {
        var table = new WaitingTable<Session.RequestItem>();
        var inSlot = Item(9);
        var holder = Item(10);
        var beside = Item(1034);
        Assert.True(table.TryAdd(inSlot));
        Assert.True(table.TryAdd(holder));
        Assert.True(table.TryAdd(beside));
        // Ids 10 and 1034 share a slot. With 10 gone, 1034 still waits beside a free slot, so
        // adding 1034 again must not succeed just because that slot is empty.
        Assert.True(table.TryRemove(holder));

        Assert.False(table.TryAdd(Item(9)));
        Assert.False(table.TryAdd(Item(1034)));

        Assert.True(table.TryRemove(9, out var first) && first == inSlot);
        Assert.True(table.TryRemove(1034, out var second) && second == beside);
        Assert.False(table.TryRemove(1034, out _));
    }

    [Fact]
    public void An_item_raced_for_from_several_threads_goes_to_exactly_one_of_them()
    {
        var table = new WaitingTable<Session.RequestItem>();
        // Multiples of three move up by 7168, seven whole rounds of 1024, so they keep their slot
        // but get a new id: 3 becomes 7171 and meets 1027. The highest unmoved id is 5000, so no
        // two ids are equal.
        var items = Enumerable.Range(1, 5000).Select(id => Item(id % 3 == 0 ? id + 1024 * 7 : id)).ToArray();
        Assert.All(items, item => Assert.True(table.TryAdd(item)));
        var taken = new int[items.Length];

        Parallel.For(0, 4, worker =>
        {
            for (var i = 0; i < items.Length; i++)
            {
                // Even workers remove by id and odd ones by item, so both ways of removal race for
                // the same entries.
                var won = worker % 2 == 0 ? table.TryRemove(items[i].MessageId, out _) : table.TryRemove(items[i]);
                if (won)
                    Interlocked.Increment(ref taken[i]);
            }
        });

        Assert.All(taken, count => Assert.Equal(1, count));
    }
}
