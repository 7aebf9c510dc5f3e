/// <summary>
/// A UI scene's pages by name, with a least-recently-used list of the cached pages whose unload policy is
/// <see cref="UIPageUnLoadType.Auto"/>. A page evicted while hidden is destroyed; one evicted while shown is
/// put back as the most recently used. Main thread only.
/// </summary>
public sealed class UICache
{
    private readonly Dictionary<string, UIAssembly> _normalCache = new(StringComparer.Ordinal);
    private readonly LRUCache<string, UIPage> _lruCache;
    private int _capacity;

    // Set while an explicit removal notifies: the caller asked for the page to go, so it is not put back.
    private bool _removing;

    public UICache(int capacity)
    {
        _capacity = capacity;
        _lruCache = new LRUCache<string, UIPage>(capacity);
        _lruCache.onElementRemove += OnLruRemove;
    }

    /// <summary>Capacity of the least-recently-used list; values below 1 become 1.</summary>
    public int capacity
    {
        get => _capacity;
        set
        {
            _capacity = Math.Max(1, value);
            _lruCache.capacity = _capacity;
        }
    }

    /// <summary>A copy of the cached names.</summary>
    public HashSet<string> KeySet => new(_normalCache.Keys, StringComparer.Ordinal);

    public int GetNormalCount => _normalCache.Count;

    public int GetLRUCount => _lruCache.Count;

    /// <summary>Whether a living assembly is cached under the key; a destroyed one is dropped on the way.</summary>
    public bool ContainsKey(string key)
    {
        if (!_normalCache.TryGetValue(key, out var assembly))
            return false;
        if (assembly.IsAlive())
            return true;
        _normalCache.Remove(key);
        _lruCache.Remove(key);
        return false;
    }

    public UIAssembly? Get(string key) => ContainsKey(key) ? _normalCache[key] : null;

    public void Set(string key, UIAssembly assembly)
    {
        _normalCache[key] = assembly;
        if (assembly is UIPage { unLoadType: UIPageUnLoadType.Auto } page)
            _lruCache.Set(key, page);
        else
            _lruCache.RemoveWithoutNotify(key);
    }

    public void Remove(string key, bool needNotify = false)
    {
        if (!ContainsKey(key))
            return;
        _normalCache.Remove(key);
        if (!needNotify)
        {
            _lruCache.RemoveWithoutNotify(key);
            return;
        }
        _removing = true;
        try
        {
            _lruCache.Remove(key);
        }
        finally
        {
            _removing = false;
        }
    }

    public void MoveToAnotherCache(string key, UICache other)
    {
        var assembly = Get(key);
        _normalCache.Remove(key);
        _lruCache.RemoveWithoutNotify(key);
        if (assembly is not null)
            other.Set(key, assembly);
    }

    public void Clear()
    {
        _lruCache.Clear();
        _normalCache.Clear();
    }

    private void OnLruRemove(UIPage page, int attempt)
    {
        if (!page.IsAlive() || page.unLoadType != UIPageUnLoadType.Auto)
            return;
        if (_removing)
        {
            if (!page.SceneObject.ActiveInHierarchy)
                Objects.DestroyImmediate(page.SceneObject);
            return;
        }
        var key = KeyOf(page);
        if (key is null)
            return;
        if (page.SceneObject.ActiveInHierarchy)
        {
            // Put back under the key it was cached with, so the dictionary and the list keep the same names.
            _lruCache.Set(key, page, attempt + 1);
            return;
        }
        _normalCache.Remove(key);
        Objects.DestroyImmediate(page.SceneObject);
    }

    private string? KeyOf(UIPage page)
    {
        foreach (var (key, assembly) in _normalCache)
        {
            if (ReferenceEquals(assembly, page))
                return key;
        }
        return null;
    }
}
