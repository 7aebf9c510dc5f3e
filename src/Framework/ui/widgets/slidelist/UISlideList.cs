using GameEngine.UI;
using UAnimation;

/// <summary>
/// A carousel: a fixed set of slot views (the children of its content) shows a window onto a longer list of data
/// items, one selected at a fixed place, the others beside it along one axis, scaled by their distance from it.
/// Selections happen at once or as timed, eased runs; in loop mode the data wraps and the slots recycle. All times
/// are real time.
/// </summary>
public sealed partial class UISlideList : UIDragBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private static readonly EaseFunction InOutCubic = EaseFunc.EaseInOutCubic;

    [Serialized] private RectTransform? _content;
    [Serialized] private int _selectTemplateIndex;
    [Serialized] private bool _isHorizontal = true;
    [Serialized] private bool _isLoop;
    [Serialized] private float _runningDuration = 0.5f;
    [Serialized] private float _autoPlayInterval;
    [Serialized] private EaseFuncSelector _easeFunc = new();
    [Serialized] private List<float> _slideScaleList = new();
    [Serialized] private bool _isDrag;
    [Serialized] private float _dragDistance = 50;
    [Serialized] private EngineEvent _runningEvent = new();
    [Serialized] private EngineEvent _selectEvent = new();

    private Action<UISlideListItem, string, int, bool>? _onItemInit;
    private Action<UISlideListItem, int, bool>? _onItemRefresh;
    private Action<UISlideListItem, int>? _onItemSelect;
    private Action<UISlideListItem, int>? _onItemUnSelect;
    private Action<string, int, int>? _onCustomEvent;

    private readonly List<UISlideListItem> _itemList = new();
    private readonly Dictionary<int, string> _slotNames = new();
    private int _totalItemCount;
    private float _startPosition;
    private float _itemSize;
    private float _spacing;
    private int _curSelectItemIndex = -1;
    private int _curSelectTemplateIndex = -1;
    private int _emptyCount;

    public RectTransform? content { get => _content; set => _content = value; }

    public int selectTemplateIndex { get => _selectTemplateIndex; set => _selectTemplateIndex = value; }

    public bool isHorizontal => _isHorizontal;

    public bool isLoop { get => _isLoop; set => _isLoop = value; }

    public float runningDuration { get => _runningDuration; set => _runningDuration = value; }

    public float autoPlayInterval { get => _autoPlayInterval; set => _autoPlayInterval = value; }

    public EaseFuncSelector easeFunc { get => _easeFunc; set => _easeFunc = value; }

    /// <summary>The run's ease: the selector's function when it has one, else the in-out cubic.</summary>
    public EaseFunction preferEaseFunc => _easeFunc.hasFunc ? _easeFunc.func : InOutCubic;

    public List<float> slideScaleList { get => _slideScaleList; set => _slideScaleList = value; }

    public bool isDrag { get => _isDrag; set => _isDrag = value; }

    public float dragDistance { get => _dragDistance; set => _dragDistance = value; }

    public EngineEvent runningEvent => _runningEvent;

    public EngineEvent selectEvent => _selectEvent;

    public int totalItemCount => _totalItemCount;

    /// <summary>The slots in display order.</summary>
    public IReadOnlyList<UISlideListItem> itemList => _itemList;

    public int curSelectItemIndex => _curSelectItemIndex;

    public int curSelectTemplateIndex => _curSelectTemplateIndex;

    public int emptyCount => _emptyCount;

    private float Step => _itemSize + _spacing;

    /// <summary>Stores the callbacks and sets up the slots from the content's children. Called once, before the first count.</summary>
    public void Init(Action<UISlideListItem, string, int, bool>? onItemInit, Action<UISlideListItem, int, bool>? onItemRefresh,
        Action<UISlideListItem, int>? onItemSelect, Action<UISlideListItem, int>? onItemUnSelect, Action<string, int, int>? onCustomEvent)
    {
        _onItemInit = onItemInit;
        _onItemRefresh = onItemRefresh;
        _onItemSelect = onItemSelect;
        _onItemUnSelect = onItemUnSelect;
        _onCustomEvent = onCustomEvent;
        SetUpSlots();
    }

    /// <summary>Sets the data count and selects an item at once (or by a run): an index outside the data keeps the current selection when that fits, else 0.</summary>
    public void SetListItemCount(int count, int selectItemIndex = 0, bool isDirect = true)
    {
        if (count <= 0)
        {
            count = 0;
            selectItemIndex = 0;
        }
        _totalItemCount = count;
        if (selectItemIndex < 0 || selectItemIndex >= count)
            selectItemIndex = _curSelectItemIndex >= 0 && _curSelectItemIndex < count ? _curSelectItemIndex : 0;
        SelectItem(selectItemIndex, isDirect, false, 0, false, 0, true);
    }

    public void OnItemSelect(UISlideListItem item, int index)
    {
        _selectEvent.Invoke();
        Guarded.Invoke(_onItemSelect, item, index, this);
    }

    public void OnItemUnSelect(UISlideListItem item, int index) => Guarded.Invoke(_onItemUnSelect, item, index, this);

    public void SetCustomEvent(Action<string, int, int>? callback) => _onCustomEvent = callback;

    public void FireCustomEvent(string name) => Guarded.Invoke(_onCustomEvent, name, -1, SceneObject.InstanceId, this);

    public void FireCustomEvent(string name, int itemIndex, int instanceID) => Guarded.Invoke(_onCustomEvent, name, itemIndex, instanceID, this);

    /// <summary>Wraps a data index into [0, N); with no data it is returned as it is.</summary>
    public int FixLoopItemIndex(int index)
    {
        var n = _totalItemCount;
        if (n <= 0)
            return index;
        index %= n;
        return index < 0 ? index + n : index;
    }

    /// <summary>"item_{index}", made once per index: runs rename slots in the frames their data changes.</summary>
    internal string SlotName(int index)
    {
        if (!_slotNames.TryGetValue(index, out var name))
            _slotNames[index] = name = "item_" + index;
        return name;
    }

    protected override void OnDestroy()
    {
        _onItemInit = null;
        _onItemRefresh = null;
        _onItemSelect = null;
        _onItemUnSelect = null;
    }

    private void SetUpSlots()
    {
        _itemList.Clear();
        var content = _content;
        if (content is null)
            return;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i).SceneObject;
            if (child.Transform is not RectTransform rect)
                continue;
            var slot = child.GetComponent<UISlideListItem>() ?? child.AddComponent<UISlideListItem>();
            if (_isHorizontal)
                rect.anchorMax = new System.Numerics.Vector2(rect.anchorMin.X, rect.anchorMax.Y);
            else
                rect.anchorMax = new System.Numerics.Vector2(rect.anchorMax.X, rect.anchorMin.Y);
            slot.itemIndex = _itemList.Count;
            slot.BindSlideList(this);
            if (_itemList.Count == 0)
            {
                _itemSize = _isHorizontal ? rect.sizeDelta.X : rect.sizeDelta.Y;
                _startPosition = _isHorizontal ? rect.LocalPosition.X : rect.LocalPosition.Y;
            }
            _itemList.Add(slot);
        }
        _emptyCount = 0;
        _curSelectItemIndex = _curSelectTemplateIndex = _selectTemplateIndex;
        _totalItemCount = _itemList.Count;
        if (content.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } group)
        {
            _spacing = group.spacing;
            // The list places the slots itself.
            group.Enabled = false;
        }
    }
}
