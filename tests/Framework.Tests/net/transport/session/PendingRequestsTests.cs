/*
 * Checks that the table of waiting requests gives each item out exactly once, by id or by item,
 * both when ids collide on a slot and when threads race.
 */
using Assets.Transport;

namespace Framework.Tests.net.transport.session;

public sealed class PendingRequestsTests
{
    private static Session.RequestItem Item(int messageId) => new(messageId, null, null);

    [Fact]
    public void Ids_sharing_a_slot_are_kept_apart_and_each_is_taken_once()
    {
        var pending = new PendingRequests();
        // 5, 1029 and 2053 fall on one slot of the table, 6 on the next.
        var items = new[] { Item(5), Item(1029), Item(2053), Item(6) };
        foreach (var item in items)
            pending.Add(item);

        Assert.True(pending.TryRemove(1029, out var second));
        Assert.Same(items[1], second);
        Assert.False(pending.TryRemove(1029, out _));
        // A new item with a stored id is refused, so removal by item goes by identity, not by id.
        Assert.False(pending.TryRemove(Item(2053)));
        Assert.True(pending.TryRemove(items[2]));
        Assert.False(pending.TryRemove(7, out _));
        var rest = new List<Session.RequestItem>();
        pending.TakeAll(rest);

        // Sorted because the order in which TakeAll gives the items is not checked.
        Assert.Equal([items[0], items[3]], rest.OrderBy(i => i.MessageId));
        Assert.False(pending.TryRemove(5, out _));
    }

    [Fact]
    public void An_item_raced_for_from_several_threads_goes_to_exactly_one_of_them()
    {
        var pending = new PendingRequests();
        // Every third id moves up by 7 * 1024, so 3 becomes 7171: beyond 5000 and therefore still
        // unique, but on the same slot.
        var items = Enumerable.Range(1, 5000).Select(id => Item(id % 3 == 0 ? id + 1024 * 7 : id)).ToArray();
        foreach (var item in items)
            pending.Add(item);
        var taken = new int[items.Length];

        Parallel.For(0, 4, worker =>
        {
            for (var i = 0; i < items.Length; i++)
            {
                // Even workers remove by id and odd ones by item, so both ways compete for the
                // same entries.
                var won = worker % 2 == 0 ? pending.TryRemove(items[i].MessageId, out _) : pending.TryRemove(items[i]);
                if (won)
                    Interlocked.Increment(ref taken[i]);
            }
        });

        Assert.All(taken, count => Assert.Equal(1, count));
    }
}
