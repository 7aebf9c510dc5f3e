using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// The registry's entries, key to component. Integer and text keys are kept in one map per kind: integers in a flat
/// open-addressed table of their own, so a lookup is one probe of one array, texts in the runtime's string dictionary,
/// where hashing the text costs more than the probe. Enumeration gives the integer keys, then the text keys, each in
/// the order stored. Each key's <see cref="ObjectCacheSlot"/> also keeps what its lookups need in flat form. Read only to
/// callers: <see cref="ObjectCache"/> alone stores and removes.
/// </summary>
public sealed class ObjectCacheEntries : IReadOnlyDictionary<ObjectCacheKey, Component>
{
    private readonly IntKeyTable<ObjectCacheSlot> _integers = new();
    private readonly Dictionary<string, ObjectCacheSlot> _texts = new(StringComparer.Ordinal);

    internal ObjectCacheEntries()
    {
    }

    public int Count => _integers.Count + _texts.Count;

    public Component this[ObjectCacheKey key] =>
        TryGetValue(key, out var component) ? component : throw new KeyNotFoundException($"The registry holds no entry for the key \"{key}\".");

    public IEnumerable<ObjectCacheKey> Keys
    {
        get
        {
            foreach (var entry in this)
                yield return entry.Key;
        }
    }

    public IEnumerable<Component> Values
    {
        get
        {
            foreach (var entry in this)
                yield return entry.Value;
        }
    }

    public bool ContainsKey(ObjectCacheKey key) => TryGetValue(key, out _);

    public bool TryGetValue(ObjectCacheKey key, [MaybeNullWhen(false)] out Component value)
    {
        ref var slot = ref Find(key);
        if (Unsafe.IsNullRef(ref slot))
        {
            value = null;
            return false;
        }
        value = slot.Component;
        return true;
    }

    /// <summary>
    /// The key's slot, to read and to refresh in place, or a null reference when the key is absent. Inlined into the
    /// registry's lookups, so one of them is one dispatch on the kind and one probe.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref ObjectCacheSlot Find(ObjectCacheKey key)
    {
        if (key.IsInteger)
            return ref _integers.Find(key.Integer);
        if (key.Text is { } text)
            return ref CollectionsMarshal.GetValueRefOrNullRef(_texts, text);
        return ref Unsafe.NullRef<ObjectCacheSlot>();
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<ObjectCacheKey, Component>> IEnumerable<KeyValuePair<ObjectCacheKey, Component>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Stores the entry of a key that is neither none nor the kind's invalid value; a replaced entry keeps its place.</summary>
    internal void Set(ObjectCacheKey key, Component component)
    {
        if (key.IsInteger)
            _integers.Set(key.Integer, new ObjectCacheSlot(component));
        else
            _texts[key.Text!] = new ObjectCacheSlot(component);
    }

    internal void Remove(ObjectCacheKey key)
    {
        if (key.IsInteger)
            _integers.Remove(key.Integer);
        else if (key.Text is { } text)
            _texts.Remove(text);
    }

    internal void Clear()
    {
        _integers.Clear();
        _texts.Clear();
    }

    /// <summary>Walks the integer entries, then the text entries, without allocating.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<ObjectCacheKey, Component>>
    {
        private IntKeyTable<ObjectCacheSlot>.Enumerator _integers;
        private Dictionary<string, ObjectCacheSlot>.Enumerator _texts;
        private bool _onTexts;

        internal Enumerator(ObjectCacheEntries entries)
        {
            _integers = entries._integers.GetEnumerator();
            _texts = entries._texts.GetEnumerator();
            _onTexts = false;
            Current = default;
        }

        public KeyValuePair<ObjectCacheKey, Component> Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (!_onTexts)
            {
                if (_integers.MoveNext())
                {
                    Current = new KeyValuePair<ObjectCacheKey, Component>(_integers.Current.Key, _integers.Current.Value.Component);
                    return true;
                }
                _onTexts = true;
            }
            if (!_texts.MoveNext())
                return false;
            Current = new KeyValuePair<ObjectCacheKey, Component>(_texts.Current.Key, _texts.Current.Value.Component);
            return true;
        }

        void IEnumerator.Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            _texts.Dispose();
        }
    }
}
