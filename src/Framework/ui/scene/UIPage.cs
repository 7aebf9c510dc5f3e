using QV.Pool;

/// <summary>
/// A page of a UI scene: a <see cref="UIAssembly"/> with a back type, an unload policy, a camera-sorting group
/// and the escape-key handling.
/// </summary>
public class UIPage : UIAssembly
{
    /// <summary>Escape hook of the updatable code, told the page's name.</summary>
    public static Action<string>? OnPageEscape;

    public static bool EnableEscape = true;

    public UIPageBackType backType = UIPageBackType.Support;

    /// <summary>On hide, return pooled children to their pools.</summary>
    public bool isRecyclePool = true;

    [Serialized] private UIPageUnLoadType _unLoadType = UIPageUnLoadType.Never;
    [Serialized] private UICameraSortingGroup? _sortingGroup;
    private UIScene? _uiScene;

    static UIPage() => Engine.AddResetHandler(() =>
    {
        OnPageEscape = null;
        EnableEscape = true;
    });

    public UIPageUnLoadType unLoadType => _unLoadType;

    public UICameraSortingGroup? sortingGroup => _sortingGroup;

    /// <summary>The scene that shows the page; when unset or destroyed, the nearest on the object or its ancestors.</summary>
    public UIScene? uiScene
    {
        get
        {
            if (!_uiScene.IsAlive())
                _uiScene = SceneObject.GetComponentInParent<UIScene>(includeInactive: true);
            return _uiScene;
        }
        set => _uiScene = value;
    }

    public static void SetEscapeEnable(bool isEnable) => EnableEscape = isEnable;

    /// <summary>Hides the page just below the top of this page's level in the current UI scene.</summary>
    public void HidePreviewPage() => UISceneManager.Current?.HidePreviewPage(pageLevel);

    /// <summary>Has its scene hide the page named after this object, popping it when <paramref name="popStack"/>.</summary>
    public void HideUIpage(bool popStack) => uiScene?.HidePage(SceneObject.Name, popStack);

    protected override void Awake()
    {
        base.Awake();
        EnsureUIEvent(UIEventType.OnPopup).AddListener(OnPagePopup);
        EnsureUIEvent(UIEventType.OnHideBegin).AddListener(OnPageHideBegin);
        EnsureUIEvent(UIEventType.OnHideEnd).AddListener(OnPageHideEnd);
        if (_sortingGroup is null)
            _sortingGroup = GetComponent<UICameraSortingGroup>();
    }

    protected override void Update()
    {
        // The key is checked first: finding the current scene may search the loaded scenes.
        if (!EnableEscape || OnPageEscape is null || !Input.GetKeyDown(KeyCode.Escape))
            return;
        var scene = UISceneManager.Current;
        if (scene is null || scene.topPageUrl != uiName)
            return;
        if (backType is not (UIPageBackType.Support or UIPageBackType.SupportCustom))
            return;
        FireUIEvent(UIEventType.OnEscape);
        if (backType == UIPageBackType.Support)
            OnPageEscape?.Invoke(uiName);
    }

    private void OnPagePopup()
    {
        if (_unLoadType == UIPageUnLoadType.WhenPop)
            Objects.Destroy(SceneObject);
    }

    private void OnPageHideBegin()
    {
        if (isRecyclePool)
            GameObjectPoolActiver.ReleasePoolContainerChildren(SceneObject);
    }

    private void OnPageHideEnd()
    {
        if (_unLoadType == UIPageUnLoadType.WhenHide)
            Objects.Destroy(SceneObject);
    }
}
