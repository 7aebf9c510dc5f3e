/*
 * Maps a number in a range to anchors on a fill and a handle, and maps pointer positions back to
 * that number. Pointer input becomes a fraction in UpdateDrag, passes through normalizedValue and
 * value, and ends in Set, which clamps, stores, redraws and then notifies. Changes to the range or
 * rounding run the stored value through Set again. UpdateCachedReferences has to run before
 * UpdateVisuals, because drawing and dragging rely on the parent rects it finds.
 */
using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by pressing or dragging
/// along the slider. The fill rect stretches from the start to the value and the handle rect sits at it
/// (both by anchors within their parents). <see cref="onValueChanged"/> fires synchronously whenever
/// the value changes; a listener may set the value again, which notifies again from inside.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Serialized]
    private RectTransform? _fillRect;
    [Serialized]
    private RectTransform? _handleRect;
    /// <summary>
    /// Parent of the fill, found by UpdateCachedReferences; null turns off drawing the fill.
    /// </summary>
    private RectTransform? _fillContainerRect;
    private Image? _fillImage;
    private RectTransform? _handleContainerRect;
    [Serialized]
    private Direction _direction = Direction.LeftToRight;
    [Serialized]
    private float _minValue;
    [Serialized]
    private float _maxValue = 1f;
    [Serialized]
    private bool _wholeNumbers;
    [Serialized]
    private float _value;
    /// <summary>
    /// Grab point in the handle's local space, taken at the press and used by UpdateDrag until the
    /// next press; zero when the press missed the handle.
    /// </summary>
    private Vector2 _offset;

    /// <summary>Which way the value grows.</summary>
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateCachedReferences();
            UpdateVisuals();
        }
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

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // Clamps the stored value to the new range and notifies if that moves it. Going from
            // 0..1 to 10..20 by setting the minimum first takes 0.5 to 1, then to 10 once the
            // maximum follows, so listeners can hear an intermediate value.
            Set(_value);
            // The fraction can change while the value does not: 5 is halfway in 0..10 but a
            // quarter of 0..20, and Set skips drawing when the value stays the same.
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value);
            UpdateVisuals();
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value);
            UpdateVisuals();
        }
    }

    public virtual float value
    {
        // Rounds on reading too, because a serialized value has not passed through Set before
        // OnEnable.
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value);
    }

    /// <summary>The value as a fraction from <see cref="minValue"/> to <see cref="maxValue"/>; 0 when they are equal.</summary>
    public float normalizedValue
    {
        // The equality test avoids dividing by zero. A minimum above the maximum still works: from
        // 10 down to 0, the value 7.5 gives 0.25.
        get => _minValue == _maxValue ? 0 : Math.Clamp((value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        // Goes through the virtual value property, so an override sees drags as well; with whole
        // numbers on 0..10, 0.33 becomes 3.3 and is stored as 3.
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    [Serialized]
    public EngineEvent<float> onValueChanged { get; set; } = new();

    private int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool reverseValue => _direction is Direction.RightToLeft or Direction.TopToBottom;

    public virtual void SetValueWithoutNotify(float input) => Set(input, sendCallback: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
            return;
        base.OnPointerDown(eventData);
        // Must be reset before UpdateDrag runs below, or the offset of an earlier grab would shift
        // the new position.
        _offset = Vector2.Zero;
        var pressPoint = eventData.pointerPressRaycast.screenPosition;
        if (_handleContainerRect is not null && _handleRect is not null
            && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, pressPoint, eventData.enterEventCamera))
        {
            // Grabbing the handle keeps the grab point under the pointer instead of jumping to it.
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, pressPoint, eventData.pressEventCamera, out var local))
                _offset = local;
        }
        else
        {
            // A press off the handle, or on a slider without one, moves the value to the pointer
            // at once.
            UpdateDrag(eventData, eventData.pressEventCamera);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
            UpdateDrag(eventData, eventData.pressEventCamera);
    }

    /// <summary>
    /// Without the threshold a drag can begin on the slightest movement.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateCachedReferences();
        // Brings the serialized value into range without telling listeners. Drawing follows
        // separately, as Set returns early when nothing changed.
        Set(_value, sendCallback: false);
        UpdateVisuals();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (IsActiveAndEnabled)
            UpdateVisuals();
    }

    protected virtual void Set(float input, bool sendCallback = true)
    {
        var newValue = ClampValue(input);
        // Ends the call when clamping or rounding leads back to the stored value, so dragging
        // beyond an end does not notify again.
        if (_value == newValue)
            return;
        _value = newValue;
        UpdateVisuals();
        // Comes last, so a listener finds the value and the visuals already updated.
        if (sendCallback)
            onValueChanged.Invoke(newValue);
    }

    private float ClampValue(float input)
    {
        // Math.Clamp throws when its lower bound exceeds the upper one, so the limits are put in
        // order first.
        var v = Math.Clamp(input, Math.Min(_minValue, _maxValue), Math.Max(_minValue, _maxValue));
        // MathF.Round takes halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateCachedReferences()
    {
        // The slider's own transform is refused, since writing anchors to it would move or resize
        // the whole slider. A refused or destroyed rect is set to null, which lets the other
        // methods use plain null checks.
        if (_fillRect.IsAlive() && !ReferenceEquals(_fillRect, Transform))
        {
            _fillContainerRect = _fillRect.Parent as RectTransform;
            _fillImage = _fillRect.SceneObject.GetComponent<Image>();
        }
        else
        {
            _fillRect = _fillContainerRect = null;
            _fillImage = null;
        }
        if (_handleRect.IsAlive() && !ReferenceEquals(_handleRect, Transform))
            _handleContainerRect = _handleRect.Parent as RectTransform;
        else
            _handleRect = _handleContainerRect = null;
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        if (_fillContainerRect is not null && _fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A filled image shows the value by its fill amount and keeps covering its container.
            if (_fillImage is { type: Image.Type.Filled })
                _fillImage.fillAmount = n;
            else if (reverseValue)
                LayoutGroup.SetAxis(ref min, axis, 1 - n);
            else
                LayoutGroup.SetAxis(ref max, axis, n);
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleContainerRect is not null && _handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors share this point along the axis, so the handle's length there comes
            // from its sizeDelta; across the axis it stretches with its parent.
            var at = reverseValue ? 1 - n : n;
            LayoutGroup.SetAxis(ref min, axis, at);
            LayoutGroup.SetAxis(ref max, axis, at);
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    private void UpdateDrag(PointerEventData eventData, Camera? cam)
    {
        // The handle's parent is preferred because the handle moves within it; the fill's parent
        // serves sliders without a handle.
        var clickRect = _handleContainerRect ?? _fillContainerRect;
        if (clickRect is null)
            return;
        var length = LayoutGroup.AxisOf(clickRect.rect.Size, axis);
        if (length <= 0 || !RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, eventData.position, cam, out var local))
            return;
        // Measures from the rect's corner instead of its pivot, so the division below gives 0 at
        // one end and 1 at the other.
        local -= clickRect.rect.Position;
        // On a length of 200, a point at 50 gives 0.25, or 0.75 once reversed; points beyond the
        // ends stay at 0 or 1.
        var v = Math.Clamp(LayoutGroup.AxisOf(local - _offset, axis) / length, 0f, 1f);
        normalizedValue = reverseValue ? 1f - v : v;
    }

    /// <summary>
    /// Checked on each press and drag event, so a slider disabled during a drag stops following the
    /// pointer.
    /// </summary>
    private bool MayDrag(PointerEventData eventData) =>
        IsActiveAndEnabled && IsInteractable() && eventData.button == PointerEventData.InputButton.Left;
}
