/// <summary>
/// The root of one set of screens: pages on numbered levels, each level a child "Level_{0}" with its own page
/// stack; the top page, sorting orders handed out in stack order, a page cache, the default page shown at
/// start, and the hook that tells the updatable code of every newly attached page.
/// </summary>
public sealed partial class UIScene : Behaviour
{
    /// <summary>Told (name, assembly, cached count, least-recently-used count) of every assembly newly added to a scene's cache.</summary>
    public static Action<string, UIAssembly, int, int>? OnUIAttached;

    [Serialized] private Camera? _uiCamera = null;
    [Serialized] private UIPageDynamicCollection? _dynamicLoadPages;
    [Serialized] private bool _awakeActive = true;
    [Serialized] private int _uiCacheCapacity = 10;
    [Serialized] private int _startSortingOrder = 0;
    [Serialized] private string _defaultUIPage = string.Empty;

    /// <summary>Highest level number; levels 0 to this exist.</summary>
    public int totalPageLevel = 5;

    /// <summary>Pages found while the scene is created, attached when it starts.</summary>
    public readonly List<UIAssembly> pageTempList = new();

    private UIEvent? _uiEvent;
    private Action? _onStart;
    private Action? _onDestroy;
    private UICache? _uiCache;
    private string? _topPageUrl;
    private bool _isPageStackDirty;
    private readonly List<List<UIPageStackInfo>> _uiLevelPageStack = new();
    private readonly List<SceneObject> _uiLevelRoots = new();
    private readonly Dictionary<string, int> _runningPageLevel = new(StringComparer.Ordinal);

    static UIScene() => Engine.AddResetHandler(() => OnUIAttached = null);

    public Camera? uiCamera => _uiCamera;

    /// <summary>The scene's event hub, found on its object on first use.</summary>
    public UIEvent? uiEvent => _uiEvent.IsAlive() ? _uiEvent : _uiEvent = GetComponent<UIEvent>();

    public Action? onStart
    {
        get => _onStart;
        set => _onStart = value;
    }

    public Action? onDestroy
    {
        get => _onDestroy;
        set => _onDestroy = value;
    }

    public UIPageDynamicCollection? dynamicLoadPages
    {
        get => _dynamicLoadPages;
        set => _dynamicLoadPages = value;
    }

    public UICache uiCache => _uiCache ??= new UICache(_uiCacheCapacity);

    public int uiCacheCapacity
    {
        get => _uiCacheCapacity;
        set
        {
            _uiCacheCapacity = value;
            if (_uiCache is not null)
                _uiCache.capacity = value;
        }
    }

    public int startSortingOrder => _startSortingOrder;

    public string defaultUIPage => _defaultUIPage;

    public string? topPageUrl => _topPageUrl;

    /// <summary>Makes this scene current, then calls <paramref name="onPreStart"/> and the start hook.</summary>
    public void TriggerCustomStart(Action? onPreStart = null)
    {
        UISceneManager.SetActiveScene(SceneObject.Name);
        onPreStart?.Invoke();
        _onStart?.Invoke();
    }

    /// <summary>Whether the scene object has a direct child of that name; pages placed on a level do not count.</summary>
    public bool ContainsPage(string pageUrl) => FindDirectChild(Transform, pageUrl) is not null;

    public string FindAssetPath(string assetName)
    {
        if (_dynamicLoadPages is not null)
            return _dynamicLoadPages.FindAssetPath(assetName);
        QVDebug.LogError("dynamicLoadPages is null! Scene = " + SceneManager.GetActiveScene().Name);
        return string.Empty;
    }

    public UIAssembly? FindUIByName(string name)
    {
        var assembly = uiCache.Get(name);
        if (assembly is null)
            QVDebug.LogError("Find UI Failed By Name :" + name + ", Current Scene Is " + (UISceneManager.Current?.SceneObject.Name ?? string.Empty));
        return assembly;
    }

