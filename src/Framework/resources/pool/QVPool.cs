namespace QV.Pool;

/// <summary>
/// A pool of items: free items on a stack (the most recently freed is reused first), busy items by id.
/// A request with a free item completes at once; otherwise the create listener makes one. What an item
/// is and how it is shown, hidden and destroyed is the owner's, through the listeners. Main thread only.
/// </summary>
public sealed class QVPool<T> where T : QVPoolItem
{
    // The top of the stack is the end of the list, so that an item destroyed while free can be taken out.
    private readonly List<T> _freeList = new();
    private readonly Dictionary<int, T> _busyList = new();
    private readonly List<int> _busyKeys = new();
    private readonly List<T> _busyItems = new();
    private int _busyCount;
    private Func<Task<T>>? _onNewItemListener;
    private Action<T>? _onFreeItemListener;
    private Action<T, Transform?>? _onBusyItemListener;
    private Action<T>? _onDestroyItemListener;
    private int _poolItemIdGenerator;
    private bool _autoClean;

    public int FreeCount => _freeList.Count;

    public int BusyCount => _busyCount;

    public QVPool<T> SetNewItemListener(Func<Task<T>>? listener)
    {
        _onNewItemListener = listener;
        return this;
    }

    public QVPool<T> SetFreeItemListener(Action<T>? listener)
    {
        _onFreeItemListener = listener;
        return this;
    }

    public QVPool<T> SetBusyItemListener(Action<T, Transform?>? listener)
    {
        _onBusyItemListener = listener;
        return this;
    }

    public QVPool<T> SetDestroyItemListener(Action<T>? listener)
    {
        _onDestroyItemListener = listener;
        return this;
    }

    public ValueTask<T> RequestAsync() => GetFreeItem(null);

    /// <summary>A free item, or a new one; registered busy, then the busy listener is told with <paramref name="parent"/>.</summary>
    public ValueTask<T> RequestAsync(Transform? parent) => GetFreeItem(parent);

    public void Release(T? item) => FreeItem(item);

    public void ReleaseAll() => FreeAllItems();

    /// <summary>
    /// Destroys the free items when no item is busy; with <paramref name="force"/> frees every busy item first.
    /// Acts only while the most recently created item allows cleaning.
    /// </summary>
    public void AutoClean(bool force)
    {
        if (!_autoClean)
            return;
        if (force)
            FreeAllItems();
        if (_busyCount == 0)
            DestroyFreeItems();
    }

    /// <summary>Destroys every free and every busy item (none is freed first) and drops the listeners; ids keep counting.</summary>
    public void Destroy()
    {
        var destroy = _onDestroyItemListener;
        DestroyFreeItems();
        // Listeners may destroy at once and so reach Remove: the map is emptied before they run.
        _busyItems.AddRange(_busyList.Values);
        _busyList.Clear();
        _busyCount = 0;
        foreach (var item in _busyItems)
        {
            if (item.IsAlive())
                destroy?.Invoke(item);
        }
        _busyItems.Clear();
        _onNewItemListener = null;
        _onFreeItemListener = null;
        _onBusyItemListener = null;
        _onDestroyItemListener = null;
    }

    /// <summary>Forgets an item that ended outside the pool: its busy entry (only when it is that very item) or its place on the free stack.</summary>
    public void Remove(T? item)
    {
        if (item is null)
            return;
        if (_busyList.TryGetValue(item.poolItemId, out var busy) && ReferenceEquals(busy, item))
        {
            _busyList.Remove(item.poolItemId);
            _busyCount--;
            return;
        }
        var index = _freeList.LastIndexOf(item);
        if (index >= 0)
            _freeList.RemoveAt(index);
    }

    /// <summary>Fills the free stack with <paramref name="addCount"/> new items made one after another, telling the free listener of each.</summary>
    internal void AddFreeItem(int addCount) => AddFreeItemAsync(addCount).Forget();

    private async Task AddFreeItemAsync(int addCount)
    {
        for (var i = 0; i < addCount; i++)
        {
            var item = await CreateNewItem();
            _freeList.Add(item);
            _onFreeItemListener?.Invoke(item);
        }
    }

    private async Task<T> CreateNewItem()
    {
        var create = _onNewItemListener ?? throw new InvalidOperationException($"The pool of {typeof(T).Name} has no create listener.");
        var item = await create() ?? throw new InvalidOperationException($"The create listener of the pool of {typeof(T).Name} gave no item.");
        item.poolItemId = _poolItemIdGenerator++;
        _autoClean = item.autoClean;
        return item;
    }

    private ValueTask<T> GetFreeItem(Transform? parent)
    {
        var top = _freeList.Count - 1;
        if (top < 0)
            return CreateBusyItem(parent);
        var item = _freeList[top];
        _freeList.RemoveAt(top);
        MakeBusy(item, parent);
        return new ValueTask<T>(item);
    }

    private async ValueTask<T> CreateBusyItem(Transform? parent)
    {
        var item = await CreateNewItem();
        MakeBusy(item, parent);
        return item;
    }

    private void MakeBusy(T item, Transform? parent)
    {
        if (!_busyList.TryAdd(item.poolItemId, item))
            throw new InvalidOperationException($"An item with id {item.poolItemId} is already busy in the pool of {typeof(T).Name}.");
        _busyCount++;
        _onBusyItemListener?.Invoke(item, parent);
    }

    private void FreeItem(T? item)
    {
        if (item is null || !item.IsAlive())
            return;
        // Only the very item registered under the id: an item of another pool may carry the same id.
        if (!_busyList.TryGetValue(item.poolItemId, out var busy) || !ReferenceEquals(busy, item))
            return;
        _busyList.Remove(item.poolItemId);
        _busyCount--;
        _freeList.Add(item);
        _onFreeItemListener?.Invoke(item);
    }

    private void FreeAllItems()
    {
        if (_busyCount == 0)
            return;
        _busyKeys.Clear();
        foreach (var id in _busyList.Keys)
            _busyKeys.Add(id);
        for (var i = _busyKeys.Count - 1; i >= 0; i--)
        {
            if (_busyList.TryGetValue(_busyKeys[i], out var item) && item.IsAlive())
                FreeItem(item);
        }
        _busyKeys.Clear();
    }

    private void DestroyFreeItems()
    {
        var destroy = _onDestroyItemListener;
        while (_freeList.Count > 0)
        {
            var top = _freeList.Count - 1;
            var item = _freeList[top];
            _freeList.RemoveAt(top);
            if (item.IsAlive())
                destroy?.Invoke(item);
        }
    }
}
