namespace QV.Pool;

/// <summary>
/// A slot that shows one object template at a time as its child. Templates it stops showing are parked
/// under its hidden child "PrefabMount" and shown again without loading. One load at a time.
/// </summary>
public sealed class PrefabContainer : Behaviour
{
    private const string TemplateExtension = ".prefab";
    private const string MountName = "PrefabMount";

    /// <summary>Asset path of the template to show; ".prefab" is appended when missing.</summary>
    public string prefabFullPath = "";

    /// <summary>Load asynchronously before the first frame.</summary>
    public bool autoLoad;

    /// <summary>Raised after a template was instantiated (not when a parked or present one is shown).</summary>
    public EngineEvent onLoaded = new();

    [NonSerialized] public bool isLoading;

    /// <summary>The shown instance, or none.</summary>
    [NonSerialized] public SceneObject? currentPrefab;

    private SceneObject? _prefabMount;

    /// <summary>
    /// Shows the template at <paramref name="path"/> (or the current path when empty) and completes with the
    /// shown instance; null when a load is already under way. Fails when the template cannot be loaded.
    /// </summary>
    public Task<SceneObject?> TryLoad(string? path, bool async)
    {
        if (!string.IsNullOrEmpty(path))
            prefabFullPath = path;
        return GuardedLoad(async);
    }

    public void LoadAsync() => GuardedLoad(true).Forget();

    public void LoadSync() => GuardedLoad(false).Forget();

    public void SetPath(string path) => prefabFullPath = path;

    /// <summary>Parks the shown instance under "PrefabMount", keeping its local placement.</summary>
    public void Hide()
    {
        if (!currentPrefab.IsAlive())
            return;
        currentPrefab.Transform.SetParent(GetPrefabMount().Transform, false);
        currentPrefab = null;
    }

    protected override void Start()
    {
        if (autoLoad)
            LoadAsync();
    }

    private async Task<SceneObject?> GuardedLoad(bool async)
    {
        if (isLoading)
            return null;
        isLoading = true;
        try
        {
            return await Show(async);
        }
        finally
        {
            isLoading = false;
        }
    }

    private async Task<SceneObject?> Show(bool async)
    {
        var path = prefabFullPath.EndsWith(TemplateExtension, StringComparison.Ordinal) ? prefabFullPath : prefabFullPath + TemplateExtension;
        var objectName = Path.GetFileNameWithoutExtension(path);
        var present = FindChild(Transform, objectName);
        if (present is not null)
            return currentPrefab = present;
        if (currentPrefab.IsAlive())
            Hide();
        var parked = FindChild(GetPrefabMount().Transform, objectName);
        if (parked is not null)
        {
            parked.Transform.SetParent(Transform, false);
            return currentPrefab = parked;
        }
        var loader = GameResLoader.INSTANCE;
        var template = async
            ? await loader.LoadAssetAsync<ObjectTemplate>(path, GameResLoadMode.None)
            : loader.LoadRes<ObjectTemplate>(path);
        if (template is null)
            throw new InvalidOperationException($"The template '{path}' could not be loaded.");
        var obj = Objects.Instantiate(template, Transform);
        obj.Name = objectName;
        var item = obj.GetComponent<PrefabContainerItem>() ?? obj.AddComponent<PrefabContainerItem>();
        item.container = this;
        currentPrefab = obj;
        onLoaded.Invoke();
        return currentPrefab;
    }

    private SceneObject GetPrefabMount()
    {
        if (_prefabMount.IsAlive())
            return _prefabMount;
        _prefabMount = FindChild(Transform, MountName);
        if (_prefabMount is not null)
            return _prefabMount;
        _prefabMount = new SceneObject(MountName);
        _prefabMount.Transform.SetParent(Transform, false);
        _prefabMount.SetActive(false);
        return _prefabMount;
    }

    private static SceneObject? FindChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
                return child.SceneObject;
        }
        return null;
    }
}
