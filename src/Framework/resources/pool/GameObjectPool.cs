namespace QV.Pool;

/// <summary>
/// The process-wide pool of scene-object instances keyed by template name, on the kept object
/// "GameObjectPool". A request takes the most recently freed instance of the name at once, or loads the
/// template and instantiates it; released instances hide by their own free mode, optionally some frames
/// later. Hands out nothing while the game is not running. Main thread only.
/// </summary>
public sealed partial class GameObjectPool : Behaviour
{
    private const string TemplateExtension = ".prefab";

    private static readonly SceneSingleton<GameObjectPool> Singleton =
        new(nameof(GameObjectPool), SceneSingletonOptions.KeepAcrossSceneLoads);

    private bool _generatePoolRoot = true;
    private readonly Dictionary<string, QVPool<PoolGameObject>> _poolMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform> _poolRootMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<PoolGameObject>> _resetActionMap = new(StringComparer.Ordinal);
    private readonly List<PoolGameObject> _delayObjectList = new();
    private int _delayObjectCount;

    /// <summary>The pool; when missing, a new "GameObjectPool" object kept across scene loads.</summary>
    public static GameObjectPool INSTANCE => Singleton.Instance;

    /// <summary>Whether each template name gets its own hidden root object.</summary>
    public bool generatePoolRool
    {
        get => _generatePoolRoot;
        set => _generatePoolRoot = value;
    }

    /// <summary>Destroys the pool's object at once; its instances and item pools go with it.</summary>
    public static void Destroy() => Singleton.DestroyInstance(immediately: true);

    public static void ReleaseAll(string prefabName) => Singleton.Current?.ReleasePoolAll(prefabName);

    public static void ReleaseObject(SceneObject? obj) => Singleton.Current?.Release(obj);

    /// <summary>An empty name clears every template, any other name that template.</summary>
    public static void Clear(string? prefabName)
    {
        var pool = Singleton.Current;
        if (pool is null)
            return;
        if (string.IsNullOrEmpty(prefabName))
            pool.ClearAll();
        else
            pool.ClearPool(prefabName);
    }

    public static void AutoClean(bool force) => Singleton.Current?.AutoCleanPool(force);

    /// <summary>An instance of the template, or null while the game is not running; fails when the template cannot be loaded.</summary>
    public ValueTask<PoolGameObject?> RequestAsync(string prefabName, string prefabFolder, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(prefabName);
        ArgumentNullException.ThrowIfNull(prefabFolder);
        if (!GameEnv.INSTANCE.IsGameRunning)
            return new ValueTask<PoolGameObject?>((PoolGameObject?)null);
        if (!_poolMap.TryGetValue(prefabName, out var pool))
        {
            pool = new PoolItemListeners(this, prefabFolder, prefabName).CreatePool();
            _poolMap.Add(prefabName, pool);
        }
        if (_generatePoolRoot)
            GetOrCreateRoot(prefabName);
        var request = pool.RequestAsync(parent);
        return request.IsCompletedSuccessfully ? new ValueTask<PoolGameObject?>(request.Result) : AwaitRequest(request);
    }

    /// <summary>The instance's designated component when it is a <typeparamref name="T"/>; otherwise null.</summary>
    public async ValueTask<T?> RequestComponent<T>(string prefabName, string prefabFolder, Transform? parent) where T : Component
    {
        var poolObj = await RequestAsync(prefabName, prefabFolder, parent);
        return poolObj.IsAlive() && poolObj.component is T component && component.IsAlive() ? component : null;
    }

    /// <summary>Makes <paramref name="count"/> instances one after another, then frees them all, so that many wait free.</summary>
    public void PreRequest(string prefabName, string prefabFolder, Transform? parent, int count) =>
        PreRequestAsync(prefabName, prefabFolder, parent, count).Forget();

    private async Task PreRequestAsync(string prefabName, string prefabFolder, Transform? parent, int count)
    {
        // A failed template load ends the pre-fill with its error; what was taken before stays busy.
        var taken = new List<SceneObject>(Math.Max(count, 0));
        for (var i = 0; i < count; i++)
        {
            var poolObj = await RequestAsync(prefabName, prefabFolder, parent);
            // Nothing is handed out while the game is not running: stop, and give back what was taken.
            if (poolObj is null)
                break;
            taken.Add(poolObj.SceneObject);
        }
        foreach (var obj in taken)
            Release(obj);
    }

