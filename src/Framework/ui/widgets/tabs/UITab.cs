namespace QuorvaneUI;

/// <summary>
/// A group of tab items (the <see cref="UITabItem"/> on each direct child, in child order) of which at most one
/// is the selected one; tells <see cref="onTabSelected"/> the index of each newly selected item.
/// </summary>
public sealed class UITab : Behaviour
{
    [Serialized] private UITabItem? _selectedItem;
    private readonly List<UITabItem> _itemList = new();
    private bool _itemListBuilt;

    /// <summary>Told the index of the selected item after each selection.</summary>
    public EngineEvent<int> onTabSelected { get; set; } = new();

    public UITabItem? selected
    {
        get => _selectedItem;
        set => SelectTabItem(value);
    }

    /// <summary>The index of the selected item, -1 when none.</summary>
    public int SelectedIndex => IndexOfItem(_selectedItem);

    public int Count => items.Count;

    private List<UITabItem> items
    {
        get
        {
            if (!_itemListBuilt)
                BuildItemList();
            return _itemList;
        }
    }

    public UITabItem? GetItem(int index) => index >= 0 && index < items.Count ? items[index] : null;

    public int IndexOfItem(UITabItem? item) => item is null ? -1 : items.IndexOf(item);

    public void SelectTab(int index) => SelectTab(index, false, false);

    public void SelectTab(int index, bool forceSelect, bool ignoreTabSelected)
    {
        if (GetItem(index) is { } item)
            SelectTabItem(item, forceSelect, ignoreTabSelected);
    }

    public void SelectTabItem(UITabItem? item) => SelectTabItem(item, false, false);

    /// <summary>
    /// Makes the item the selected one: the previous one is deselected, the item selects itself, then (unless
    /// <paramref name="ignoreTabSelected"/>) <see cref="onTabSelected"/> is told. The selected item again does
    /// nothing unless <paramref name="forceSelect"/>.
    /// </summary>
    public void SelectTabItem(UITabItem? item, bool forceSelect, bool ignoreTabSelected)
    {
        if (!item.IsAlive())
            return;
        if (ReferenceEquals(item, _selectedItem) && item.isSelected && !forceSelect)
            return;
        if (_selectedItem.IsAlive() && !ReferenceEquals(_selectedItem, item))
            _selectedItem.UnselectSelf();
        _selectedItem = item;
        item.SelectSelf(forceSelect);
        if (!ignoreTabSelected)
            onTabSelected.Invoke(SelectedIndex);
    }

    public void SelectCurrentTab(bool forceSelect, bool ignoreTabSelected) => SelectTabItem(_selectedItem, forceSelect, ignoreTabSelected);

    /// <summary>Asks to select no item, which a group ignores: nothing changes.</summary>
    public void Reset() => SelectTabItem(null);

    protected override void Awake()
    {
        var list = items;
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], _selectedItem))
                list[i].UnselectSelf();
        }
        if (_selectedItem.IsAlive())
            _selectedItem.SelectSelf(false);
    }

    protected override void Start()
    {
        // While the game runs, the code that opened the page chooses the tab.
        if (!_selectedItem.IsAlive() && !GameEnv.INSTANCE.IsGameRunning)
            SelectTabItem(GetItem(0));
    }

    protected override void OnTransformChildrenChanged() => _itemListBuilt = false;

    protected override void OnDestroy()
    {
        _itemList.Clear();
        _itemListBuilt = true;
        onTabSelected.RemoveAllListeners();
        _selectedItem = null;
    }

    private void BuildItemList()
    {
        _itemList.Clear();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i).SceneObject.GetComponent<UITabItem>() is { } item)
                _itemList.Add(item);
        }
        _itemListBuilt = true;
    }
}
