using System.Numerics;

namespace QV.Pool;

/// <summary>
/// The component on every pooled instance: its template name, how it hides when freed (optionally some
/// frames after the release), its container, and its events through its own event hub.
/// </summary>
public sealed partial class PoolGameObject : QVPoolItem
{
    /// <summary>The template name its item pool is keyed by; set when the instance is created.</summary>
    public string prefabName = "";

    /// <summary>The container that holds it, or none.</summary>
    [NonSerialized] public GameObjectPoolContainer? poolContainer;

    /// <summary>Frames between a release and the real free; 0 frees at once.</summary>
    public int freeDelay;

    [Serialized] private PoolFreeMode _freeMode = PoolFreeMode.Parent;
    [Serialized] private Vector3 _freePosition = new(99999f, 99999f, -99999f);
    [Serialized] private Component? _component = null;
    [Serialized] private UIEvent? _uiEvent = null;

    private Transform? _transform;
    private GameObjectPool? _gameObjectPool;
    private int _gameObjectInstanceID;
    private int _freeDelayCounter;

    /// <summary>The component that <see cref="GameObjectPool.RequestComponent{T}"/> hands out; set on the template.</summary>
    public Component? component => _component;

    public Transform transform => _transform ??= Transform;

    /// <summary>The owning pool; falls back to the singleton and keeps it.</summary>
    public GameObjectPool gameObjectPool
    {
        get => _gameObjectPool.IsAlive() ? _gameObjectPool : _gameObjectPool = GameObjectPool.INSTANCE;
        set => _gameObjectPool = value;
    }

    /// <summary>The engine's instance id of the scene object, read once.</summary>
    public int gameObjectInstanceID => _gameObjectInstanceID != 0 ? _gameObjectInstanceID : _gameObjectInstanceID = SceneObject.InstanceId;

    public void Release() => gameObjectPool.ReleasePoolObj(this);

    /// <summary>Hides the freed instance by its mode; with a free delay not ignored it only moves far away and starts counting.</summary>
    public void OnPoolFree(bool ignoreDelay)
    {
        if (freeDelay > 0)
        {
            if (!ignoreDelay)
            {
                _freeDelayCounter = freeDelay;
                transform.Position = _freePosition;
                return;
            }
            _freeDelayCounter = 0;
            transform.LocalPosition = Vector3.Zero;
        }
        switch (_freeMode)
        {
            case PoolFreeMode.Active:
                SceneObject.SetActive(false);
                break;
            case PoolFreeMode.Position:
                transform.Position = _freePosition;
                break;
            case PoolFreeMode.None:
                break;
            default:
                gameObjectPool.FreeToParent(this);
                break;
        }
    }

    /// <summary>Shows the instance again by its mode; a delayed free still counting is only stopped.</summary>
    public void OnPoolBusy()
    {
        if (_freeDelayCounter != 0)
        {
            _freeDelayCounter = 0;
            transform.LocalPosition = Vector3.Zero;
            return;
        }
        switch (_freeMode)
        {
            case PoolFreeMode.Active:
                SceneObject.SetActive(true);
                break;
            case PoolFreeMode.Position:
                transform.Position = Vector3.Zero;
                break;
        }
    }

    /// <summary>One frame of a delayed free: the instance hides by its mode when the count runs out.</summary>
    public void UpdateDelay()
    {
        if (_freeDelayCounter == 0)
            return;
        if (--_freeDelayCounter == 0)
            OnPoolFree(true);
    }

    public void SetParent(Transform? parent, bool worldPositionStays) => transform.SetParent(parent, worldPositionStays);

    public void FireFreeEvent() => FireUIEvent(UIEventType.OnFree);

    public void FireBusyEvent() => FireUIEvent(UIEventType.OnBusy);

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

    public void FireContainerEvent(string? eventName)
    {
        if (poolContainer.IsAlive())
            poolContainer.FireUIEvent(eventName);
    }

    public void FireContainerEvent(UIEventType eventType)
    {
        if (poolContainer.IsAlive())
            poolContainer.FireUIEvent(eventType);
    }

    // An instance destroyed outside its pool (with its page, say) must not stay counted busy or keep counting down.
    protected override void OnDestroy()
    {
        if (!_gameObjectPool.IsAlive())
            return;
        _gameObjectPool.GetPool(prefabName)?.Remove(this);
        _gameObjectPool.UnbindDelayObject(this);
    }
}
