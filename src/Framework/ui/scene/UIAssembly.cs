using System.Collections;

/// <summary>
/// The base of every loadable piece of UI: named life-cycle events that designers wire and code extends,
/// a custom-event hook, and show and hide with their event order. Created hidden; unless shown before its
/// first frame it deactivates itself then.
/// </summary>
public partial class UIAssembly : Behaviour
{
    [Serialized] private UIEvents _uiEvents = new();

    /// <summary>The level the page goes to when shown without an explicit level.</summary>
    public int pageLevel;

    /// <summary>Custom-event hook of the updatable code.</summary>
    public Func<string, UICustomEventResult?>? onCustomEvent;

    private Routine? _hideCoroutine;
    private readonly Dictionary<string, bool> _customEventRecord = new(StringComparer.Ordinal);
    private string _uiName = string.Empty;
    private bool _isActive;

    public string uiName
    {
        get
        {
            if (string.IsNullOrEmpty(_uiName))
                _uiName = SceneObject.Name;
            return _uiName;
        }
    }

    public bool isActive => _isActive;

    /// <summary>The nearest UI scene on this object or its ancestors, inactive ones included.</summary>
    public UIScene? attachedScene => SceneObject.GetComponentInParent<UIScene>(includeInactive: true);

    public UIAssembly? attachedUIAssembly => SceneObject.GetComponentInParent<UIAssembly>(includeInactive: true);

    public EngineEvent onShowBegin => EnsureUIEvent(UIEventType.OnShowBegin).evt;

    public EngineEvent onShowEnd => EnsureUIEvent(UIEventType.OnShowEnd).evt;

    public EngineEvent onHideBegin => EnsureUIEvent(UIEventType.OnHideBegin).evt;

    public EngineEvent onHideEnd => EnsureUIEvent(UIEventType.OnHideEnd).evt;

    public EngineEvent onShowBack => EnsureUIEvent(UIEventType.OnShowBack).evt;

    public EngineEvent onDisable => EnsureUIEvent(UIEventType.OnDisable).evt;

    public EngineEvent onDestroy => EnsureUIEvent(UIEventType.OnDestroy).evt;

    public UIEvents GetUIEvents => _uiEvents;

    public UIEventEntry EnsureUIEvent(UIEventType type) => _uiEvents.EnsureEntry(type);

    public void FireUIEvent(UIEventType type) => _uiEvents.InvokeEvent(type);

    public void FireUIEvent(string? name) => _uiEvents.InvokeEvent(name);

    /// <summary>
    /// Asks the hook about the event unless it already fired once-only; the hook's answer may mark it once-only
    /// and name the entry to invoke. The entry named <paramref name="name"/> itself is not invoked.
    /// </summary>
    public void FireCustomEvent(string name)
    {
        if (_customEventRecord.TryGetValue(name, out var fired) && fired)
            return;
        var result = onCustomEvent?.Invoke(name);
        if (result is null)
            return;
        if (result.TriggerOnce)
            _customEventRecord[name] = true;
        if (!string.IsNullOrEmpty(result.NextEventName))
            _uiEvents.InvokeEvent(result.NextEventName);
    }

    /// <summary>Forgets every record for an empty name; otherwise lets the named event fire again.</summary>
    public void ResetCustomEvent(string? name = null)
    {
        if (string.IsNullOrEmpty(name))
            _customEventRecord.Clear();
        else
            _customEventRecord[name] = false;
    }

    /// <summary>
    /// Brings the assembly to the front and shows it: OnShowBegin, activation, the callback, OnShowEnd. Shown
    /// already, it only logs, or as a back page refreshes its cache entry and fires OnShowBack.
    /// </summary>
    public void Show(bool isBackPage, Action? onShowComplete = null)
    {
        Transform.SetAsLastSibling();
        if (_isActive)
        {
            if (!isBackPage)
            {
                QVDebug.Log("Page[" + uiName + "] Already Show", QVLogFlags.UI, SceneObject);
                return;
            }
            attachedScene?.RefreshUICache(this);
            FireUIEvent(UIEventType.OnShowBack);
            return;
        }
        FireUIEvent(UIEventType.OnShowBegin);
        InternalShow();
        onShowComplete?.Invoke();
        FireUIEvent(UIEventType.OnShowEnd);
    }

    public virtual void Hide()
    {
        if (!_isActive)
            return;
        FireUIEvent(UIEventType.OnHideBegin);
        SceneObject.SetActive(false);
        _isActive = false;
        FireUIEvent(UIEventType.OnHideEnd);
    }

    /// <summary>Fires OnHideBegin now and hides after <paramref name="delay"/> seconds of scaled time; a second call restarts the wait.</summary>
    public virtual void HideDelay(float delay)
    {
        if (!_isActive)
            return;
        if (_hideCoroutine is not null)
            StopRoutine(_hideCoroutine);
        _hideCoroutine = StartRoutine(HideAfter(delay));
    }

    /// <summary>Activates or deactivates the object and records it as shown or hidden, without events.</summary>
    public void SetActive(bool active)
    {
        SceneObject.SetActive(active);
        _isActive = active;
    }

    /// <summary>Goes back on the assembly's own level in its UI scene; false without one.</summary>
    public async Task<bool> PageBack()
    {
        var scene = attachedScene;
        if (scene is null)
            return false;
        return await scene.BackPage(pageLevel);
    }

    /// <summary>Plays a sound through the audio manager.</summary>
    public void PlaySound(string soundName) => AudioManager.INSTANCE.PlaySound(soundName, false, -1);

    internal void InternalShow()
    {
        SceneObject.SetActive(true);
        _isActive = true;
        attachedScene?.RefreshUICache(this);
    }

    protected override void Awake() => FireUIEvent(UIEventType.OnAwake);

    protected override void OnEnable() => FireUIEvent(UIEventType.OnEnable);

    protected override void OnDisable() => FireUIEvent(UIEventType.OnDisable);

    protected override void Start()
    {
        if (!_isActive)
            SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        FireUIEvent(UIEventType.OnDestroy);
        onCustomEvent = null;
        _uiEvents.Clear();
        UISceneManager.RemoveSceneAssembly(this, false);
    }

    private IEnumerator HideAfter(float delay)
    {
        FireUIEvent(UIEventType.OnHideBegin);
        yield return new WaitForSeconds(delay);
        _hideCoroutine = null;
        SceneObject.SetActive(false);
        _isActive = false;
        FireUIEvent(UIEventType.OnHideEnd);
    }
}
