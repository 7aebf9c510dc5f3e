using System.Numerics;
using GameEngine.UI;

/// <summary>
/// Turns the event system's drags of this object into UI events and callbacks with the pointer's world
/// position; optionally moves the dragged rectangle (and a follower) with the pointer and puts it back at
/// the end. In long-press mode it stays disabled until its press reports a long press, then takes over
/// that pointer's drag. The drag in progress is <see cref="Current"/>, so a focus change can end it.
/// </summary>
public sealed class UIDragEvent : UIDragBehaviour
{
    private static UIDragEvent? _current;

    [Serialized] private UIEvents _uiEvents = new();
    [Serialized] internal UIPressEvent? _uiPressEvent;
    [Serialized] private Transform? _followerTransform;
    [Serialized] internal bool _isLongPressDragEnable;

    public bool isTouchAble = true;
    /// <summary>The dragged rectangle itself follows the pointer, moved under the canvas.</summary>
    public bool isDragMove;
    /// <summary>The dragged rectangle goes back to its parent and place when the drag ends.</summary>
    public bool isEndRecover;
    /// <summary>The canvas is looked up again at every drag begin.</summary>
    public bool isCanvasChange;

    internal Action<PointerEventData, float, float>? _onBeginDrag;
    internal Action<PointerEventData, float, float>? _onDrag;
    internal Action<PointerEventData, float, float>? _onEndDrag;

    private PointerEventData? _pointerEvent;
    private Vector3 _dragBeginPosition;
    private Transform? _dragBeginParent;
    private Vector3 _dragFollowerBeginPosition;
    private bool _ignoreEndRecover;
    private RectTransform? _dragTransform;
    private Canvas? _canvas;

    static UIDragEvent() => Engine.AddResetHandler(() => _current = null);

    /// <summary>The drag component whose drag is in progress, or null.</summary>
    public static UIDragEvent? Current => _current;

    /// <summary>An object that follows the pointer in world space during the drag.</summary>
    public Transform? followerTransform
    {
        get => _followerTransform;
        set => _followerTransform = value;
    }

    public bool isLongPressDragEnable => _isLongPressDragEnable;

    /// <summary>The drag's pointer event; set exactly while a drag is in progress.</summary>
    public PointerEventData? pointerEvent => _pointerEvent;

    /// <summary>This object's rectangle, or null when its transform is not one.</summary>
    public RectTransform? dragTransform => _dragTransform ??= Transform as RectTransform;

    public Canvas? canvas => _canvas.IsAlive() ? _canvas : _canvas = GetComponentInParent<Canvas>();

    public Camera? dragCamera => PointerWorld.CameraOf(canvas);

    public void SetBeginDragEvent(Action<PointerEventData, float, float>? onBeginDrag) => _onBeginDrag = onBeginDrag;

    public void SetDragEvent(Action<PointerEventData, float, float>? onDrag) => _onDrag = onDrag;

    public void SetEndDragEvent(Action<PointerEventData, float, float>? onEndDrag) => _onEndDrag = onEndDrag;

    public void SetTouchEnable(bool touchAble) => isTouchAble = touchAble;

    public void AddUIEventListener(UIEventType type, Action? listener, bool forceAdd = false) => _uiEvents.AddEventListener(type, listener, forceAdd);

    /// <summary>Called during the drag's end: the rectangle keeps its new parent, only its position is restored.</summary>
    public void IgnoreEndRecover() => _ignoreEndRecover = true;

    /// <summary>Puts the rectangle back under its begin parent (unless told to ignore that) and at its begin position.</summary>
    public void Recover()
    {
        var rect = dragTransform;
        if (rect is null)
            return;
        if (!_ignoreEndRecover && _dragBeginParent.IsAlive())
        {
            rect.SetParent(_dragBeginParent, true);
            _dragBeginParent = null;
        }
        rect.Position = _dragBeginPosition;
    }

