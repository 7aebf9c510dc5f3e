namespace GameEngine;

/// <summary>
/// Behaviours registered for one callback, in registration order. Removal leaves a hole that is closed
/// after the current pass, so a pass may add or remove entries freely; entries added during a pass run
/// from the next pass on. Steady-state passes allocate nothing.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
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
            Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = behaviour;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0)
            return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_passDepth == 0)
            Compact();
    }

    /// <summary>Starts a pass; returns how many entries it covers.</summary>
    public int BeginPass()
    {
        _passDepth++;
        return _count;
    }

    public Behaviour? this[int index] => _items[index];

    public void EndPass()
    {
        if (--_passDepth == 0 && _holes > 0)
            Compact();
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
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
