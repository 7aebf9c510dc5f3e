using System.Collections.Concurrent;

namespace Assets.Transport;

/// <summary>
/// A session's requests waiting for an answer, by message id: a concurrent map that takes no lock on its common
/// path. Registration (the main thread) and matching (a socket thread) meet on a slot of a table indexed by the
/// id's low bits, claimed and emptied by compare-and-swap, so neither waits for the other and neither makes a
/// node; an id whose slot is taken by an older request still waiting goes to a concurrent dictionary beside it.
/// Message ids are unique, so an item is in one place only, and whoever takes it out owns it.
/// </summary>
internal sealed class PendingRequests
{
    private const int Slots = 1024;

    private readonly Session.RequestItem?[] slots = new Session.RequestItem?[Slots];
    private readonly ConcurrentDictionary<int, Session.RequestItem> overflow = new();

    public void Add(Session.RequestItem item)
    {
        ref var slot = ref slots[item.MessageId & (Slots - 1)];
        if (Interlocked.CompareExchange(ref slot, item, null) != null)
            overflow[item.MessageId] = item;
    }

    /// <summary>Takes the item waiting under the id; false when there is none (answered before, timed out or never sent).</summary>
    public bool TryRemove(int messageId, out Session.RequestItem item)
    {
        ref var slot = ref slots[messageId & (Slots - 1)];
        var current = Volatile.Read(ref slot);
        if (current != null && current.MessageId == messageId && Interlocked.CompareExchange(ref slot, null, current) == current)
        {
            item = current;
            return true;
        }
        return overflow.TryRemove(messageId, out item!);
    }

    /// <summary>Takes this very item; false when someone else took it first.</summary>
    public bool TryRemove(Session.RequestItem item)
    {
        ref var slot = ref slots[item.MessageId & (Slots - 1)];
        if (Volatile.Read(ref slot) == item)
            return Interlocked.CompareExchange(ref slot, null, item) == item;
        return overflow.TryRemove(new KeyValuePair<int, Session.RequestItem>(item.MessageId, item));
    }

    /// <summary>Takes every waiting item into <paramref name="taken"/>, slot by slot, then those beside the table.</summary>
    public void TakeAll(List<Session.RequestItem> taken)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (Interlocked.Exchange(ref slots[i], null) is { } item)
                taken.Add(item);
        }
        foreach (var id in overflow.Keys)
        {
            if (overflow.TryRemove(id, out var item))
                taken.Add(item);
        }
    }
}
