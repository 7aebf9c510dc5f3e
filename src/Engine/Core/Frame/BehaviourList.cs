namespace GameEngine;

/// <summary>
/// Behaviours registered for one callback, in registration order. Removal leaves a hole in O(1); holes
/// are closed once, when the next pass begins (or when the list must grow), so a pass may add or remove
/// entries freely and many removals in one frame cost one sweep. Entries added during a pass run from the
/// next pass on. Steady-state passes allocate nothing.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _firstHole;
    private int _passDepth;

    public BehaviourList(int id) => Id = id;

    /// <summary>Index of this list in each behaviour's slot table.</summary>
    public int Id { get; }

    public int Count => _count - _holes;

    public void Add(Behaviour behaviour, ref int slot)
    {
        if (slot >= 0)
            return;
        if (_count == _items.Length)
        {
            if (_passDepth == 0 && _holes > 0)
                Compact();
            if (_count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
        }
        slot = _count;
        _items[_count++] = behaviour;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0)
            return;
        if (slot == _count - 1 && _passDepth == 0)
        {
            // The last entry goes at once; earlier holes wait for the next pass.
            _items[--_count] = null;
            slot = -1;
            return;
        }
        if (_holes == 0 || slot < _firstHole)
            _firstHole = slot;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Starts a pass; returns how many entries it covers.</summary>
    public int BeginPass()
    {
        if (_passDepth == 0 && _holes > 0)
            Compact();
        _passDepth++;
        return _count;
    }

    public Behaviour? this[int index] => _items[index];

    public void EndPass() => _passDepth--;

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        var write = _firstHole;
        for (var read = _firstHole; read < _count; read++)
        {
            var item = _items[read];
            if (item is null)
                continue;
            if (write != read)
            {
                _items[write] = item;
                item.Slots[Id] = write;
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