    /// <summary>Ends the drag in progress through the event system, as a release would.</summary>
    public void Restore()
    {
        if (_pointerEvent is { } e)
            ExecuteEvents.Execute(SceneObject, e, ExecuteEvents.endDragHandler);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isTouchAble)
            return;
        if (_pointerEvent is { } previous)
        {
            // A second begin ends the drag in progress and does not begin.
            ExecuteEvents.Execute(previous.pointerDrag, previous, ExecuteEvents.endDragHandler);
            return;
        }
        if (isCanvasChange)
            _canvas = null;
        _pointerEvent = eventData;
        _current = this;
        var rect = dragTransform;
        if (rect is not null)
        {
            _dragBeginPosition = rect.Position;
            _dragBeginParent = rect.Parent;
            if (isDragMove && canvas is { } c)
            {
                rect.SetParent(c.Transform, true);
                PlaceAtPointer(rect, eventData);
            }
        }
        var world = FollowPointer(eventData, begin: true);
        _uiEvents.InvokeEvent(UIEventType.OnDragBegin);
        Guarded.Invoke(_onBeginDrag, eventData, world.X, world.Y, this);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isTouchAble || _pointerEvent is null)
            return;
        _pointerEvent = eventData;
        if (isDragMove && dragTransform is { } rect)
            PlaceAtPointer(rect, eventData);
        var world = FollowPointer(eventData, begin: false);
        _uiEvents.InvokeEvent(UIEventType.OnDraging);
        Guarded.Invoke(_onDrag, eventData, world.X, world.Y, this);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isTouchAble || _pointerEvent is null)
            return;
        _ignoreEndRecover = false;
        var world = PointerWorld.FromScreen(eventData.position, dragCamera);
        _uiEvents.InvokeEvent(UIEventType.OnDragEnd);
        Guarded.Invoke(_onEndDrag, eventData, world.X, world.Y, this);
        if (isEndRecover)
            Recover();
        if (_followerTransform.IsAlive())
            _followerTransform.Position = _dragFollowerBeginPosition;
        if (_isLongPressDragEnable)
            Enabled = false;
        _dragBeginParent = null;
        _pointerEvent = null;
        if (ReferenceEquals(_current, this))
            _current = null;
    }

    /// <summary>The press reported a long press: take over its pointer's drag.</summary>
    public void OnLongPressDown()
    {
        if (_uiPressEvent?.pointerEvent is not { } press)
            return;
        Enabled = true;
        press.dragging = false;
        press.pointerDrag = SceneObject;
        ExecuteEvents.Execute(SceneObject, press, ExecuteEvents.initializePotentialDrag);
    }

    /// <summary>The long press was released without dragging: give the pointer's drag back and wait for the next one.</summary>
    public void OnLongPressUp()
    {
        if (!Enabled || _uiPressEvent?.pointerEvent is not { } press || press.dragging)
            return;
        press.pointerDrag = null;
        Enabled = false;
    }

    /// <summary>Ends the drag in progress through its drag receiver.</summary>
    public static void OnFocusChanged(bool focus)
    {
        if (!_current.IsAlive() || _current._pointerEvent is not { dragging: true } e)
            return;
        ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.endDragHandler);
    }

    protected override void Awake()
    {
        if (!_isLongPressDragEnable)
            return;
        if (!_uiPressEvent.IsAlive())
            _uiPressEvent = GetComponent<UIPressEvent>();
        if (_uiPressEvent is not null)
        {
            _uiPressEvent.AddUIEventListener(UIEventType.OnLongPressDown, OnLongPressDown);
            _uiPressEvent.AddUIEventListener(UIEventType.OnLongPressUp, OnLongPressUp);
        }
        // No drag reaches a disabled receiver until a long press enables it.
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_uiPressEvent.IsAlive())
        {
            _uiPressEvent.RemoveUIEventListener(UIEventType.OnLongPressDown, OnLongPressDown);
            _uiPressEvent.RemoveUIEventListener(UIEventType.OnLongPressUp, OnLongPressUp);
        }
        _uiPressEvent = null;
        _onBeginDrag = _onDrag = _onEndDrag = null;
        if (ReferenceEquals(_current, this))
            _current = null;
    }

    private void PlaceAtPointer(RectTransform rect, PointerEventData e)
    {
        if (canvas is { } c &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(c.rectTransform, e.position, dragCamera, out var local))
            rect.LocalPosition = new Vector3(local.X, local.Y, rect.LocalPosition.Z);
    }

    private Vector3 FollowPointer(PointerEventData e, bool begin)
    {
        var world = PointerWorld.FromScreen(e.position, dragCamera);
        if (_followerTransform.IsAlive())
        {
            if (begin)
                _dragFollowerBeginPosition = _followerTransform.Position;
            _followerTransform.Position = new Vector3(world.X, world.Y, _followerTransform.Position.Z);
        }
        return world;
    }
}
