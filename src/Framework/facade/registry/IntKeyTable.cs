using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// A map from a nonzero integer to a value kept inline in one flat array of slots, for lookups that cost one probe of
/// that array: open addressing from the key's Fibonacci hash, linear probing, removal by backward shift (so no
/// tombstones lengthen the chains), at most three quarters full. 0 marks an empty slot and is never a key. Enumeration
/// gives the entries in the order their keys were first stored; replacing a value keeps its place. As with the
/// runtime's dictionary, removing during an enumeration is allowed and adding a key ends it. Not thread-safe.
/// </summary>
internal sealed class IntKeyTable<TValue>
{
    private const int MinCapacity = 16;

    // Knuth's multiplicative constant, 2^32 / golden ratio: spreads runs of ids and ids that differ only in high bits.
    private const uint Fibonacci = 0x9E3779B9u;

    private Slot[] _slots = new Slot[MinCapacity];
    private int _shift = 32 - BitOperations.Log2(MinCapacity);
    private int _count;

    // The keys in the order first stored, 0 where one was removed; each slot knows its key's position here.
    private int[] _order = new int[MinCapacity];
    private int _orderCount;
    private int _version;

    public int Count => _count;

    /// <summary>The value stored under the key, to read and to write in place, or a null reference when the key is absent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref TValue Find(int key)
    {
        if (key != 0)
        {
            var slots = _slots;
            var mask = slots.Length - 1;
            ref var first = ref MemoryMarshal.GetArrayDataReference(slots);
            // The mask keeps every index inside the array, so the probe needs no bounds check.
            for (var i = Home(key, mask); ; i = (i + 1) & mask)
            {
                ref var slot = ref Unsafe.Add(ref first, i);
                if (slot.Key == key)
                    return ref slot.Value;
                if (slot.Key == 0)
                    break;
            }
        }
        return ref Unsafe.NullRef<TValue>();
    }

    /// <summary>Stores the value under the key: a present key keeps its place in the order, a new one comes last.</summary>
    public void Set(int key, TValue value)
    {
        if (key == 0)
            throw new ArgumentOutOfRangeException(nameof(key), "0 marks an empty slot of the table and is never a key.");
        ref var stored = ref Find(key);
        if (!Unsafe.IsNullRef(ref stored))
        {
            stored = value;
            return;
        }
        if (_count >= _slots.Length / 4 * 3)
            Resize(_slots.Length * 2);
        Place(new Slot { Key = key, Order = Append(key), Value = value });
        _count++;
        _version++;
    }

    /// <summary>Removes the key's entry; false when it is absent.</summary>
    public bool Remove(int key)
    {
        var hole = IndexOf(key);
        if (hole < 0)
            return false;
        var slots = _slots;
        var mask = slots.Length - 1;
        _order[slots[hole].Order] = 0;
        while (_orderCount > 0 && _order[_orderCount - 1] == 0)
            _orderCount--;
        // Backward shift: each later entry of the chain moves into the hole unless that would put it before its home.
        for (var next = (hole + 1) & mask; slots[next].Key != 0; next = (next + 1) & mask)
        {
            var home = Home(slots[next].Key, mask);
            if (((next - home) & mask) >= ((next - hole) & mask))
            {
                slots[hole] = slots[next];
                hole = next;
            }
        }
        slots[hole] = default;
        _count--;
        return true;
    }

    /// <summary>Removes every entry and keeps the capacity.</summary>
    public void Clear()
    {
        Array.Clear(_slots);
        Array.Clear(_order, 0, _orderCount);
        _count = 0;
        _orderCount = 0;
        _version++;
    }

    public Enumerator GetEnumerator() => new(this);

    private int Home(int key, int mask) => (int)(unchecked((uint)key * Fibonacci) >> _shift) & mask;

    private int IndexOf(int key)
    {
        if (key == 0)
            return -1;
        var slots = _slots;
        var mask = slots.Length - 1;
        for (var i = Home(key, mask); slots[i].Key != 0; i = (i + 1) & mask)
        {
            if (slots[i].Key == key)
                return i;
        }
        return -1;
    }

    // Puts an entry whose key is absent into the first empty slot of its chain.
    private void Place(Slot entry)
    {
        var mask = _slots.Length - 1;
        var i = Home(entry.Key, mask);
        while (_slots[i].Key != 0)
            i = (i + 1) & mask;
        _slots[i] = entry;
    }

    private void Resize(int capacity)
    {
        var old = _slots;
        _slots = new Slot[capacity];
        _shift = 32 - BitOperations.Log2((uint)capacity);
        foreach (var entry in old)
        {
            if (entry.Key != 0)
                Place(entry);
        }
    }

    // The key's position at the end of the order; a full order first closes up its holes when a quarter of it is holes.
    private int Append(int key)
    {
        if (_orderCount == _order.Length)
        {
            if (_orderCount - _count >= _order.Length / 4)
                CloseOrderHoles();
            else
                Array.Resize(ref _order, _order.Length * 2);
        }
        _order[_orderCount] = key;
        return _orderCount++;
    }

    private void CloseOrderHoles()
    {
        var kept = 0;
        for (var i = 0; i < _orderCount; i++)
        {
            var key = _order[i];
            if (key == 0)
                continue;
            _order[kept] = key;
            _slots[IndexOf(key)].Order = kept;
            kept++;
        }
        Array.Clear(_order, kept, _orderCount - kept);
        _orderCount = kept;
    }

    private struct Slot
    {
        public int Key;
        public int Order;
        public TValue Value;
    }

    /// <summary>Walks the entries in the order their keys were first stored, without allocating.</summary>
    public struct Enumerator
    {
        private readonly IntKeyTable<TValue> _table;
        private readonly int _version;
        private int _next;

        internal Enumerator(IntKeyTable<TValue> table)
        {
            _table = table;
            _version = table._version;
            _next = 0;
            Current = default;
        }

        public KeyValuePair<int, TValue> Current { get; private set; }

        public bool MoveNext()
        {
            if (_version != _table._version)
                throw new InvalidOperationException("A key was added to the table or the table was cleared during the enumeration.");
            while (_next < _table._orderCount)
            {
                var key = _table._order[_next++];
                if (key != 0)
                {
                    Current = new KeyValuePair<int, TValue>(key, _table._slots[_table.IndexOf(key)].Value);
                    return true;
                }
            }
            return false;
        }
    }
}
