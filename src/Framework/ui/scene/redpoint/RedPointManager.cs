/// <summary>
/// The badge (red dot) tree: keys with optional counting functions from the updatable code, linked to
/// parent and child keys, and the <see cref="RedPointItem"/>s that show them. A check evaluates a key,
/// sums its children into it and passes the change up to its parents. Kept across scene loads.
/// </summary>
public sealed partial class RedPointManager : Behaviour
{
    private static readonly SceneSingleton<RedPointManager> Singleton =
        new("RedPointManager", SceneSingletonOptions.FindExisting | SceneSingletonOptions.KeepAcrossSceneLoads);

    private readonly Dictionary<string, RedPointData> _redPointDataMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<RedPointItem>> _redPointItemMap = new(StringComparer.Ordinal);
    private readonly HashSet<string> _checkKeyRecord = new(StringComparer.Ordinal);

    // Keys whose evaluation is under way. A counting function that checks again restarts the record,
    // so without this a key reached again through that check would evaluate itself without end.
    private readonly HashSet<string> _evaluatingKeys = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reentryLogged = new(StringComparer.Ordinal);
    private readonly List<string> _leafKeys = new();

    /// <summary>The manager: the one in the loaded scenes, else a new "RedPointManager" object.</summary>
    public static RedPointManager INSTANCE => Singleton.Instance;

    /// <summary>Destroys the manager's object now; the next <see cref="INSTANCE"/> is a new, empty manager.</summary>
    public static void Destroy() => Singleton.DestroyInstance(immediately: true);

    /// <summary>Registers or updates a key: its counting function, and its parents and filters when given.</summary>
    public static void BindKey(string? key, Func<object?, int>? activeFunc, IEnumerable<string?>? parentKeyList = null,
        IEnumerable<string>? filterList = null)
    {
        if (string.IsNullOrEmpty(key))
            return;
        var manager = INSTANCE;
        var data = manager.GetOrCreateData(key);
        data.checkActiveFunc = activeFunc;
        if (filterList is not null)
        {
            var filters = new HashSet<string>(StringComparer.Ordinal);
            foreach (var filter in filterList)
            {
                if (!filters.Add(filter))
                    throw new ArgumentException($"The filter '{filter}' is given twice for the red point key '{key}'.", nameof(filterList));
            }
            data.filterMap.Clear();
            data.filterMap.UnionWith(filters);
        }
        if (parentKeyList is null)
            return;
        data.parentKeyList.Clear();
        foreach (var parentKey in parentKeyList)
        {
            if (string.IsNullOrEmpty(parentKey))
                continue;
            data.parentKeyList.Add(parentKey);
            var parent = manager.GetOrCreateData(parentKey);
            if (!parent.childKeyList.Contains(key))
                parent.childKeyList.Add(key);
        }
    }

    public static void BindPointItem(SceneObject? obj, string? key) => BindPointItem(obj, key, false);

    /// <summary>Shows <paramref name="key"/> on the object's item (added when missing); an item before its first frame binds then.</summary>
    public static void BindPointItem(SceneObject? obj, string? key, bool forceBind)
    {
        if (string.IsNullOrEmpty(key) || !obj.IsAlive())
            return;
        var manager = INSTANCE;
        if (!manager._redPointItemMap.TryGetValue(key, out var items))
            manager._redPointItemMap[key] = items = new List<RedPointItem>();
        var item = obj!.GetComponent<RedPointItem>() ?? obj.AddComponent<RedPointItem>();
        if (!item.isWarmed)
        {
            item.key = key;
            item.isBindPendding = true;
            return;
        }
        if (item.isBind)
        {
            if (!forceBind)
                return;
            UnbindPointItem(item);
        }
        item.key = key;
        item.isBind = true;
        items.Add(item);
    }

    public static void UnbindPointItem(SceneObject? obj)
    {
        if (obj.IsAlive() && obj!.GetComponent<RedPointItem>() is { } item)
            UnbindPointItem(item);
    }

