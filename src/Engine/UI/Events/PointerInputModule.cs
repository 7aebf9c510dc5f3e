using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// The input module for mouse and touch (the left button is the touch): each frame it raycasts the
/// pointer, moves hover, and turns presses, movement, releases and the wheel into pointer events; keys
/// send submit (Return), cancel (Escape) and moves (arrows) to the selected object, which is also told
/// every frame that it is selected.
/// A press goes to the first object up from the hit that handles pointer-down (or else click); the
/// release clicks when it is over the same handler and the press did not turn into a drag. A drag
/// begins once the pointer is more than the event system's drag threshold from where it pressed, or
/// on the first movement when the event turns the threshold off.
/// Every press and release of the frame is handled in the order it happened, so a click shorter than a
/// frame still gives down, click and up, and two in one frame give two clicks.
/// </summary>
public sealed class PointerInputModule : BaseInputModule
{
    public const int kMouseLeftId = -1;
    public const int kMouseRightId = -2;
    public const int kMouseMiddleId = -3;

    /// <summary>Presses on the same object closer together than this (unscaled seconds) count up the click count.</summary>
    public const float ClickInterval = 0.3f;

    private readonly PointerEventData?[] _buttons = new PointerEventData?[3];
    private readonly List<RaycastResult> _raycastResults = new();
    private BaseEventData? _baseEventData;
    private AxisEventData? _axisEventData;
    private bool _hasPosition;

    /// <summary>The pointer data of a mouse button (ids -1, -2, -3), or null before the module first ran.</summary>
    public PointerEventData? GetPointerData(int pointerId)
    {
        var index = -pointerId - 1;
        return (uint)index < (uint)_buttons.Length ? _buttons[index] : null;
    }

    public override bool IsPointerOverGameObject(int pointerId)
    {
        var data = GetPointerData(pointerId);
        return data is not null && data.pointerEnter.IsAlive();
    }

    public override void Process()
    {
        var selectedUsed = SendUpdateEventToSelectedObject();
        if (eventSystem.sendNavigationEvents && !selectedUsed)
            SendKeyEvents();
        if (Input.mousePresent)
            ProcessMouse();
    }

    public override void DeactivateModule()
    {
        for (var i = 0; i < _buttons.Length; i++)
        {
            var data = _buttons[i];
            if (data is null)
                continue;
            // A press in progress ends with its release events, so nothing stays pressed or dragged.
            if (data.pointerPress is not null || data.pointerDrag is not null)
                ReleasePress(data, data.pointerCurrentRaycast.sceneObject);
            HandlePointerExitAndEnter(data, null);
        }
        eventSystem.SetSelectedGameObject(null, GetBaseEventData());
    }

    private BaseEventData GetBaseEventData()
    {
        _baseEventData ??= new BaseEventData(eventSystem);
        _baseEventData.Reset();
        return _baseEventData;
    }

