/*
 * Turns pointer input and script writes into a stored position, and shows that position by moving
 * the handle's anchors inside its parent. Value changes go through Set, which stores the raw
 * number, redraws and notifies only when the snapped value differs. A press starts the ClickRepeat
 * routine, which pages until the release or the start of a drag clears a shared flag; from then on
 * OnDrag places the handle through UpdateDrag. The cached parent rect must be refreshed before
 * drawing, since without it neither drawing nor dragging does anything.
 */
using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// A handle of <see cref="size"/> (a fraction of the bar) at <see cref="value"/> (0 to 1) along its
/// parent rect; dragging the handle moves the value, and holding the press on the bar outside the
/// handle pages towards the press once a frame. With <see cref="numberOfSteps"/> above 1 the value
/// snaps to that many steps.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    [Serialized]
    private RectTransform? _handleRect;
    private RectTransform? _containerRect;
    [Serialized]
    private Direction _direction = Direction.LeftToRight;
    /// <summary>
    /// Holds the raw number last passed to Set, neither snapped nor clamped; the value getter does
    /// the snapping on each read.
    /// </summary>
    [Serialized]
    private float _value;
    [Serialized]
    private float _size = 0.2f;
    [Serialized]
    private int _numberOfSteps;
    /// <summary>
    /// Grab point relative to the handle's centre, set when a drag begins and subtracted on each
    /// move so the handle does not jump.
    /// </summary>
    private Vector2 _offset;
    /// <summary>
    /// Keeps ClickRepeat running: set by a press, cleared by the release or by the start of a drag.
    /// </summary>
    private bool _pointerDownAndNotDragging;

    /// <summary>Which way the value grows.</summary>
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateCachedReferences();
            UpdateVisuals();
        }
    }

    public Direction direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The position, 0 to 1 (a scroll view may push it past the ends while it rubber-bands).</summary>
    public float value
    {
        get
        {
            var v = _value;
            // N steps leave N - 1 gaps, so with 5 steps 0.3 becomes round(1.2) / 4 = 0.25. A count
            // of 1 would divide by zero, hence the test.
            if (_numberOfSteps > 1)
                v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
            return v;
        }
        set => Set(value);
    }

    /// <summary>The handle's length as a fraction of the bar, 0 to 1.</summary>
    public float size
    {
        get => _size;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (_size == v)
                return;
            _size = v;
            UpdateVisuals();
        }
    }

    /// <summary>Distinct positions the value snaps to; 0 or 1 for a continuous value.</summary>
    public int numberOfSteps
    {
        get => _numberOfSteps;
        set
        {
            var v = Math.Clamp(value, 0, 11);
            if (_numberOfSteps == v)
                return;
            _numberOfSteps = v;
            Set(_value);
            UpdateVisuals();
        }
    }

    [Serialized]
    public EngineEvent<float> onValueChanged { get; set; } = new();

    private int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    /// <summary>
    /// Anchors grow rightwards and upwards, so the two directions that run against them are
    /// mirrored.
    /// </summary>
    private bool reverseValue => _direction is Direction.RightToLeft or Direction.TopToBottom;

    public virtual void SetValueWithoutNotify(float input) => Set(input, sendCallback: false);

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // Cleared before the checks, so paging stops even when the drag itself is then refused.
        _pointerDownAndNotDragging = false;
        if (!MayDrag(eventData) || _containerRect is null || _handleRect is null)
            return;
        // Stays zero when the press was outside the handle, which makes the drag centre the handle
        // on the pointer.
        _offset = Vector2.Zero;
        var pressPoint = eventData.pointerPressRaycast.screenPosition;
        if (RectTransformUtility.RectangleContainsScreenPoint(_handleRect, pressPoint, eventData.enterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, pressPoint, eventData.pressEventCamera, out var local))
            _offset = local - _handleRect.rect.Center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData) && _containerRect is not null)
            UpdateDrag(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
            return;
        base.OnPointerDown(eventData);
        _pointerDownAndNotDragging = true;
        StartRoutine(ClickRepeat(eventData.pointerPressRaycast.screenPosition, eventData.enterEventCamera));
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        _pointerDownAndNotDragging = false;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateCachedReferences();
        Set(_value, sendCallback: false);
        // Needed even after Set, which returns without drawing when the value is unchanged.
        UpdateVisuals();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (IsActiveAndEnabled)
            UpdateVisuals();
    }

    protected virtual void Set(float input, bool sendCallback = true)
    {
        var previous = value;
        // Not clamped here: a scroll view's elastic overshoot shows as a value past the ends.
        _value = input;
        // Compares snapped values, so moving from 0.3 to 0.32 with 5 steps stores the new number
        // but neither redraws nor notifies.
        if (previous == value)
            return;
        UpdateVisuals();
        if (sendCallback)
            onValueChanged.Invoke(value);
    }

    private void UpdateCachedReferences() =>
        _containerRect = _handleRect.IsAlive() ? _handleRect.Parent as RectTransform : null;

    private void UpdateVisuals()
    {
        if (_containerRect is null || _handleRect is null)
            return;
        var min = Vector2.Zero;
        var max = Vector2.One;
        // The handle's near edge can travel only the part of the bar it does not cover. Value 0.5
        // with size 0.2 gives 0.4, so the anchors run from 0.4 to 0.6. Clamping here keeps the
        // handle on the bar while the value overshoots.
        var movement = Math.Clamp(value, 0f, 1f) * (1 - _size);
        if (reverseValue)
        {
            // Mirrored, value 0.25 with size 0.2 moves 0.2 from the far end, giving anchors 0.6 to
            // 0.8.
            LayoutGroup.SetAxis(ref min, axis, 1 - movement - _size);
            LayoutGroup.SetAxis(ref max, axis, 1 - movement);
        }
        else
        {
            LayoutGroup.SetAxis(ref min, axis, movement);
            LayoutGroup.SetAxis(ref max, axis, movement + _size);
        }
        _handleRect.anchorMin = min;
        _handleRect.anchorMax = max;
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || _containerRect is null || _handleRect is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_containerRect, eventData.position, eventData.pressEventCamera, out var local))
            return;
        // Subtracting the rect's position measures from the container's corner instead of its
        // pivot.
        var handleCentre = local - _offset - _containerRect.rect.Position;
        // Size minus sizeDelta is the length the anchors span, so half of it leads from the centre
        // to the near edge, the same edge UpdateVisuals places.
        var handleCorner = handleCentre - (_handleRect.rect.Size - _handleRect.sizeDelta) * 0.5f;
        var parentSize = LayoutGroup.AxisOf(_containerRect.rect.Size, axis);
        var remaining = parentSize * (1 - _size);
        // A handle as long as the bar, or a bar without length, has no room to travel and would
        // make the division below meaningless.
        if (remaining <= 0)
            return;
        // On a bar of 200 with size 0.2 the travel is 160; a near edge at 40 gives 0.25, or 0.75
        // when reversed.
        var along = LayoutGroup.AxisOf(handleCorner, axis) / remaining;
        Set(Math.Clamp(reverseValue ? 1f - along : along, 0f, 1f));
    }

    private System.Collections.IEnumerator ClickRepeat(Vector2 screenPosition, Camera? cam)
    {
        // Runs one step a frame against the original press position; once the handle covers that
        // point it idles until the flag clears.
        while (_pointerDownAndNotDragging && _handleRect.IsAlive())
        {
            if (!RectTransformUtility.RectangleContainsScreenPoint(_handleRect, screenPosition, cam)
                && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, screenPosition, cam, out var local))
            {
                // The sign tells which side of the handle's pivot was pressed. Before it, an
                // unreversed bar goes down by one handle length, such as 0.5 to 0.3 with size 0.2;
                // a reversed bar goes up.
                var change = LayoutGroup.AxisOf(local, axis) < 0 ? _size : -_size;
                var v = Math.Clamp(value + (reverseValue ? change : -change), 0f, 1f);
                // Rounding to four decimals keeps float error from building up over repeated
                // pages.
                value = MathF.Round(v * 10000f) / 10000f;
            }
            yield return null;
        }
    }

    private bool MayDrag(PointerEventData eventData) =>
        IsActiveAndEnabled && IsInteractable() && eventData.button == PointerEventData.InputButton.Left;
}