    /// <summary>Moves the assembly under this scene when it belongs elsewhere, caches it and tells the attach hook of a new entry.</summary>
    public void AddUI(UIAssembly uiAssembly)
    {
        // Noted before the move: afterwards the page's scene is this one, and the old cache would keep it.
        var previous = uiAssembly.attachedScene;
        if (previous != this)
            uiAssembly.Transform.SetParent(Transform, false);
        var name = uiAssembly.uiName;
        var cache = uiCache;
        if (!cache.ContainsKey(name))
        {
            cache.Set(name, uiAssembly);
            if (OnUIAttached is not null)
            {
                QVDebug.Log("OnUIAttached name[" + name + "]");
                OnUIAttached(name, uiAssembly, cache.GetNormalCount, cache.GetLRUCount);
            }
        }
        Attach(uiAssembly, previous);
    }

    /// <summary>Moves the assembly (and its cache entry, from the scene it was attached to) to this scene.</summary>
    public void EnsureUIAttach(UIAssembly uiAssembly) => Attach(uiAssembly, uiAssembly.attachedScene);

    private void Attach(UIAssembly uiAssembly, UIScene? previous)
    {
        var name = uiAssembly.uiName;
        if (previous != this)
        {
            if (uiAssembly.attachedScene != this)
                uiAssembly.Transform.SetParent(Transform, false);
            // Only this page's entry moves: the old scene may cache another page of that name.
            if (previous is not null && ReferenceEquals(previous.uiCache.Get(name), uiAssembly))
                previous.uiCache.MoveToAnotherCache(name, uiCache);
        }
        if (!uiCache.ContainsKey(name))
            uiCache.Set(name, uiAssembly);
    }

    /// <summary>Sets a cached assembly again, making an <see cref="UIPageUnLoadType.Auto"/> page the most recently used.</summary>
    public void RefreshUICache(UIAssembly uiAssembly)
    {
        var name = uiAssembly.uiName;
        if (uiCache.ContainsKey(name))
            uiCache.Set(name, uiAssembly);
    }

    public void RemoveUIAssembly(string name, bool needNotify = false) => uiCache.Remove(name, needNotify);

    protected override void Awake()
    {
        UISceneManager.RegisterScene(this);
        Warm(SceneObject);
        BuildPages();
        BuildLevelRoots();
        SceneObject.SetActive(_awakeActive);
    }

    protected override void Start()
    {
        foreach (var page in pageTempList)
            AddUI(page);
        pageTempList.Clear();
        _onStart?.Invoke();
        ShowPage(_defaultUIPage, UIPageShowType.Single, -1);
    }

    protected override void OnEnable()
    {
        UISceneManager.SetActiveScene(SceneObject.Name);
        uiEvent?.FireUIEvent(UIEventType.OnActive);
    }

    protected override void OnDisable() => uiEvent?.FireUIEvent(UIEventType.OnInActive);

    protected override void OnDestroy()
    {
        UISceneManager.UnregisterScene(this);
        _onDestroy?.Invoke();
        _onStart = null;
        _onDestroy = null;
    }

    // Every component below the scene runs its creation handler before the scene starts.
    private static void Warm(SceneObject obj)
    {
        var wasInactive = !obj.ActiveSelf;
        if (wasInactive)
            obj.SetActive(true);
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Warm(transform.GetChild(i).SceneObject);
        if (wasInactive)
            obj.SetActive(false);
    }

    private void BuildPages()
    {
        uiCache.Clear();
        var assetPath = string.Empty;
        if (_dynamicLoadPages is not null)
        {
            foreach (var entry in _dynamicLoadPages.UIPages)
            {
                if (entry is not null && entry.fileNameWithoutExtension == _defaultUIPage)
                {
                    assetPath = entry.assetPath;
                    break;
                }
            }
        }
        UIAssembly? page = FindDirectChild(Transform, _defaultUIPage)?.SceneObject.GetComponent<UIPage>();
        if (page is null && assetPath.Length > 0)
            page = UIAssemblyCache.LoadSync(assetPath, Transform);
        if (page is null)
        {
            QVDebug.LogError("Cannt find UIPage[" + _defaultUIPage + "][" + assetPath + "]");
            return;
        }
        pageTempList.Add(page);
    }

    private static Transform? FindDirectChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
                return child;
        }
        return null;
    }
}
