/// <summary>
/// A least-recently-used cache. When a <see cref="Set"/> takes it over capacity the least recent entry is
/// offered to <see cref="onElementRemove"/>, which may refuse by setting it again with the attempt count
/// plus one; after <c>capacity</c> refusals the cache stays over capacity until a later Set. Entries
/// also age out through <see cref="Clean"/>. Constant-time operations; main thread only.
/// </summary>
public sealed class LRUCache<K, V> where K : notnull
{
    private int _size;
    private int _capacity;
    private readonly Dictionary<K, ListNode> _dictCache = new();
    private readonly ListNode _linkHead = new();
    private readonly List<ListNode> _clearing = new();

    public LRUCache(int capacity)
    {
        _capacity = capacity;
        _linkHead.Prev = _linkHead;
        _linkHead.Next = _linkHead;
    }

    /// <summary>Receives each removed value with the eviction attempt it was offered in (0 outside evictions).</summary>
    public event Action<V, int>? onElementRemove;

    public int Count => _size;

    /// <summary>The count above which <see cref="Set"/> evicts; changing it evicts nothing by itself.</summary>
    public int capacity
    {
        get => _capacity;
        set => _capacity = value;
    }

    public Dictionary<K, ListNode>.KeyCollection KeySet => _dictCache.Keys;

    public bool ContainsKey(K key) => _dictCache.ContainsKey(key);

    /// <summary>The value, made most recent; the default value when absent.</summary>
    public V? Get(K key)
    {
        if (!_dictCache.TryGetValue(key, out var node))
            return default;
        MoveToHead(node);
        return node.Value;
    }

    public void Set(K key, V value, int tryRemoveTimes = 0)
    {
        if (_dictCache.TryGetValue(key, out var node))
        {
            node.Value = value;
            MoveToHead(node);
        }
        else
        {
            node = new ListNode { Key = key, Value = value };
            AttachToHead(node);
            _size++;
            _dictCache[key] = node;
        }
        if (_capacity < _size && tryRemoveTimes < _capacity)
        {
            var oldest = _linkHead.Prev!;
            Detach(oldest);
            onElementRemove?.Invoke(oldest.Value!, tryRemoveTimes);
        }
    }

    public bool Remove(K key)
    {
        if (!_dictCache.TryGetValue(key, out var node))
            return false;
        Detach(node);
        onElementRemove?.Invoke(node.Value!, 0);
        return true;
    }

    public bool RemoveWithoutNotify(K key)
    {
        if (!_dictCache.TryGetValue(key, out var node))
            return false;
        Detach(node);
        return true;
    }

    /// <summary>
    /// Removes every entry present now, least recent first, each notified once. Entries a listener puts
    /// back are new entries and stay, so clearing always ends.
    /// </summary>
    public void Clear()
    {
        _clearing.Clear();
        for (var node = _linkHead.Prev!; node != _linkHead; node = node.Prev!)
            _clearing.Add(node);
        try
        {
            foreach (var node in _clearing)
            {
                if (_dictCache.TryGetValue(node.Key!, out var current) && ReferenceEquals(current, node))
                {
                    Detach(node);
                    onElementRemove?.Invoke(node.Value!, 0);
                }
            }
        }
        finally
        {
            _clearing.Clear();
        }
    }

    /// <summary>Removes, least recent first, the entries not used for more than <paramref name="overTime"/> seconds.</summary>
    public void Clean(int overTime = 30)
    {
        var now = Now();
        // Bounded by the entries present at the start, so a listener that puts entries back cannot keep it going.
        for (var remaining = _size; remaining > 0 && _size > 0; remaining--)
        {
            var oldest = _linkHead.Prev!;
            if ((long)now - oldest.lastTime <= overTime)
                break;
            Detach(oldest);
            onElementRemove?.Invoke(oldest.Value!, 0);
        }
    }

    private static int Now() => DateTimeExtensions.UtcNow.ToSecondsSinceEpoch();

    private void AttachToHead(ListNode node)
    {
        node.lastTime = Now();
        node.Prev = _linkHead;
        node.Next = _linkHead.Next;
        _linkHead.Next!.Prev = node;
        _linkHead.Next = node;
    }

    private void MoveToHead(ListNode node)
    {
        Unlink(node);
        AttachToHead(node);
    }

    private void Detach(ListNode node)
    {
        Unlink(node);
        _size--;
        _dictCache.Remove(node.Key!);
    }

    private static void Unlink(ListNode node)
    {
        node.Prev!.Next = node.Next;
        node.Next!.Prev = node.Prev;
        node.Prev = null;
        node.Next = null;
    }

    /// <summary>An entry of the recency list; the sentinel has no key and no value.</summary>
    public sealed class ListNode
    {
        public ListNode? Prev;
        public ListNode? Next;
        public V? Value;
        public K? Key;

        /// <summary>Epoch seconds of the last insertion or access.</summary>
        public int lastTime;
    }
}
