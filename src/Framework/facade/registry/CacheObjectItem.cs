/// <summary>
/// One component a <see cref="CacheObject"/> registers, with its integer id and its registry name. An id of 0 is
/// derived from the name: the scene object's instance id for <see cref="GameObjectInsKey"/>, the component's for
/// <see cref="ComponentInsKey"/>, else the name's number in the loaded name table. Only the fields are saved:
/// reading <see cref="cacheId"/> registers the item, so documents and copies never go through it.
/// </summary>
[Serializable]
public sealed class CacheObjectItem
{
    /// <summary>The name whose id is the instance id of the component's scene object.</summary>
    public const string GameObjectInsKey = "GameObject";

    /// <summary>The name whose id is the instance id of the component itself.</summary>
    public const string ComponentInsKey = "Component";

    [Serialized] private Component? _component;
    [Serialized] private string _cacheName = string.Empty;
    [Serialized] private int _cacheId;
    [Serialized] private bool _forceRegist = false;
    [Serialized] private bool _registName = false;
    private SceneObject? _gameObject;
    private Transform? _transform;
    private bool _isRegisted;

    /// <summary>The <see cref="CacheObject"/> that lists this item (or owns it), which keeps its components in flat form.</summary>
    internal CacheObject? Owner { get; set; }

    public Component? component
    {
        get => _component;
        set
        {
            _component = value;
            Owner?.ItemChanged();
        }
    }

    public string cacheName
    {
        get => _cacheName;
        set => _cacheName = value ?? string.Empty;
    }

    /// <summary>The component's scene object, looked up on first use and kept.</summary>
    public SceneObject? gameObject
    {
        get => _gameObject ??= _component.IsAlive() ? _component.SceneObject : null;
        set => _gameObject = value;
    }

    /// <summary>The transform of <see cref="gameObject"/>, looked up on first use and kept.</summary>
    public Transform? transform => _transform ??= gameObject.IsAlive() ? gameObject.Transform : null;

    /// <summary>
    /// The integer id. Reading it derives a missing id from the name (registering the item under it) or registers the
    /// item under its id when it is not registered yet. Writing a non-zero id registers the item under it; writing 0
    /// unregisters it.
    /// </summary>
    public int cacheId
    {
        get
        {
            if (_cacheId == 0)
                cacheId = GetDefaultCacheId();
            else if (!_isRegisted)
                Regist(_cacheId);
            return _cacheId;
        }
        set
        {
            if (value != 0)
            {
                if (!_isRegisted || _cacheId != value)
                    Regist(value);
            }
            else if (_cacheId != 0)
            {
                UnRegist();
            }
            _cacheId = value;
        }
    }

    /// <summary>Whether its <see cref="CacheObject"/> registers it: a component, the name switch, and a name or an id.</summary>
    public bool IsItemNeedRegist() => _component.IsAlive() && _registName && (!string.IsNullOrEmpty(_cacheName) || _cacheId != 0);

    /// <summary>Registers the item under <paramref name="cacheId"/> (-1: its own id; 0: the id derived from its name), and under its name when it has the name switch.</summary>
    public void Regist(int cacheId)
    {
        if (_isRegisted && (cacheId == -1 || cacheId == _cacheId))
            return;
        if (!_isRegisted && cacheId == -1)
            cacheId = _cacheId;
        if (cacheId == 0)
            cacheId = GetDefaultCacheId();
        UnRegist();
        ObjectCache.Regist(cacheId, _component, _forceRegist);
        if (_registName)
            ObjectCache.Regist(_cacheName, _component, _forceRegist);
        _cacheId = cacheId;
        _isRegisted = true;
    }

    /// <summary>
    /// Removes the item's entries, each only while it still maps to this component; a named item forgets its id. An
    /// item without a component stored nothing, so it removes nothing (the registry would take it for "any owner").
    /// </summary>
    public void UnRegist()
    {
        if (!_isRegisted)
            return;
        if (_component is not null)
        {
            ObjectCache.UnRegist(_cacheId, _component, false);
            if (_registName)
                ObjectCache.UnRegist(_cacheName, _component, false);
        }
        if (!string.IsNullOrEmpty(_cacheName))
            _cacheId = 0;
        _isRegisted = false;
    }

    public int GetDefaultCacheId() => _cacheName switch
    {
        GameObjectInsKey => gameObject.IsAlive() ? gameObject.InstanceId : 0,
        ComponentInsKey => _component.IsAlive() ? _component.InstanceId : 0,
        _ => ObjectCache.GetId(_cacheName),
    };

    /// <summary>The id as stored, with no side effect.</summary>
    public int GetOriginCacheId() => _cacheId;

    /// <summary>The component as a <typeparamref name="T"/>; none when it is another kind or was destroyed.</summary>
    public T? GetComponent<T>() where T : class => _component.IsAlive() ? _component as T : null;
}
