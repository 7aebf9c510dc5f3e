/*
 * Carries a row's index, state and geometry, and runs the callbacks that fill it. For a grid line,
 * InitGrids turns the direct children into cells, OnGridInit then initialises those not yet done,
 * and OnGridRefresh fills or hides them; a plain row is filled through OnItemRefresh. Both refresh
 * paths end in a normal or an asynchronous show. Sizes and edges are read from the transform
 * according to the parent list's arrangement, so parentListView has to be set before they mean
 * anything for other than a top-to-bottom list.
 */
using GameEngine.UI;

/// <summary>
/// One live row of a <see cref="UILoopListView"/>: made from an item template, handed out and taken back by
/// its template's <see cref="LoopListItemPool"/>, filled by the list's callbacks. A grid line holds its cells
/// as child items.
/// </summary>
public class UILoopListViewItem : Behaviour
{
    [Serialized] private EngineEvent _showEvent = new();
    [Serialized] private EngineEvent _asyncShowEvent = new();
    [Serialized] private bool _isLoadingItem;
    [Serialized] private List<SceneObject> _children = new();
    public bool isRecycled;
    /// <summary>
    /// -1 means no row of data is assigned; grid cells past the end of the data go back to it.
    /// </summary>
    private int _itemIndex = -1;
    private int _itemId = -1;
    private int _itemInitState;
    private string _itemPrefabName = string.Empty;
    private float _padding;
    private float _distanceWithViewPortSnapCenter;
    /// <summary>
    /// Number of the update pass that made the row; the list does not recycle it at an edge while
    /// that pass runs.
    /// </summary>
    private int _itemCreatedCheckFrameCount;
    private float _startPosOffset;
    private int _gridItemCount = 1;
    /// <summary>
    /// Remembers that the last show was asynchronous, so the next normal show fires showEvent once
    /// to undo it.
    /// </summary>
    private bool _isLastAsyncShow;
    protected UILoopListView? _parentListView;
    private int _instanceID;
    private RectTransform? _cachedRectTransform;
    private readonly List<UILoopListViewItem> _gridItemList = new();

    public EngineEvent showEvent => _showEvent;

    public EngineEvent asyncShowEvent => _asyncShowEvent;

    public bool isLoadingItem { get => _isLoadingItem; set => _isLoadingItem = value; }

    public List<SceneObject> children => _children;

    public int itemIndex { get => _itemIndex; set => _itemIndex = value; }

    public int itemId { get => _itemId; set => _itemId = value; }

    /// <summary>0 never initialised, 1 initialisation started, 2 queued init done and show pending, -1 ready.</summary>
    public int itemInitState { get => _itemInitState; set => _itemInitState = value; }

    public string itemPrefabName { get => _itemPrefabName; set => _itemPrefabName = value; }

    public float padding { get => _padding; set => _padding = value; }

    public float distanceWithViewPortSnapCenter { get => _distanceWithViewPortSnapCenter; set => _distanceWithViewPortSnapCenter = value; }

    public int itemCreatedCheckFrameCount { get => _itemCreatedCheckFrameCount; set => _itemCreatedCheckFrameCount = value; }

    public float startPosOffset { get => _startPosOffset; set => _startPosOffset = value; }

    public int gridItemCount => _gridItemCount;

    public List<UILoopListViewItem> gridItemList => _gridItemList;

    public UILoopListView? parentListView { get => _parentListView; set => _parentListView = value; }

    /// <summary>
    /// Fetched on first use and then kept; 0 stands for not fetched yet.
    /// </summary>
    public int instanceID => _instanceID == 0 ? _instanceID = SceneObject.InstanceId : _instanceID;

    /// <summary>
    /// Looked up again when the cached transform is no longer alive, not just when it is null.
    /// </summary>
    public RectTransform cachedRectTransform =>
        _cachedRectTransform.IsAlive() ? _cachedRectTransform : _cachedRectTransform = (RectTransform)Transform;

    /// <summary>
    /// A row without a list counts as top to bottom, in line with itemSize, which then uses the
    /// height.
    /// </summary>
    private LoopListArrangeType Arrangement => _parentListView?.ArrangeType ?? LoopListArrangeType.TopToBottom;

    /// <summary>
    /// Takes the local position to be the row's starting side: the top for TopToBottom, the bottom
    /// for BottomToTop. At Y -100 and height 40, a TopToBottom row spans -100 to -140; at Y 100, a
    /// BottomToTop row spans 100 to 140. Horizontal lists get 0.
    /// </summary>
    public float topY => Arrangement switch
    {
        LoopListArrangeType.TopToBottom => cachedRectTransform.LocalPosition.Y,
        LoopListArrangeType.BottomToTop => cachedRectTransform.LocalPosition.Y + cachedRectTransform.rect.Height,
        _ => 0,
    };

    public float bottomY => Arrangement switch
    {
        LoopListArrangeType.TopToBottom => cachedRectTransform.LocalPosition.Y - cachedRectTransform.rect.Height,
        LoopListArrangeType.BottomToTop => cachedRectTransform.LocalPosition.Y,
        _ => 0,
    };

