/// <summary>
/// A canvas or renderer whose sorting order follows the <see cref="UICameraSortingGroup"/> it is bound to:
/// its own order alone (<see cref="SortingMode.Absolute"/>) or added to the group's base order.
/// </summary>
public abstract class UICameraSorting : Behaviour
{
    [Serialized] private SortingMode _sortingMode;
    [Serialized] private GroupBindMode _bindMode;
    [Serialized] private string _sortingLayerName = "UI";
    [Serialized] private int _sortingOrder;
    private UICameraSortingGroup? _sortingGroup;

    public SortingMode sortingMode => _sortingMode;

    public GroupBindMode bindMode => _bindMode;

    /// <summary>Stored only; no binding or update applies it.</summary>
    public string sortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = value;
    }

    /// <summary>Takes effect at the next bind or group update.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public UICameraSortingGroup? sortingGroup => _sortingGroup;

    /// <summary>Sets the modes, as a scene document would before the component wakes.</summary>
    internal void Configure(SortingMode sortingMode, GroupBindMode bindMode)
    {
        _sortingMode = sortingMode;
        _bindMode = bindMode;
    }

    /// <summary>Binds to the group on this object or its nearest ancestor.</summary>
    public void BindGroup() => BindGroup(FindGroup());

    /// <summary>Leaves a different bound group, joins this one and applies the order at once; null or the same group does nothing.</summary>
    public void BindGroup(UICameraSortingGroup? sortingGroup)
    {
        if (sortingGroup is null || ReferenceEquals(sortingGroup, _sortingGroup))
            return;
        if (_sortingGroup is not null)
            UnBindGroup();
        _sortingGroup = sortingGroup;
        sortingGroup.Bind(this);
        UpdateSorting(GetRealSortingOrder());
    }

    public void UnBindGroup()
    {
        _sortingGroup?.UnBind(this);
        _sortingGroup = null;
    }

    /// <summary>Its own order, plus the bound group's base order in relative mode (base 0 with no group).</summary>
    public int GetRealSortingOrder() =>
        _sortingMode == SortingMode.Absolute ? _sortingOrder : (_sortingGroup?.baseSortingOrder ?? 0) + _sortingOrder;

    /// <summary>Binds every sorting on <paramref name="parent"/> and its active descendants to this component's group.</summary>
    public void BindAllChildGroup(SceneObject parent)
    {
        var group = FindGroup();
        foreach (var sorting in parent.GetComponentsInChildren<UICameraSorting>())
            sorting.BindGroup(group);
    }

    public void UnBindAllChildGroup(SceneObject parent)
    {
        foreach (var sorting in parent.GetComponentsInChildren<UICameraSorting>())
            sorting.UnBindGroup();
    }

    /// <summary>Applies a final sorting order.</summary>
    public virtual void UpdateSorting(int order)
    {
    }

    protected override void Awake()
    {
        if (_bindMode == GroupBindMode.Awake)
            BindGroup();
    }

    protected override void OnEnable()
    {
        if (_bindMode == GroupBindMode.Enable)
            BindGroup();
    }

    protected override void OnDisable()
    {
        if (_bindMode == GroupBindMode.Enable)
            UnBindGroup();
    }

    protected override void OnDestroy()
    {
        if (_bindMode == GroupBindMode.Awake)
            UnBindGroup();
    }

    private UICameraSortingGroup? FindGroup()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<UICameraSortingGroup>();
            if (group is not null)
                return group;
        }
        return null;
    }
}
