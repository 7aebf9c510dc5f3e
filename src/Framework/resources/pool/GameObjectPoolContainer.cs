using System.Globalization;

namespace QV.Pool;

/// <summary>
/// Holds N pooled instances of one template as its children: names them, reports each to a callback,
/// counts references, releases them together and relays UI events to them, keeping events fired while
/// it holds none. Neither fills nor releases while the game is not running.
/// </summary>
public sealed partial class GameObjectPoolContainer : Behaviour
{
    private const string KeepName = "0";

    public string prefabName = "";
    public string prefabFolder = "";

    /// <summary>Number of instances to hold; every refresh stores its count here.</summary>
    public int count = 1;

    /// <summary>Base name of the held objects.</summary>
    public string poolObjectName = "";

    /// <summary>Name a single held object with an index like several.</summary>
    public bool forceNameItem;

    /// <summary>The held instances, in the order they were added.</summary>
    public List<PoolGameObject> poolObjectList = new();

    /// <summary>Fill when the component is enabled.</summary>
    public bool autoRequest;

    /// <summary>Reference counting of requests and releases.</summary>
    public bool openCounter;

    /// <summary>Releasing the container returns its instances to the pool; otherwise it only tells them.</summary>
    public bool autoRelease = true;

    public ObjectEventCacheType objectEventCacheType = ObjectEventCacheType.None;

    [Serialized] internal UIEvent? _uiEvent = null;
    private GameObjectPool? _gameObjectPool;
    private int _poolItemCounter;
    private List<string>? _cachedObjectEvents;

    /// <summary>Told (prefabName, prefabFolder, index, instanceId) of every instance added or named again.</summary>
    public Action<string, string, int, int>? onPoolRefresh;

    public GameObjectPool gameObjectPool => _gameObjectPool.IsAlive() ? _gameObjectPool : _gameObjectPool = GameObjectPool.INSTANCE;

    /// <summary>
    /// Fills the container with <paramref name="count"/> instances (releasing the held ones first when the
    /// template differs) and completes with the first one added, or the first held when nothing was missing.
    /// Never shrinks it. An <paramref name="objName"/> of "0" keeps the current base name.
    /// </summary>
    public async Task<PoolGameObject?> RefreshPoolContainer(string? prefabName, string prefabFolder, int count, string objName)
    {
        if (string.IsNullOrEmpty(prefabName))
            return null;
        this.count = count;
        var sameTemplate = poolObjectList.Count == 0 || poolObjectList[0].prefabName == prefabName;
        if (count >= 1 && count == poolObjectList.Count && sameTemplate)
        {
            if (objName != KeepName && objName != poolObjectName)
            {
                poolObjectName = objName;
                for (var i = 0; i < poolObjectList.Count; i++)
                {
                    var held = poolObjectList[i];
                    if (!held.IsAlive())
                        continue;
                    held.Name = ItemName(i, interned: true, prefabName);
                    onPoolRefresh?.Invoke(prefabName, prefabFolder, i, held.gameObjectInstanceID);
                }
            }
            return poolObjectList[0];
        }
        if (!sameTemplate)
            ReleasePoolContainer();
        PoolGameObject? first = null;
        for (var i = poolObjectList.Count; i < count; i++)
        {
            var poolObj = await gameObjectPool.RequestAsync(prefabName, prefabFolder, Transform);
            if (objName != KeepName)
                poolObjectName = objName;
            if (poolObj is null)
                continue;
            poolObj.Name = ItemName(i, interned: false, prefabName);
            poolObj.poolContainer = this;
            onPoolRefresh?.Invoke(prefabName, prefabFolder, i, poolObj.gameObjectInstanceID);
            poolObjectList.Add(poolObj);
            first ??= poolObj;
        }
        TryFireCachedObjectEvents();
        return first;
    }

    /// <summary>Fills the container with its own template and count; counted requests after the first only count.</summary>
    public void Request(bool force)
    {
        if (openCounter)
        {
            if (_poolItemCounter > 0)
            {
                _poolItemCounter++;
                return;
            }
            _poolItemCounter = 1;
        }
        if (force)
            ReleasePoolContainer();
        RefreshPoolContainer(prefabName, prefabFolder, count, KeepName).Forget();
    }

