using GameEngine.UI;

/// <summary>One slot of a <see cref="UISlideList"/>: shows one data item, fires its select, deselect and click events.</summary>
public sealed class UISlideListItem : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [Serialized] private EngineEvent _selectEvent = new();
    [Serialized] private EngineEvent _unSelectEvent = new();
    [Serialized] private EngineEvent _clickEvent = new();
    private int _itemIndex;
    private RectTransform? _itemTranform;
    private UISlideList? _slideList;
    private bool _isInit;
    private float _size;
    private float _position;
    private bool _isSelected;
    private int _instanceID;
    private bool _named;

    public EngineEvent selectEvent => _selectEvent;

    public EngineEvent unSelectEvent => _unSelectEvent;

    public EngineEvent clickEvent => _clickEvent;

    /// <summary>The data index shown; the slot's object is renamed "item_{index}".</summary>
    public int itemIndex
    {
        get => _itemIndex;
        set
        {
            // Runs set every slot's index every frame; the name changes only with the data.
            if (_itemIndex == value && _named)
                return;
            _itemIndex = value;
            _named = true;
            SceneObject.Name = _slideList is null ? "item_" + value : _slideList.SlotName(value);
        }
    }

    public RectTransform? itemTransform => _itemTranform;

    public UISlideList? slideList => _slideList;

    public bool isInit { get => _isInit; set => _isInit = value; }

    public float size => _size;

    /// <summary>Local position on the list's axis; the other coordinates stay.</summary>
    public float position
    {
        get => _position;
        set
        {
            _position = value;
            var local = Transform.LocalPosition;
            if (_slideList is null || _slideList.isHorizontal)
                local.X = value;
            else
                local.Y = value;
            Transform.LocalPosition = local;
        }
    }

    /// <summary>Selecting fires the slot's select event and the list's select handling; deselecting its deselect event.</summary>
    public bool isSelected
    {
        get => _isSelected;
        set
        {
            if (_isSelected == value)
                return;
            if (_isSelected)
                _unSelectEvent.Invoke();
            else
                OnSelect();
            _isSelected = value;
        }
    }

    public int instanceID => _instanceID == 0 ? _instanceID = SceneObject.InstanceId : _instanceID;

    public void BindSlideList(UISlideList list)
    {
        _itemTranform = Transform as RectTransform;
        _slideList = list;
        var horizontal = list.isHorizontal;
        var rect = _itemTranform;
        _size = rect is null ? 0 : horizontal ? rect.sizeDelta.X : rect.sizeDelta.Y;
        _position = horizontal ? Transform.LocalPosition.X : Transform.LocalPosition.Y;
        // Every slot starts deselected.
        _unSelectEvent.Invoke();
    }

    public void OnSelect()
    {
        _selectEvent.Invoke();
        _slideList?.OnItemSelect(this, _itemIndex);
    }

    public void OnUnSelect() => _unSelectEvent.Invoke();

    public void OnClickItem() => _clickEvent.Invoke();

    /// <summary>Runs the list to this slot's item.</summary>
    public void SelectSelf() => _slideList?.SelectItem(_itemIndex, false, false, 0, false, 0, true);

    public void FireCustomEvent(string name) => _slideList?.FireCustomEvent(name, _itemIndex, instanceID);

    // Handling the press here keeps it from the list, so auto play stays free.
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    /// <summary>A press that stayed within 5 pixels is a click on the slot; anything longer is the list's swipe.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        var moved = eventData.position - eventData.pressPosition;
        if (Math.Abs(moved.X) < UISlideList.SwipeThreshold && Math.Abs(moved.Y) < UISlideList.SwipeThreshold)
            OnClickItem();
        else
            _slideList?.OnPointerUp(eventData);
    }

    protected override void OnDestroy()
    {
        _selectEvent.RemoveAllListeners();
        _unSelectEvent.RemoveAllListeners();
        _clickEvent.RemoveAllListeners();
    }
}
