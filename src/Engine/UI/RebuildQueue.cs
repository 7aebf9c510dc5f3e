namespace GameEngine.UI;

/// <summary>
/// Canvas elements waiting for one kind of rebuild, in the order they were queued, each at most once.
/// Queueing and removing cost O(1): a removed element's entry stays behind and is skipped when the
/// queue is taken; an element queued again goes to the end.
/// </summary>
internal sealed class RebuildQueue
{
    private readonly List<ICanvasElement> _entries = new();
    // Element → index of its live entry.
    private readonly Dictionary<ICanvasElement, int> _live = new(ReferenceEqualityComparer.Instance);

    /// <summary>Queues the element; false when it is already queued.</summary>
    public bool Add(ICanvasElement element)
    {
        if (!_live.TryAdd(element, _entries.Count))
            return false;
        _entries.Add(element);
        if (_entries.Count > 2 * _live.Count + 64)
            Compact();
        return true;
    }

    public void Remove(ICanvasElement element) => _live.Remove(element);

    /// <summary>Appends the live elements in queue order to <paramref name="into"/> and empties the queue.</summary>
    public void TakeInto(List<ICanvasElement> into)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (_live.TryGetValue(e, out var at) && at == i)
                into.Add(e);
        }
        Clear();
    }

    public void Clear()
    {
        _entries.Clear();
        _live.Clear();
    }

    // Elements queued and removed again and again before a rebuild must not grow the queue without bound.
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _entries.Count; read++)
        {
            var e = _entries[read];
            if (!_live.TryGetValue(e, out var at) || at != read)
                continue;
            _live[e] = write;
            _entries[write++] = e;
        }
        _entries.RemoveRange(write, _entries.Count - write);
    }
}