    public void RequestExtra(int extraCount) => RefreshPoolContainer(prefabName, prefabFolder, poolObjectList.Count + extraCount, KeepName).Forget();

    public Task<PoolGameObject?> Request1() => RefreshPoolContainer(prefabName, prefabFolder, 1, KeepName);

    /// <summary>Adds one instance and completes with it.</summary>
    public Task<PoolGameObject?> Request1Extra() => RefreshPoolContainer(prefabName, prefabFolder, poolObjectList.Count + 1, KeepName);

    /// <summary>Counted release: releases the instances once the count of requests is used up.</summary>
    public void Release()
    {
        if (openCounter && _poolItemCounter > 0)
        {
            _poolItemCounter--;
            if (_poolItemCounter > 0)
                return;
        }
        ReleasePoolContainer();
    }

    /// <summary>
    /// Returns every held instance, last first (or, without auto-release, tells each with <see cref="UIEventType.OnRelease"/>),
    /// empties the list and fires <see cref="UIEventType.OnDestroy"/>. Nothing while the game is not running.
    /// </summary>
    public void ReleasePoolContainer()
    {
        if (!GameEnv.INSTANCE.IsGameRunning || poolObjectList.Count == 0)
            return;
        for (var i = poolObjectList.Count - 1; i >= 0; i--)
        {
            // Returning an instance takes it off the list through RemovePoolObject.
            if (i >= poolObjectList.Count)
                continue;
            var poolObj = poolObjectList[i];
            if (!poolObj.IsAlive())
                continue;
            if (autoRelease)
                poolObj.Release();
            else
                poolObj.FireUIEvent(UIEventType.OnRelease);
        }
        poolObjectList.Clear();
        _poolItemCounter = 0;
        FireUIEvent(UIEventType.OnDestroy);
    }

    /// <summary>Called by the pool when one of the held instances is freed.</summary>
    public void RemovePoolObject(PoolGameObject? poolObject)
    {
        if (poolObject is null || !ReferenceEquals(poolObject.poolContainer, this))
            return;
        var index = poolObjectList.LastIndexOf(poolObject);
        if (index < 0)
            return;
        var wasOnly = poolObjectList.Count == 1;
        poolObjectList.RemoveAt(index);
        if (!wasOnly)
            return;
        _poolItemCounter = 0;
        FireUIEvent(UIEventType.OnDestroy);
    }

    public void FireUIEvent(string? eventName)
    {
        if (_uiEvent.IsAlive())
            _uiEvent.FireUIEvent(eventName);
    }

    public void FireUIEvent(UIEventType eventType)
    {
        if (_uiEvent.IsAlive())
            _uiEvent.FireUIEvent(eventType);
    }

    public void SetObjectActive(bool isActive)
    {
        foreach (var poolObj in poolObjectList)
        {
            if (poolObj.IsAlive())
                poolObj.SceneObject.SetActive(isActive);
        }
    }

    /// <summary>The instance id of the index-th held instance, or 0 outside the list.</summary>
    public int GetPoolObjectInstanceID(int index) =>
        index >= 0 && index < poolObjectList.Count && poolObjectList[index].IsAlive() ? poolObjectList[index].gameObjectInstanceID : 0;

    protected override void OnEnable()
    {
        if (autoRequest && GameEnv.INSTANCE.IsGameRunning)
            RefreshPoolContainer(prefabName, prefabFolder, count, KeepName).Forget();
    }

    protected override void OnDestroy() => onPoolRefresh = null;

    /// <summary>"{base}_{n}" or "item_{n}" when holding several (or forced); the base name or the template's file name for one.</summary>
    /// <summary>The name of the held instance at <paramref name="index"/>; a single one falls back to the template being filled.</summary>
    private string ItemName(int index, bool interned, string template)
    {
        if (count > 1 || forceNameItem)
        {
            if (poolObjectName.Length == 0)
                return interned ? StringFormatter.FormatInterned("item_{0}", index + 1) : string.Format(CultureInfo.InvariantCulture, "item_{0}", index + 1);
            return interned ? StringFormatter.FormatInterned("{0}_{1}", poolObjectName, index + 1) : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", poolObjectName, index + 1);
        }
        return poolObjectName.Length > 0 ? poolObjectName : Path.GetFileNameWithoutExtension(template);
    }
}
