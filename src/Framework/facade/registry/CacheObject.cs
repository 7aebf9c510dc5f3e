/// <summary>
/// Registers its scene object and a list of its components with <see cref="ObjectCache"/>, so the updatable code can
/// reach them by key: the object's own item (whose component, when unset, is this component) and the listed items,
/// addressed as index 1, 2, … of the own item's key. <see cref="CacheMode"/> chooses when it registers.
/// </summary>
public sealed class CacheObject : Behaviour
{
    [Serialized] private CacheMode _cacheMode = CacheMode.Enable;
    [Serialized] private bool _cacheSelf = true;
    [Serialized] private List<CacheObjectItem> _cacheItems = new();
    [Serialized] private CacheObjectItem _cacheObject = new();
    private int _cacheItemCount;
    private Component?[]? _targets;

    /// <summary>The listed items, addressed as index 1, 2, … in list order.</summary>
    public IReadOnlyList<CacheObjectItem> cacheItems => _cacheItems;

    /// <summary>The object's own item (a document that saved none gets an empty one).</summary>
    public CacheObjectItem cacheObject => _cacheObject ??= new CacheObjectItem();

    /// <summary>
    /// Registers the listed items that register themselves (see <see cref="CacheObjectItem.IsItemNeedRegist"/>), then
    /// the own item; the number of listed items taken now bounds the indices of later lookups.
    /// </summary>
    public void Regist()
    {
        if (_cacheSelf && !cacheObject.component.IsAlive())
            cacheObject.component = this;
        _cacheItemCount = _cacheItems.Count;
        RefreshTargets();
        for (var i = 0; i < _cacheItemCount; i++)
        {
            var item = _cacheItems[i];
            if (item is not null && item.IsItemNeedRegist())
                item.Regist(-1);
        }
        if (_cacheSelf)
            cacheObject.Regist(-1);
    }

    /// <summary>Unregisters the listed items counted at the last registration, then the own item.</summary>
    public void UnRegist()
    {
        var count = Math.Min(_cacheItemCount, _cacheItems.Count);
        for (var i = 0; i < count; i++)
            _cacheItems[i]?.UnRegist();
        if (_cacheSelf)
            cacheObject.UnRegist();
    }

    /// <summary>
    /// The component of listed item <paramref name="index"/> (1-based); any index out of range gives the own item's. A
    /// destroyed component is none, as everywhere in the registry.
    /// </summary>
    public Component? GetComponent(int index)
    {
        var component = index <= 0 || index > _cacheItemCount || index > _cacheItems.Count
            ? cacheObject.component
            : _cacheItems[index - 1]?.component;
        return component.IsAlive() ? component : null;
    }

    public T? GetComponent<T>(int index) where T : class => GetComponent(index) as T;

    /// <summary>
    /// The components an index reaches, in flat form for the registry's lookups: the own item's at 0, then the listed
    /// items' up to the count taken at the last registration; any index outside reaches the own item's, as in
    /// <see cref="GetComponent(int)"/>. Destroyed components stay in it: the lookup tests them.
    /// </summary>
    internal Component?[] Targets => _targets ?? RefreshTargets();

    /// <summary>
    /// Takes the items' components again, in the same array while the count is unchanged (so the registry's copies of
    /// it stay right), else in a new one. Every item learns its owner, so that a component set on it later comes here.
    /// </summary>
    internal Component?[] RefreshTargets()
    {
        var count = Math.Min(_cacheItemCount, _cacheItems.Count);
        var targets = _targets is { } current && current.Length == count + 1 ? current : new Component?[count + 1];
        var own = cacheObject;
        own.Owner = this;
        targets[0] = own.component;
        for (var i = 0; i < _cacheItems.Count; i++)
        {
            var item = _cacheItems[i];
            if (item is not null)
                item.Owner = this;
            if (i < count)
                targets[i + 1] = item?.component;
        }
        return _targets = targets;
    }

    /// <summary>An item's component was set: the targets follow it, once they exist.</summary>
    internal void ItemChanged()
    {
        if (_targets is not null)
            RefreshTargets();
    }

    protected override void Awake()
    {
        if (_cacheMode == CacheMode.Awake)
            Regist();
    }

    protected override void OnEnable()
    {
        if (_cacheMode == CacheMode.Enable)
            Regist();
    }

    protected override void OnDisable()
    {
        if (_cacheMode == CacheMode.Enable)
            UnRegist();
    }

    protected override void OnDestroy()
    {
        if (_cacheMode == CacheMode.Awake)
            UnRegist();
    }
}
