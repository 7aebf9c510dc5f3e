using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace GameEngine;

/// <summary>
/// A value found once per type and kept for the process, safe on any thread. The types asked for lately are
/// answered from a small table indexed by the type's identity hash, without a dictionary lookup, so a pass
/// that asks for the same few types object after object pays one array read each.
/// </summary>
internal sealed class TypeKeyedCache<TValue>
{
    private const int RecentSlots = 64;

    private readonly ConcurrentDictionary<Type, Entry> _all = new();
    private readonly Entry?[] _recent = new Entry?[RecentSlots];
    private readonly Func<Type, Entry> _make;

    /// <summary>The cache of <paramref name="find"/>'s answers; an exception it throws caches nothing.</summary>
    public TypeKeyedCache(Func<Type, TValue> find) => _make = type => new Entry(type, find(type));

    public TValue Get(Type type)
    {
        var slot = RuntimeHelpers.GetHashCode(type) & (RecentSlots - 1);
        var recent = _recent[slot];
        if (recent is not null && ReferenceEquals(recent.Type, type))
            return recent.Value;
        var entry = _all.GetOrAdd(type, _make);
        _recent[slot] = entry;
        return entry.Value;
    }

    // One immutable entry per type, so a slot of the recent table is replaced whole and never read torn.
    private sealed class Entry(Type type, TValue value)
    {
        public readonly Type Type = type;
        public readonly TValue Value = value;
    }
}