    private bool SendUpdateEventToSelectedObject()
    {
        var selected = eventSystem.currentSelectedGameObject;
        if (!selected.IsAlive())
            return false;
        var data = GetBaseEventData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.updateSelectedHandler);
        return data.used;
    }

    private void SendKeyEvents()
    {
        var selected = eventSystem.currentSelectedGameObject;
        if (!selected.IsAlive())
            return;
        if (Input.GetKeyDown(KeyCode.Return))
            ExecuteEvents.Execute(selected, GetBaseEventData(), ExecuteEvents.submitHandler);
        if (Input.GetKeyDown(KeyCode.Escape))
            ExecuteEvents.Execute(selected, GetBaseEventData(), ExecuteEvents.cancelHandler);
        var dir = Input.GetKeyDown(KeyCode.LeftArrow) ? MoveDirection.Left
            : Input.GetKeyDown(KeyCode.RightArrow) ? MoveDirection.Right
            : Input.GetKeyDown(KeyCode.UpArrow) ? MoveDirection.Up
            : Input.GetKeyDown(KeyCode.DownArrow) ? MoveDirection.Down
            : MoveDirection.None;
        if (dir == MoveDirection.None || !eventSystem.currentSelectedGameObject.IsAlive())
            return;
        _axisEventData ??= new AxisEventData(eventSystem);
        _axisEventData.Reset();
        _axisEventData.moveDir = dir;
        _axisEventData.moveVector = dir switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        ExecuteEvents.Execute(eventSystem.currentSelectedGameObject, _axisEventData, ExecuteEvents.moveHandler);
    }

    private void ProcessMouse()
    {
        var left = PreparePointer(0);
        var position = Input.mousePosition;
        left.delta = _hasPosition ? position - left.position : Vector2.Zero;
        left.position = position;
        _hasPosition = true;
        left.scrollDelta = Input.mouseScrollDelta;
        _raycastResults.Clear();
        eventSystem.RaycastAll(left, _raycastResults);
        left.pointerCurrentRaycast = FindFirstRaycast(_raycastResults);
        _raycastResults.Clear();
        for (var i = 1; i < _buttons.Length; i++)
        {
            var other = PreparePointer(i);
            other.position = left.position;
            other.delta = left.delta;
            other.scrollDelta = Vector2.Zero;
            other.pointerCurrentRaycast = left.pointerCurrentRaycast;
        }

        ProcessPresses(left, 0);
        ProcessMove(left);
        ProcessDrag(left);
        for (var i = 1; i < _buttons.Length; i++)
        {
            ProcessPresses(_buttons[i]!, i);
            ProcessDrag(_buttons[i]!);
        }

        if (left.IsScrolling())
        {
            var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(left.pointerCurrentRaycast.sceneObject);
            ExecuteEvents.ExecuteHierarchy(scrollHandler, left, ExecuteEvents.scrollHandler);
        }
    }

    private PointerEventData PreparePointer(int button)
    {
        var data = _buttons[button] ??= new PointerEventData(eventSystem)
        {
            pointerId = -button - 1,
            button = (PointerEventData.InputButton)button,
        };
        data.Reset();
        return data;
    }

    private void ProcessMove(PointerEventData data)
    {
        var target = data.pointerCurrentRaycast.sceneObject;
        HandlePointerExitAndEnter(data, target);
    }

    private void ProcessPresses(PointerEventData data, int button)
    {
        var currentOver = data.pointerCurrentRaycast.sceneObject;
        for (var i = 0; i < Input.mouseButtonTransitionCount; i++)
        {
            var transition = Input.GetMouseButtonTransition(i);
            if (transition.Button != button)
                continue;
            if (transition.Down)
                Press(data, currentOver);
            else
                ReleasePress(data, currentOver);
        }
    }

    private void Press(PointerEventData data, SceneObject? currentOver)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        // A press elsewhere than on the selected object's handler deselects it.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOver);
        if (!ReferenceEquals(selectHandler, eventSystem.currentSelectedGameObject))
            eventSystem.SetSelectedGameObject(null, data);

        var newPressed = ExecuteEvents.ExecuteHierarchy(currentOver, data, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOver);
        var time = Time.unscaledTime;
        if (newPressed is not null && ReferenceEquals(newPressed, data.lastPress) && time - data.clickTime < ClickInterval)
            data.clickCount++;
        else
            data.clickCount = 1;
        data.pointerPress = newPressed;
        data.rawPointerPress = currentOver;
        data.clickTime = time;

        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(currentOver);
        if (data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void ReleasePress(PointerEventData data, SceneObject? currentOver)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOver);
        if (data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        else if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.ExecuteHierarchy(currentOver, data, ExecuteEvents.dropHandler);

        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;

        // Release handlers may have moved things; hover follows what is under the pointer now.
        if (!ReferenceEquals(currentOver, data.pointerEnter))
        {
            HandlePointerExitAndEnter(data, null);
            HandlePointerExitAndEnter(data, currentOver);
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || !data.pointerDrag.IsAlive())
            return;
        if (!data.dragging && ShouldStartDrag(data.pressPosition, data.position, eventSystem.pixelDragThreshold, data.useDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging)
            return;
        // The press turned into a drag: the pressed object is released and will not click.
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).LengthSquared() >= threshold * threshold;
}