    public static void UnbindPointItem(RedPointItem? pointItem)
    {
        var manager = Singleton.Current;
        if (manager is null || pointItem is null || !pointItem.isBind)
            return;
        if (!manager._redPointItemMap.TryGetValue(pointItem.key, out var items))
            return;
        pointItem.isBind = false;
        for (var i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], pointItem))
            {
                items.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Re-evaluates the key (when it answers to <paramref name="filter"/>), its children and its parents, and refreshes their items.</summary>
    public static void Check(string? key, string? filter, object? checkData, bool needCheckActive = true)
    {
        if (key is null)
            return;
        var manager = INSTANCE;
        manager._checkKeyRecord.Clear();
        manager.Evaluate(key, filter, checkData, needCheckActive);
    }

    /// <summary>Evaluates every leaf key once, which passes each change up the tree.</summary>
    public static void CheckAll()
    {
        var manager = INSTANCE;
        manager._checkKeyRecord.Clear();
        // Counting functions may bind keys, so walk a copy of the leaves.
        var leaves = manager._leafKeys;
        leaves.Clear();
        foreach (var pair in manager._redPointDataMap)
        {
            if (pair.Value.childKeyList.Count == 0)
                leaves.Add(pair.Key);
        }
        for (var i = 0; i < leaves.Count; i++)
            manager.Evaluate(leaves[i], null, null, true);
        leaves.Clear();
    }

    /// <summary>Whether the key's badge is on; false for an unknown key.</summary>
    public bool GetPointResult(string key) => _redPointDataMap.TryGetValue(key, out var data) && data.result;

    public RedPointData? GetPointData(string key) => _redPointDataMap.GetValueOrDefault(key);

    protected override void Awake() => Singleton.Adopt(this);

    protected override void OnDestroy()
    {
        foreach (var data in _redPointDataMap.Values)
            data.checkActiveFunc = null;
        _redPointDataMap.Clear();
        foreach (var items in _redPointItemMap.Values)
        {
            // The items stay on their objects; they must be free to bind to the next manager.
            foreach (var item in items)
                item.isBind = false;
            items.Clear();
        }
        _redPointItemMap.Clear();
        Singleton.Release(this);
    }

    private RedPointData GetOrCreateData(string key)
    {
        if (!_redPointDataMap.TryGetValue(key, out var data))
            _redPointDataMap[key] = data = new RedPointData(key);
        return data;
    }

    private void Evaluate(string key, string? filter, object? checkData, bool needCheckActive)
    {
        if (_redPointDataMap.TryGetValue(key, out var data))
        {
            if (_checkKeyRecord.Contains(key))
                return;
            if (data.filterMap.Count > 0 && !string.IsNullOrEmpty(filter) && !data.filterMap.Contains(filter))
                return;
            if (_evaluatingKeys.Contains(key))
            {
                if (_reentryLogged.Add(key))
                    QVDebug.LogWarning($"RedPoint key '{key}' is checked again while its own check runs; the nested check is skipped.");
                return;
            }
            _checkKeyRecord.Add(key);
            _evaluatingKeys.Add(key);
            try
            {
                EvaluateData(data, checkData, needCheckActive);
            }
            finally
            {
                _evaluatingKeys.Remove(key);
            }
        }
        RefreshItems(key, data);
    }

    private void EvaluateData(RedPointData data, object? checkData, bool needCheckActive)
    {
        var func = data.checkActiveFunc;
        if (needCheckActive && func is not null)
        {
            var active = func(checkData);
            data.result = active != 0;
            data.count = Math.Max(active, 0);
        }
        var children = data.childKeyList;
        if (children.Count > 0)
        {
            if (func is null)
            {
                data.result = false;
                data.count = 0;
            }
            for (var i = 0; i < children.Count; i++)
            {
                var childKey = children[i];
                Evaluate(childKey, null, checkData, true);
                if (_redPointDataMap.TryGetValue(childKey, out var child))
                {
                    data.result |= child.result;
                    data.count += Math.Max(child.count, 0);
                }
            }
        }
        var parents = data.parentKeyList;
        for (var i = 0; i < parents.Count; i++)
            Evaluate(parents[i], null, checkData, true);
    }

    private void RefreshItems(string key, RedPointData? data)
    {
        if (!_redPointItemMap.TryGetValue(key, out var items))
            return;
        var result = data is not null && data.result;
        var count = data?.count ?? 0;
        for (var i = 0; i < items.Count; i++)
            items[i].Refresh(result, count);
    }
}
