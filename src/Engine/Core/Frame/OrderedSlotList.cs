namespace GameEngine;

/// <summary>
/// An ordered list whose items know their own slot, so a removal costs O(1): the entry stays behind as
/// stale and is closed up, keeping order, the next time the list is read. Readers always get a list
/// without stale entries. A walk (<see cref="BeginWalk"/>) sees the list as it was when the walk began:
/// a change that would reorder entries under a walk is made on a fresh copy instead, so only a walk that
/// is actually changed costs an allocation.
/// </summary>
internal sealed class OrderedSlotList<T> where T : class
{
    /// <summary>The slot field an item keeps for this kind of list.</summary>
    public delegate ref ListSlot SlotOf(T item);

    private readonly SlotOf _slotOf;
    private List<T> _items;
    private int _stale;
    private int _firstStale = int.MaxValue;
    private int _walkers;

    public OrderedSlotList(SlotOf slotOf)
    {
        _slotOf = slotOf;
        _items = new List<T>();
    }

    /// <summary>A list with room for <paramref name="capacity"/> items before it grows.</summary>
    public OrderedSlotList(SlotOf slotOf, int capacity)
    {
        _slotOf = slotOf;
        _items = new List<T>(capacity);
    }

    /// <summary>How many items the list holds (stale entries not counted).</summary>
    public int Count => _items.Count - _stale;

    /// <summary>The items in order, with every stale entry closed up.</summary>
    public List<T> Items
    {
        get
        {
            Compact();
            return _items;
        }
    }

    /// <summary>The item at <paramref name="index"/> of <see cref="Items"/>.</summary>
    public T this[int index] => Items[index];

    public bool Contains(T item) => _slotOf(item).List == this;

    public void Add(T item)
    {
        ref var slot = ref _slotOf(item);
        if (slot.List == this)
            return;
        // A list nobody reads must not grow with stale entries: close them up before growing.
        if (_stale > 0 && _items.Count == _items.Capacity)
            Compact();
        slot.List = this;
        slot.Index = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        ref var slot = ref _slotOf(item);
        if (slot.List != this)
            return;
        slot.List = null;
        var index = slot.Index;
        if (index == _items.Count - 1 && _walkers == 0)
        {
            // The last entry goes at once; stale entries before it stay for the next read.
            _items.RemoveAt(index);
            return;
        }
        _stale++;
        if (index < _firstStale)
            _firstStale = index;
    }

    /// <summary>The item's index in <see cref="Items"/>, or -1 when it is not in the list.</summary>
    public int IndexOf(T item)
    {
        if (!Contains(item))
            return -1;
        Compact();
        return _slotOf(item).Index;
    }

    /// <summary>Moves a listed item to <paramref name="index"/> (clamped), shifting the others.</summary>
    public void Move(T item, int index)
    {
        var current = IndexOf(item);
        if (current < 0)
            return;
        index = Math.Clamp(index, 0, _items.Count - 1);
        if (current == index)
            return;
        DetachFromWalkers();
        _items.RemoveAt(current);
        _items.Insert(index, item);
        Renumber(Math.Min(current, index), Math.Max(current, index));
    }

    /// <summary>Puts <paramref name="replacement"/> in the place of a listed item.</summary>
    public void Replace(T item, T replacement)
    {
        var index = IndexOf(item);
        if (index < 0)
            return;
        DetachFromWalkers();
        _slotOf(item).List = null;
        _items[index] = replacement;
        ref var slot = ref _slotOf(replacement);
        slot.List = this;
        slot.Index = index;
    }

    /// <summary>Empties the list; its items no longer count as listed.</summary>
    public void Clear()
    {
        foreach (var item in _items)
        {
            ref var slot = ref _slotOf(item);
            if (slot.List == this)
                slot.List = null;
        }
        DetachFromWalkers();
        _items.Clear();
        _stale = 0;
        _firstStale = int.MaxValue;
    }

    /// <summary>
    /// Starts a walk: the returned list keeps its entries in place until <see cref="EndWalk"/>. Entries
    /// removed meanwhile stay in it, so a walker checks that each item still belongs.
    /// </summary>
    public List<T> BeginWalk()
    {
        Compact();
        _walkers++;
        return _items;
    }

    public void EndWalk(List<T> walked)
    {
        if (ReferenceEquals(walked, _items) && _walkers > 0)
            _walkers--;
    }

    private void Compact()
    {
        if (_stale != 0)
            CloseStale();
    }

    private void CloseStale()
    {
        DetachFromWalkers();
        var items = _items;
        var write = _firstStale;
        for (var read = _firstStale; read < items.Count; read++)
        {
            var item = items[read];
            ref var slot = ref _slotOf(item);
            if (slot.List != this || slot.Index != read)
                continue;
            slot.Index = write;
            items[write++] = item;
        }
        items.RemoveRange(write, items.Count - write);
        _stale = 0;
        _firstStale = int.MaxValue;
    }

    // Walkers keep the list they began with; changes go to a copy from here on.
    private void DetachFromWalkers()
    {
        if (_walkers == 0)
            return;
        _items = new List<T>(_items);
        _walkers = 0;
    }

    private void Renumber(int from, int to)
    {
        for (var i = from; i <= to; i++)
            _slotOf(_items[i]).Index = i;
    }
}
