using System.Collections.Concurrent;

/// <summary>An item a <see cref="WaitingTable{T}"/> keeps: a request waiting for its answer under its message id.</summary>
internal interface IWaitingRequest
{
    int WaitingId { get; }
}

/// <summary>
/// Requests waiting for an answer, by message id: a concurrent map that takes no lock and makes nothing on its
/// common path. Registering (the sending thread) and matching (a socket thread) meet on a slot of a table
/// indexed by the id's low bits, claimed and emptied by compare-and-swap, so neither waits for the other; an id
/// whose slot an older request still holds goes to a concurrent dictionary beside the table. An id is in one
/// place at most, and whoever takes an item out owns it.
/// </summary>
internal sealed class WaitingTable<T> where T : class, IWaitingRequest
{
    private const int Slots = 1024;

    private readonly T?[] slots = new T?[Slots];
    private readonly ConcurrentDictionary<int, T> overflow = new();

    /// <summary>Adds the item; false, leaving the one there, when an item waits under its id already.</summary>
    public bool TryAdd(T item)
    {
        var id = item.WaitingId;
        ref var slot = ref slots[id & (Slots - 1)];
        var holder = Interlocked.CompareExchange(ref slot, item, null);
        if (holder == null)
        {
            // A slot freed after an item of this id went beside the table must not take a second one.
            if (!overflow.ContainsKey(id))
                return true;
            Interlocked.CompareExchange(ref slot, null, item);
            return false;
        }
        return holder.WaitingId != id && overflow.TryAdd(id, item);
    }

    /// <summary>Takes the item waiting under the id; false when there is none.</summary>
    public bool TryRemove(int id, out T item)
    {
        ref var slot = ref slots[id & (Slots - 1)];
        var current = Volatile.Read(ref slot);
        if (current != null && current.WaitingId == id && Interlocked.CompareExchange(ref slot, null, current) == current)
        {
            item = current;
            return true;
        }
        return overflow.TryRemove(id, out item!);
    }

    /// <summary>Takes this very item; false when someone else took it first.</summary>
    public bool TryRemove(T item)
    {
        ref var slot = ref slots[item.WaitingId & (Slots - 1)];
        if (Volatile.Read(ref slot) == item)
            return Interlocked.CompareExchange(ref slot, null, item) == item;
        return overflow.TryRemove(new KeyValuePair<int, T>(item.WaitingId, item));
    }

    /// <summary>Adds every waiting item to <paramref name="waiting"/>, leaving them in place.</summary>
    public void CopyTo(List<T> waiting)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (Volatile.Read(ref slots[i]) is { } item)
                waiting.Add(item);
        }
        foreach (var pair in overflow)
            waiting.Add(pair.Value);
    }

    /// <summary>Takes every waiting item into <paramref name="taken"/>, slot by slot, then those beside the table.</summary>
    public void TakeAll(List<T> taken)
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
