using GameEngine.UI;

/// <summary>
/// Turns a pointer's press on this object into UI events: press down and up, click or press-move (by the
/// distance along one axis), long press down and up after a set time, and repeated long-press triggers
/// while held plus one at release. The pending press is <see cref="Current"/>, so a focus change can end it.
/// </summary>
public sealed class UIPressEvent : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private const string LongPressTask = "UILongPress";
    private const string LongPressTriggerTask = "UILongPressTrigger";

    private static UIPressEvent? _current;

    [Serialized] private UIEvents _uiEvents = new();
    [Serialized] private float _longPressTime;
    [Serialized] private float _longPressTriggerTime;
    [Serialized] private float _minPressMoveDistance = 1f;
    [Serialized] private bool _isMoveHorizontal = true;

    internal Action<PointerEventData, float, float>? _pressDownCallBack;
    internal Action<PointerEventData, float, float>? _pressUpCallBack;
    internal Action<PointerEventData, float, float>? _longPressDownCallBack;
    internal Action<PointerEventData, float, float>? _longPressUpCallBack;
    internal Action<int, bool>? _longPressTriggerCallBack;
    internal Action? _clickCallBack;
    internal Action<bool>? _pressMoveCallBack;

    private PointerEventData? _pointerEvent;
    private PointerEventData? _lastPointerEvent;
    private Canvas? _canvas;
    // Kept in double like the timer's clock, so the long-press test agrees with the timer that fires it.
    private double _lastPressDownTime;
    private int _longPressTriggerIndex;
    // The timer keeps these; made once so a press allocates nothing.
    private Action? _longPressTask;
    private Action? _triggerTask;

    static UIPressEvent() => Engine.AddResetHandler(() => _current = null);

    /// <summary>The press component whose press is pending, or null.</summary>
    public static UIPressEvent? Current => _current;

    /// <summary>Seconds a press must last to count as a long press; 0 or less: no long press.</summary>
    public float longPressTime
    {
        get => _longPressTime;
        set => _longPressTime = value;
    }

    /// <summary>Seconds between long-press triggers while held; 0 or less: no triggers.</summary>
    public float longPressTriggerTime
    {
        get => _longPressTriggerTime;
        set => _longPressTriggerTime = value;
    }

    /// <summary>Screen units along the axis within which a release is a click rather than a press-move.</summary>
    public float minPressMoveDistance
    {
        get => _minPressMoveDistance;
        set => _minPressMoveDistance = value;
    }

    public bool isMoveHorizontal
    {
        get => _isMoveHorizontal;
        set => _isMoveHorizontal = value;
    }

    /// <summary>The pointer event being handled; set only while an event of this press fires.</summary>
    public PointerEventData? pointerEvent => _pointerEvent;

    /// <summary>The pointer event of the pending press, from down to up.</summary>
    public PointerEventData? lastPointerEvent => _lastPointerEvent;

    /// <summary>The nearest canvas above this object, looked up once and kept.</summary>
    public Canvas? canvas => _canvas.IsAlive() ? _canvas : _canvas = GetComponentInParent<Canvas>();

    public Camera? pressCamera => PointerWorld.CameraOf(canvas);

    public void SetPressDownCallBack(Action<PointerEventData, float, float>? callBack) => _pressDownCallBack = callBack;

    public void SetPressUpCallBack(Action<PointerEventData, float, float>? callBack) => _pressUpCallBack = callBack;

    public void SetLongPressDownCallBack(Action<PointerEventData, float, float>? callBack) => _longPressDownCallBack = callBack;

    public void SetLongPressUpCallBack(Action<PointerEventData, float, float>? callBack) => _longPressUpCallBack = callBack;

    public void SetLongPressTriggerCallBack(Action<int, bool>? callBack) => _longPressTriggerCallBack = callBack;

    public void SetClickCallBack(Action? callBack) => _clickCallBack = callBack;

    public void SetPressMoveCallBack(Action<bool>? callBack) => _pressMoveCallBack = callBack;

    /// <summary>Adds a listener to the slot of the type, making the slot when missing.</summary>
    public void AddUIEventListener(UIEventType type, Action? listener) => _uiEvents.AddEventListener(type, listener, forceAdd: true);

    public void RemoveUIEventListener(UIEventType type, Action? listener) => _uiEvents.RemoveEventListener(type, listener);

    public void FireUIEvent(UIEventType type) => _uiEvents.InvokeEvent(type);

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _pointerEvent = _lastPointerEvent = eventData;
        _current = this;
        _uiEvents.InvokeEvent(UIEventType.OnPressDown);
        RaisePointer(_pressDownCallBack, eventData);
        _lastPressDownTime = Time.RealtimeSinceStartupAsDouble;
        if (_longPressTime > 0)
            GOUtilsMain.TimerRunTask(SceneObject, LongPressTask, _longPressTime, 0, 0, _longPressTask ??= LongPressTaskFired);
        if (_longPressTriggerTime > 0)
        {
            _longPressTriggerIndex = 0;
            var trigger = _triggerTask ??= TriggerTaskFired;
            GOUtilsMain.TimerRunTask(SceneObject, LongPressTriggerTask, Math.Max(_longPressTime, 0), _longPressTriggerTime, 0, trigger, trigger);
        }
        _pointerEvent = null;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // A press already ended (by a focus change) is not ended a second time by the real release.
        if (_lastPointerEvent is null)
            return;
        _pointerEvent = eventData;
        Trigger(eventData, isPressUp: true);
        if (IsLongPressed())
        {
            _pointerEvent = eventData;
            _uiEvents.InvokeEvent(UIEventType.OnLongPressUp);
            RaisePointer(_longPressUpCallBack, eventData);
        }
        StopTimers();
        _pointerEvent = eventData;
        var p = _isMoveHorizontal ? eventData.pressPosition.X : eventData.pressPosition.Y;
        var q = _isMoveHorizontal ? eventData.position.X : eventData.position.Y;
        if (MathF.Abs(p - q) <= _minPressMoveDistance)
        {
            _uiEvents.InvokeEvent(UIEventType.OnClick);
            Guarded.Invoke(_clickCallBack, this);
        }
        else
        {
            var rightOrUp = q > p;
            _uiEvents.InvokeEvent(rightOrUp ? UIEventType.OnPressMoveRightOrUp : UIEventType.OnPressMoveLeftOrDown);
            Guarded.Invoke(_pressMoveCallBack, rightOrUp, this);
        }
        _uiEvents.InvokeEvent(UIEventType.OnPressUp);
        RaisePointer(_pressUpCallBack, eventData);
        _pointerEvent = _lastPointerEvent = null;
        if (ReferenceEquals(_current, this))
            _current = null;
    }

    /// <summary>Ends the pending press, as if released where the pointer was last seen.</summary>
    public static void OnFocusChanged(bool focus)
    {
        if (!_current.IsAlive() || _current._lastPointerEvent is not { } e)
            return;
        ExecuteEvents.Execute(e.pointerPress, e, ExecuteEvents.pointerUpHandler);
    }

    protected override void OnDisable() => StopTimers();

    protected override void OnDestroy()
    {
        _uiEvents.Clear();
        _pointerEvent = _lastPointerEvent = null;
        _pressDownCallBack = _pressUpCallBack = _longPressDownCallBack = _longPressUpCallBack = null;
        _longPressTriggerCallBack = null;
        _clickCallBack = null;
        _pressMoveCallBack = null;
        if (ReferenceEquals(_current, this))
            _current = null;
    }

    private bool IsLongPressed() => _longPressTime > 0 && Time.RealtimeSinceStartupAsDouble - _lastPressDownTime >= _longPressTime;

    private void LongPressTaskFired()
    {
        if (_lastPointerEvent is not { } e || !IsLongPressed())
            return;
        _pointerEvent = e;
        _uiEvents.InvokeEvent(UIEventType.OnLongPressDown);
        RaisePointer(_longPressDownCallBack, e);
        _pointerEvent = null;
    }

    private void TriggerTaskFired()
    {
        if (_lastPointerEvent is { } e)
            Trigger(e, isPressUp: false);
    }

    private void Trigger(PointerEventData e, bool isPressUp)
    {
        if (!(_longPressTriggerTime > 0))
            return;
        _pointerEvent = e;
        _uiEvents.InvokeEvent(UIEventType.OnLongPressTrigger);
        Guarded.Invoke(_longPressTriggerCallBack, _longPressTriggerIndex, isPressUp, this);
        _pointerEvent = null;
        _longPressTriggerIndex++;
    }

    private void StopTimers()
    {
        GOUtilsMain.TimerStopTask(SceneObject, LongPressTask);
        GOUtilsMain.TimerStopTask(SceneObject, LongPressTriggerTask);
    }

    private void RaisePointer(Action<PointerEventData, float, float>? callBack, PointerEventData e)
    {
        if (callBack is null)
            return;
        var world = PointerWorld.FromScreen(e.position, pressCamera);
        Guarded.Invoke(callBack, e, world.X, world.Y, this);
    }
}