    public void Release(SceneObject? obj)
    {
        if (obj.IsAlive())
            ReleasePoolObj(obj.GetComponent<PoolGameObject>());
    }

    /// <summary>Frees a busy instance through its item pool; anything else is ignored.</summary>
    public void ReleasePoolObj(PoolGameObject? poolObj)
    {
        if (poolObj.IsAlive() && _poolMap.TryGetValue(poolObj.prefabName, out var pool))
            pool.Release(poolObj);
    }

    public void ReleasePoolAll(string prefabName)
    {
        if (_poolMap.TryGetValue(prefabName, out var pool))
            pool.ReleaseAll();
    }

    public void ReleaseAll()
    {
        foreach (var pool in _poolMap.Values)
            pool.ReleaseAll();
    }

    /// <summary>Destroys every instance of the name, busy ones too, and forgets its item pool and reset listener; the root stays.</summary>
    public void ClearPool(string? prefabName)
    {
        if (string.IsNullOrEmpty(prefabName))
        {
            ClearAll();
            return;
        }
        if (_poolMap.Remove(prefabName, out var pool))
            pool.Destroy();
        _resetActionMap.Remove(prefabName);
    }

    public void ClearAll()
    {
        var pools = new List<QVPool<PoolGameObject>>(_poolMap.Values);
        _poolMap.Clear();
        _resetActionMap.Clear();
        foreach (var pool in pools)
            pool.Destroy();
    }

    public void AutoCleanPool(bool force)
    {
        foreach (var pool in _poolMap.Values)
            pool.AutoClean(force);
    }

    public QVPool<PoolGameObject>? GetPool(string prefabName) => _poolMap.GetValueOrDefault(prefabName);

    /// <summary>Sets (replaces) the listener that every instance of the name runs when it is handed out.</summary>
    public void RegisterResetListener(string? prefabName, Action<PoolGameObject>? listener)
    {
        if (listener is null || string.IsNullOrEmpty(prefabName))
            return;
        _resetActionMap[prefabName] = listener;
    }

    public void ResetPoolGameObject(PoolGameObject poolObj)
    {
        if (_resetActionMap.TryGetValue(poolObj.prefabName, out var reset))
            reset(poolObj);
    }

    /// <summary>Whether the instance is of that template name; the folder is not compared.</summary>
    public bool IsSamePrefab(PoolGameObject poolObj, string? checkPrefabName, string? checkPrefabFolder) =>
        string.Equals(checkPrefabName, poolObj.prefabName, StringComparison.Ordinal);

    /// <summary>Parks the instance under its name's root (or the pool's object), keeping its local placement.</summary>
    public void FreeToParent(PoolGameObject poolObj)
    {
        var parent = _generatePoolRoot ? GetOrCreateRoot(poolObj.prefabName) : Transform;
        poolObj.SetParent(parent, false);
    }

    public void BindDelayObject(PoolGameObject poolObj)
    {
        if (poolObj.freeDelay == 0)
            return;
        _delayObjectList.Add(poolObj);
        _delayObjectCount++;
    }

    public void UnbindDelayObject(PoolGameObject poolObj)
    {
        if (poolObj.freeDelay == 0)
            return;
        var index = _delayObjectList.IndexOf(poolObj);
        if (index < 0)
            return;
        _delayObjectList.RemoveAt(index);
        _delayObjectCount--;
    }

    public void Initialize()
    {
    }

    protected override void Update()
    {
        for (var i = 0; i < _delayObjectCount; i++)
            _delayObjectList[i].UpdateDelay();
    }

    protected override void OnDestroy()
    {
        ClearAll();
        Singleton.Release(this);
    }

    /// <summary>The name's root: an inactive object named like the template, child of the pool's object; made once.</summary>
    private Transform GetOrCreateRoot(string prefabName)
    {
        if (_poolRootMap.TryGetValue(prefabName, out var root) && root.IsAlive())
            return root;
        var obj = new SceneObject(prefabName);
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, true);
        _poolRootMap[prefabName] = obj.Transform;
        return obj.Transform;
    }

    private static async ValueTask<PoolGameObject?> AwaitRequest(ValueTask<PoolGameObject> request) => await request;

    private static string TemplatePath(string prefabFolder, string prefabName) =>
        prefabName.EndsWith(TemplateExtension, StringComparison.Ordinal) ? prefabFolder + prefabName : prefabFolder + prefabName + TemplateExtension;
}