    /// <summary>
    /// The same rule sideways: a RightToLeft row at X -100 with width 40 has its right side at -100
    /// and its left at -140. Vertical lists get 0.
    /// </summary>
    public float leftX => Arrangement switch
    {
        LoopListArrangeType.LeftToRight => cachedRectTransform.LocalPosition.X,
        LoopListArrangeType.RightToLeft => cachedRectTransform.LocalPosition.X - cachedRectTransform.rect.Width,
        _ => 0,
    };

    public float rightX => Arrangement switch
    {
        LoopListArrangeType.LeftToRight => cachedRectTransform.LocalPosition.X + cachedRectTransform.rect.Width,
        LoopListArrangeType.RightToLeft => cachedRectTransform.LocalPosition.X,
        _ => 0,
    };

    /// <summary>
    /// Extent along the scrolling axis, without padding, read from the current rect, so it follows
    /// a resize at once.
    /// </summary>
    public float itemSize => _parentListView is null || _parentListView.IsVertList
        ? cachedRectTransform.rect.Height
        : cachedRectTransform.rect.Width;

    public float itemSizeWithPadding => itemSize + _padding;

    /// <summary>
    /// Does nothing on a plain row, so callers need not test the type; the loading row overrides
    /// it.
    /// </summary>
    public virtual void SetLoadingState(int state)
    {
    }

    public virtual void SetLoadingEvent(int state, Action<int>? onEvent)
    {
    }

    public SceneObject? GetChild(int index) => index < 0 || index >= _children.Count ? null : _children[index];

    public void FireCustomEvent(string eventName) => _parentListView?.FireCustomEvent(eventName, _itemIndex, instanceID);

    public void InitGrids(int gridCount)
    {
        // Below 2 the row is no grid line: the count is stored and no cells are collected.
        _gridItemCount = gridCount;
        if (gridCount < 2)
            return;
        _gridItemList.Clear();
        var transform = Transform;
        for (var k = 0; k < transform.ChildCount; k++)
        {
            // Each direct child becomes a cell, whatever gridCount says, so the template should
            // have as many children as the line has cells.
            var child = transform.GetChild(k).SceneObject;
            var cell = child.GetComponent<UILoopListViewItem>() ?? child.AddComponent<UILoopListViewItem>();
            cell._parentListView = _parentListView;
            cell._itemIndex = k + _itemIndex * gridCount;
            cell._itemId = child.InstanceId;
            child.SetName("item_", k + 1);
            _gridItemList.Add(cell);
        }
    }

    public void OnGridInit(Action<UILoopListViewItem, string, int, bool>? onInit, string prefabName, int lineIndex, bool isAsync)
    {
        if (_gridItemList.Count == 0 || onInit is null)
            return;
        for (var k = 0; k < _gridItemList.Count; k++)
        {
            var cell = _gridItemList[k];
            // Cells are initialised once; a reused line skips those already marked -1.
            if (cell._itemInitState != 0)
                continue;
            var index = k + lineIndex * _gridItemCount;
            // The index and state are stored after the callback, so the callback must use the
            // index it is given, not the cell's. If it throws, the cell stays uninitialised and is
            // tried again next time.
            onInit(cell, prefabName, index, isAsync);
            cell._itemIndex = index;
            cell._itemInitState = -1;
        }
    }

    public void OnItemRefresh(Action<UILoopListViewItem, int, bool>? onRefresh, int itemIndex, bool isAsync)
    {
        // Filled before it is shown, so show effects start on the new content.
        onRefresh?.Invoke(this, itemIndex, isAsync);
        Show(isAsync);
    }

    public void OnGridRefresh(Action<UILoopListViewItem, int, bool>? onRefresh, int lineIndex, int totalItemCount, bool isAsync)
    {
        if (onRefresh is null || _gridItemList.Count == 0)
            return;
        for (var k = 0; k < _gridItemList.Count; k++)
        {
            var cell = _gridItemList[k];
            var index = k + lineIndex * _gridItemCount;
            if (index + 1 > totalItemCount)
            {
                cell._itemIndex = -1;
                cell.SceneObject.SetActive(false);
                continue;
            }
            // An earlier refresh may have hidden this cell when the line stood at the end of the
            // data.
            cell.SceneObject.SetActive(true);
            onRefresh(cell, index, isAsync);
            cell._itemIndex = index;
        }
        Show(isAsync);
    }

    public void AsyncShow()
    {
        SceneObject.SetActive(true);
        GOUtilsMain.SelectActionSelector(SceneObject, "AsyncShowDefault");
        _asyncShowEvent.Invoke();
        _isLastAsyncShow = true;
    }

    /// <summary>After an asynchronous show, lets the designer undo its effect; otherwise nothing.</summary>
    public void NormalShow()
    {
        if (!_isLastAsyncShow)
            return;
        _isLastAsyncShow = false;
        _showEvent.Invoke();
    }

    protected override void OnDestroy()
    {
        // Subclasses that override this must call the base, or the cells and listeners stay
        // attached.
        _gridItemList.Clear();
        _showEvent.RemoveAllListeners();
        _asyncShowEvent.RemoveAllListeners();
    }

    private void Show(bool isAsync)
    {
        if (isAsync)
            AsyncShow();
        else
            NormalShow();
    }
}
