/*
 * Turns pointer, wheel, scroll bar and script input into a position for the content rect, and
 * keeps bars and listeners in step with it. The layout callbacks size the viewport and bars, the
 * input handlers move the content, and LateUpdate then applies spring or inertia, samples drag
 * velocity and reports changes. These paths share _viewBounds and _contentBounds, which go stale
 * once the content moves, so UpdateBounds has to run before CalculateOffset is used. Code that
 * needs valid sizes calls EnsureLayoutHasRebuilt first, because the bounds mean little before a
 * first layout pass.
 */
using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Scrolls a content rect inside a viewport. Dragging moves the content with the pointer (rubber-banding
/// past the edges when elastic); after release the content keeps its velocity, decaying by
/// <see cref="decelerationRate"/> per second, and an elastic content out of bounds springs back by a
/// smooth damp of <see cref="elasticity"/> seconds. All motion runs in LateUpdate on unscaled time.
/// Bounds are the content's corners in viewport space, padded to at least the viewport's size towards the
/// content's pivot; normalised positions run 0 to 1 over the hidden part. Scroll bars follow the position
/// and move it; they can hide (and give their room to the viewport) when nothing is hidden on their axis.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler,
    ICanvasElement, ILayoutElement, ILayoutGroup
{
    /// <summary>The default <see cref="scrollSensitivity"/>.</summary>
    public const float DefaultScrollSensitivity = 60f;

    /// <summary>
    /// Scratch buffer that GetBounds refills on each measurement, so measuring every frame
    /// allocates nothing.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];
    /// <summary>
    /// Created once in the constructor, so the same delegate is handed to AddListener and
    /// RemoveListener.
    /// </summary>
    private readonly Action<float> _setHorizontal;
    private readonly Action<float> _setVertical;
    [Serialized]
    private RectTransform? _content;
    [Serialized]
    private RectTransform? _viewport;
    /// <summary>
    /// Cache behind viewRect; SetDirtyCaching clears it so the next read chooses again between the
    /// viewport and this object's own rect.
    /// </summary>
    private RectTransform? _viewRect;
    [Serialized]
    private Scrollbar? _horizontalScrollbar;
    [Serialized]
    private Scrollbar? _verticalScrollbar;
    private RectTransform? _horizontalScrollbarRect;
    private RectTransform? _verticalScrollbarRect;
    /// <summary>
    /// Pointer position at the start of the drag, in viewport space. Together with
    /// _contentStartPosition it lets OnDrag work from the drag's origin, so rubber-banding is not
    /// compounded from one event to the next.
    /// </summary>
    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Both bounds are in the viewport's local space. MeasureBounds leaves the content's real size
    /// in _contentBounds, while UpdateBounds pads it to at least the viewport's size.
    /// </summary>
    private Rect _viewBounds;
    private Rect _contentBounds;
    /// <summary>
    /// The state last shown to the bars and listeners. LateUpdate compares against it to detect a
    /// change, and _prevPosition also serves as the starting point for the drag velocity.
    /// </summary>
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Vector2 _prevPosition;
    private Vector2 _velocity;
    /// <summary>
    /// Set only by a left-button drag. While it is set, LateUpdate leaves the content where the
    /// pointer put it and applies neither spring nor inertia.
    /// </summary>
    private bool _dragging;
    /// <summary>
    /// Set by a wheel event and cleared at the end of LateUpdate; in that frame the elastic spring
    /// takes three times as long, so it fights the wheel less.
    /// </summary>
    private bool _scrolling;
    /// <summary>
    /// True once a PostLayout pass has finished since the last enable; until then
    /// EnsureLayoutHasRebuilt forces a canvas update.
    /// </summary>
    private bool _hasRebuiltLayout;
    /// <summary>
    /// The expand flags and bar sizes are computed together by UpdateCachedData and read by the
    /// layout methods, so they are only as fresh as its last call.
    /// </summary>
    private bool _hSliderExpand;
    private bool _vSliderExpand;
    private float _hSliderHeight;
    private float _vSliderWidth;

    public ScrollRect()
    {
        _setHorizontal = SetHorizontalNormalizedPosition;
        _setVertical = SetVerticalNormalizedPosition;
    }

    /// <summary>How the content may move past the viewport's edges.</summary>
    public enum MovementType
    {
        /// <summary>
        /// CalculateOffset returns zero in this mode, so nothing ever pulls the content back.
        /// </summary>
        Unrestricted = 0,
        /// <summary>
        /// A drag may overshoot with growing resistance, and LateUpdate springs the content back
        /// once the drag ends.
        /// </summary>
        Elastic = 1,
        /// <summary>
        /// Drag, wheel and inertia each add the full CalculateOffset correction before moving the
        /// content, so it stops at the edge.
        /// </summary>
        Clamped = 2,
    }

    /// <summary>When a scroll bar shows.</summary>
    public enum ScrollbarVisibility
    {
        /// <summary>
        /// Shown whenever its axis is enabled, even if everything fits.
        /// </summary>
        Permanent = 0,
        AutoHide = 1,
        /// <summary>
        /// Gives room back only if UpdateCachedData finds the viewport and the bars to be direct
        /// children of this object; otherwise the bar just hides as with AutoHide.
        /// </summary>
        AutoHideAndExpandViewport = 2,
    }

    /// <summary>
    /// Assigning marks no layout: LateUpdate measures the content every frame and picks up the new
    /// rect's bounds by comparison.
    /// </summary>
    public RectTransform? content
    {
        get => _content;
        set => _content = value;
    }

    [Serialized]
    public bool horizontal { get; set; } = true;

    [Serialized]
    public bool vertical { get; set; } = true;

    [Serialized]
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic content takes to spring back.</summary>
    [Serialized]
    public float elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, LateUpdate zeroes the velocity of an axis that is not being dragged or sprung
    /// back, so a velocity set from code has no lasting effect either.
    /// </summary>
    [Serialized]
    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second.</summary>
    [Serialized]
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Content units moved per wheel notch: by default 60, three lines of a 20-unit text.</summary>
    [Serialized]
    public float scrollSensitivity { get; set; } = DefaultScrollSensitivity;

    /// <summary>The visible area; this object's own rect when none is set.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            SetDirtyCaching();
        }
    }

    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            // Detach from the old bar before replacing it, or it would go on moving this content.
            // The new bar is attached here only while enabled; otherwise OnEnable does it, so it
            // is not attached twice.
            _horizontalScrollbar?.onValueChanged.RemoveListener(_setHorizontal);
            _horizontalScrollbar = value;
            if (horizontal && value is not null && IsActiveAndEnabled)
                value.onValueChanged.AddListener(_setHorizontal);
            SetDirtyCaching();
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            _verticalScrollbar?.onValueChanged.RemoveListener(_setVertical);
            _verticalScrollbar = value;
            if (vertical && value is not null && IsActiveAndEnabled)
                value.onValueChanged.AddListener(_setVertical);
            SetDirtyCaching();
        }
    }

    [Serialized]
    public ScrollbarVisibility horizontalScrollbarVisibility { get; set; }

    [Serialized]
    public ScrollbarVisibility verticalScrollbarVisibility { get; set; }

    /// <summary>Gap between the viewport and the horizontal bar when the bar takes room from the viewport.</summary>
    [Serialized]
    public float horizontalScrollbarSpacing { get; set; }

    [Serialized]
    public float verticalScrollbarSpacing { get; set; }

    /// <summary>Fires with the normalised position whenever the content, the viewport or their bounds changed in a frame.</summary>
    [Serialized]
    public EngineEvent<Vector2> onValueChanged { get; set; } = new();

    public RectTransform rectTransform => UIObjects.EnsureRectTransform(SceneObject);

    /// <summary>
    /// Resolved on first use and kept until SetDirtyCaching clears it, which is why the viewport
    /// setter calls that method.
    /// </summary>
    protected RectTransform viewRect => _viewRect ??= _viewport.IsAlive() ? _viewport : rectTransform;

    /// <summary>Content units per second; writable, so code can fling or stop the content.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>
    /// The setter goes axis by axis, and each call measures afresh because the first may already
    /// have moved the content.
    /// </summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's, 1 with the right edges together.</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom edge at the viewport's, 1 with the top edges together.</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public virtual float minWidth => -1;

    public virtual float preferredWidth => -1;

    public virtual float flexibleWidth => -1;

    public virtual float minHeight => -1;

    public virtual float preferredHeight => -1;

    public virtual float flexibleHeight => -1;

    public virtual int layoutPriority => -1;

    Transform ICanvasElement.transform => Transform;

    /// <summary>
    /// The 0.01 margin keeps rounding from toggling a bar: content 200.005 wide in a view of 200
    /// needs no scrolling, 200.02 does.
    /// </summary>
    private bool hScrollingNeeded => _contentBounds.Width > _viewBounds.Width + 0.01f;

    private bool vScrollingNeeded => _contentBounds.Height > _viewBounds.Height + 0.01f;

    /// <summary>
    /// Includes a live content, so handlers that pass this check can dereference _content without
    /// testing it again.
    /// </summary>
    private bool IsActive => IsActiveAndEnabled && _content.IsAlive();

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Bar data is cached before layout, and bounds and bars are refreshed after it. Storing the
    /// previous data last makes the laid-out state the new baseline, so LateUpdate does not report
    /// it as a scroll.
    /// </summary>
    public virtual void Rebuild(CanvasUpdate executing)
    {
        if (executing == CanvasUpdate.Prelayout)
            UpdateCachedData();
        if (executing == CanvasUpdate.PostLayout)
        {
            UpdateBounds();
            UpdateScrollbars(Vector2.Zero);
            UpdatePrevData();
            _hasRebuiltLayout = true;
        }
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }

    bool ICanvasElement.IsDestroyed() => IsDestroyed;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>With expanding bars, sizes the viewport to leave room for the bars the content needs.</summary>
    public virtual void SetLayoutHorizontal()
    {
        // Refreshes the expand flags and bar sizes that every branch below depends on.
        UpdateCachedData();
        if (_hSliderExpand || _vSliderExpand)
        {
            // Full size first, to see whether the content fits without bars.
            var view = viewRect;
            // With the anchors stretched over the parent, sizeDelta is the difference from the
            // parent's size: zero fills it, and -20 leaves 20 units free.
            view.anchorMin = Vector2.Zero;
            view.anchorMax = Vector2.One;
            view.sizeDelta = Vector2.Zero;
            view.anchoredPosition = Vector2.Zero;
            if (_content.IsAlive())
                LayoutRebuilder.ForceRebuildLayoutImmediate(_content);
            MeasureBounds();
        }
        if (_vSliderExpand && vScrollingNeeded)
        {
            viewRect.sizeDelta = new Vector2(-(_vSliderWidth + verticalScrollbarSpacing), viewRect.sizeDelta.Y);
            // The narrower view may reflow the content taller.
            if (_content.IsAlive())
                LayoutRebuilder.ForceRebuildLayoutImmediate(_content);
            MeasureBounds();
        }
        // Taking height for this bar can make the vertical one necessary. With a 200 by 200 view,
        // 20-unit bars, no spacing and content of 300 by 190, the height fits at first; the
        // horizontal bar cuts the view to 180, and the last check then reserves width too.
        if (_hSliderExpand && hScrollingNeeded)
        {
            viewRect.sizeDelta = new Vector2(viewRect.sizeDelta.X, -(_hSliderHeight + horizontalScrollbarSpacing));
            MeasureBounds();
        }
        // The horizontal bar's room may now make the vertical bar necessary.
        if (_vSliderExpand && vScrollingNeeded && viewRect.sizeDelta.X == 0 && viewRect.sizeDelta.Y < 0)
            viewRect.sizeDelta = new Vector2(-(_vSliderWidth + verticalScrollbarSpacing), viewRect.sizeDelta.Y);
    }

    /// <summary>
    /// Uses the flags and bounds left by SetLayoutHorizontal to fit the bars, then measures again
    /// for whatever reads the bounds next.
    /// </summary>
    public virtual void SetLayoutVertical()
    {
        UpdateScrollbarLayout();
        MeasureBounds();
    }

    /// <summary>
    /// Pressing on coasting content stops it at once, before any drag begins. An elastic overshoot
    /// still springs back, since LateUpdate also acts on a non-zero offset.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive)
            return;
        // Records the pointer and content positions as a pair; OnDrag adds the pointer's travel
        // since this moment to the content's starting position.
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStartLocalCursor);
        _contentStartPosition = _content!.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var localCursor))
            return;
        UpdateBounds();
        var position = _contentStartPosition + (localCursor - _pointerStartLocalCursor);
        // The bounds were just measured at the current position, so CalculateOffset needs the move
        // relative to that, not the absolute target.
        var offset = CalculateOffset(position - _content!.anchoredPosition);
        // Puts the content exactly at the edge it overshot. Clamped movement stops there; elastic
        // movement then gives back a reduced part of the overshoot through RubberDelta.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive)
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var delta = data.scrollDelta;
        // The wheel reports up as positive; content moves down to show what is above.
        delta.Y *= -1;
        // With a single scrolling axis, the stronger wheel direction drives it, so a plain
        // vertical wheel also scrolls a horizontal list. One notch up arrives as 1, becomes -1
        // above and moves such a list by -60 units at the default sensitivity.
        if (vertical && !horizontal)
        {
            if (Math.Abs(delta.X) > Math.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        if (data.IsScrolling())
            _scrolling = true;
        var position = _content!.anchoredPosition + delta * scrollSensitivity;
        // Only clamped movement is corrected here; an elastic content may pass the edge and is
        // pulled back by LateUpdate.
        if (movementType == MovementType.Clamped)
            position += CalculateOffset(position - _content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void OnEnable()
    {
        if (horizontal)
            _horizontalScrollbar?.onValueChanged.AddListener(_setHorizontal);
        if (vertical)
            _verticalScrollbar?.onValueChanged.AddListener(_setVertical);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        SetDirty();
    }

    /// <summary>
    /// Undoes OnEnable and drops all motion state. Resetting _hasRebuiltLayout makes the next use
    /// after enabling wait for a fresh layout, and a destroyed object is not marked for one.
    /// </summary>
    protected override void OnDisable()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        _horizontalScrollbar?.onValueChanged.RemoveListener(_setHorizontal);
        _verticalScrollbar?.onValueChanged.RemoveListener(_setVertical);
        _dragging = false;
        _scrolling = false;
        _hasRebuiltLayout = false;
        _velocity = Vector2.Zero;
        if (!SceneObject.IsDestroyed)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    protected override void LateUpdate()
    {
        if (!_content.IsAlive())
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var deltaTime = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A zero time step would divide by zero in the drag velocity below, so motion is skipped
        // while changes are still reported.
        if (deltaTime > 0)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = _content.anchoredPosition;
                for (var axis = 0; axis < 2; axis++)
                {
                    var axisOffset = LayoutGroup.AxisOf(offset, axis);
                    var speed = LayoutGroup.AxisOf(_velocity, axis);
                    if (movementType == MovementType.Elastic && axisOffset != 0)
                    {
                        // SmoothDamp heads for the in-bounds position and updates speed by
                        // reference, so the velocity at release carries into the spring.
                        var smoothTime = _scrolling ? elasticity * 3f : elasticity;
                        var current = LayoutGroup.AxisOf(_content.anchoredPosition, axis);
                        LayoutGroup.SetAxis(ref position, axis, Mathf.SmoothDamp(current, current + axisOffset, ref speed, smoothTime, float.PositiveInfinity, deltaTime));
                        if (Math.Abs(speed) < 1)
                            speed = 0;
                    }
                    else if (inertia)
                    {
                        // Raising the rate to the elapsed time makes the decay independent of
                        // frame rate: at 0.135, a speed of 1000 falls to 135 after one second,
                        // however many frames that took. Below one unit per second it is cut to
                        // zero so that motion ends.
                        speed *= MathF.Pow(decelerationRate, deltaTime);
                        if (Math.Abs(speed) < 1)
                            speed = 0;
                        LayoutGroup.SetAxis(ref position, axis, LayoutGroup.AxisOf(position, axis) + speed * deltaTime);
                    }
                    else
                    {
                        speed = 0;
                    }
                    LayoutGroup.SetAxis(ref _velocity, axis, speed);
                }
                // The step above may have crossed an edge, so the correction is computed for the
                // new position and added before it is applied.
                if (movementType == MovementType.Clamped)
                {
                    offset = CalculateOffset(position - _content.anchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (_dragging && inertia)
            {
                // Must run before UpdatePrevData overwrites _prevPosition. Blending smooths out
                // jitter: a frame of 0.02 seconds takes 20 percent of the new velocity, one of 0.1
                // or more takes all of it. Holding the pointer still feeds in zeros, so a pause
                // before release weakens the fling.
                var newVelocity = (_content.anchoredPosition - _prevPosition) / deltaTime;
                _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1f, deltaTime * 10));
            }
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            onValueChanged.Invoke(normalizedPosition);
            // Stored after the listeners have run, so a move they make through normalizedPosition
            // becomes part of the baseline and does not raise the event again next frame.
            UpdatePrevData();
        }
        UpdateScrollbarVisibility();
        _scrolling = false;
    }

    /// <summary>
    /// Drag, wheel and inertia all move the content through here, which is where a disabled axis is
    /// held in place. The bounds are refreshed after a move so that later offset calculations match
    /// it.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        var current = _content!.anchoredPosition;
        if (!horizontal)
            position.X = current.X;
        if (!vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        _content.anchoredPosition = position;
        UpdateBounds();
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (!_content.IsAlive())
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        // The length that does not fit in the view. With a view from 0 to 100 and content 300
        // long, 200 is hidden, so a value of 0.25 puts the content's lower edge at -50.
        var hidden = LayoutGroup.AxisOf(_contentBounds.Size, axis) - LayoutGroup.AxisOf(_viewBounds.Size, axis);
        var contentMin = LayoutGroup.AxisOf(_viewBounds.Min, axis) - value * hidden;
        var local = _content.LocalPosition;
        var current = axis == 0 ? local.X : local.Y;
        var target = current - LayoutGroup.AxisOf(_contentBounds.Min, axis) + contentMin;
        // Handing back a value just read from the content yields the same target, so a bar echoing
        // its position neither moves the content nor clears its velocity.
        if (Math.Abs(current - target) <= 0.01f)
            return;
        if (axis == 0)
            local.X = target;
        else
            local.Y = target;
        _content.LocalPosition = local;
        // An explicit position ends inertia on this axis only; the other keeps its speed.
        LayoutGroup.SetAxis(ref _velocity, axis, 0);
        UpdateBounds();
    }

    /// <summary>Recomputes the viewport and content bounds; clamping itself happens where the content moves.</summary>
    protected void UpdateBounds()
    {
        MeasureBounds();
        if (!_content.IsAlive())
            return;
        var size = _contentBounds.Size;
        var center = _contentBounds.Center;
        // Without padding, content smaller than the view would leave a gap on at least one side
        // wherever it stood, and CalculateOffset would keep correcting it.
        AdjustBounds(_viewBounds, _content.pivot, ref size, ref center);
        _contentBounds = FromCenter(center, size);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit within the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
            return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        // Bounds are shifted by delta, then compared with the view. With a view from 0 to 100,
        // content from -50 to 250 and a delta of 70, the content would start at 20, so the offset
        // is -20. The 0.001 margins ignore rounding, and a disabled axis yields zero.
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            var maxOffset = _viewBounds.XMax - max.X;
            var minOffset = _viewBounds.XMin - min.X;
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = _viewBounds.YMax - max.Y;
            var minOffset = _viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }
        return offset;
    }

    protected void SetDirty()
    {
        if (IsActive)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>
    /// Clears the viewport cache even while inactive, so a later enable starts correctly. Unlike
    /// SetDirty it also registers for Rebuild, whose Prelayout step refreshes the cached bar data.
    /// </summary>
    protected void SetDirtyCaching()
    {
        _viewRect = null;
        if (!IsActive)
            return;
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    private void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    private float NormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = LayoutGroup.AxisOf(_contentBounds.Size, axis);
        var viewSize = LayoutGroup.AxisOf(_viewBounds.Size, axis);
        var viewMin = LayoutGroup.AxisOf(_viewBounds.Min, axis);
        var contentMin = LayoutGroup.AxisOf(_contentBounds.Min, axis);
        // With nothing hidden the division below would be by zero or nearly so; the result is then
        // just 0 or 1, depending on which lower edge is further down.
        if (contentSize <= viewSize || MathF.Abs(contentSize - viewSize) < 1e-5f)
            return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void EnsureLayoutHasRebuilt()
    {
        // The second test prevents starting a canvas update from inside a running layout pass.
        if (!_hasRebuiltLayout && !CanvasUpdateRegistry.IsRebuildingLayout())
            Canvas.ForceUpdateCanvases();
    }

    private void UpdateCachedData()
    {
        _horizontalScrollbarRect = _horizontalScrollbar.IsAlive() ? _horizontalScrollbar.Transform as RectTransform : null;
        _verticalScrollbarRect = _verticalScrollbar.IsAlive() ? _verticalScrollbar.Transform as RectTransform : null;
        // Expanding the viewport is only safe when the viewport and the bars are this object's own children.
        var viewIsChild = viewRect.Parent == Transform;
        // A missing bar counts as a child, so having only one bar does not prevent the viewport
        // from expanding for it.
        var hIsChild = _horizontalScrollbarRect is null || _horizontalScrollbarRect.Parent == Transform;
        var vIsChild = _verticalScrollbarRect is null || _verticalScrollbarRect.Parent == Transform;
        var allChildren = viewIsChild && hIsChild && vIsChild;
        _hSliderExpand = allChildren && _horizontalScrollbarRect is not null && horizontalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        _vSliderExpand = allChildren && _verticalScrollbarRect is not null && verticalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        _hSliderHeight = _horizontalScrollbarRect?.rect.Height ?? 0;
        _vSliderWidth = _verticalScrollbarRect?.rect.Width ?? 0;
    }

    private void UpdatePrevData()
    {
        _prevPosition = _content.IsAlive() ? _content.anchoredPosition : Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (_horizontalScrollbar.IsAlive())
        {
            // Overshoot shrinks the handle: with a view of 100 and content of 400 it is 0.25, and
            // 20 units past the edge it becomes 0.2. Empty content gives a full-size handle
            // instead of a division by zero.
            _horizontalScrollbar.size = _contentBounds.Width > 0 ? Math.Clamp((_viewBounds.Width - Math.Abs(offset.X)) / _contentBounds.Width, 0f, 1f) : 1;
            _horizontalScrollbar.value = horizontalNormalizedPosition;
        }
        if (_verticalScrollbar.IsAlive())
        {
            _verticalScrollbar.size = _contentBounds.Height > 0 ? Math.Clamp((_viewBounds.Height - Math.Abs(offset.Y)) / _contentBounds.Height, 0f, 1f) : 1;
            _verticalScrollbar.value = verticalNormalizedPosition;
        }
    }

    private void UpdateScrollbarVisibility()
    {
        UpdateOneScrollbarVisibility(vScrollingNeeded, vertical, verticalScrollbarVisibility, _verticalScrollbar);
        UpdateOneScrollbarVisibility(hScrollingNeeded, horizontal, horizontalScrollbarVisibility, _horizontalScrollbar);
    }

    private static void UpdateOneScrollbarVisibility(bool scrollingNeeded, bool axisEnabled, ScrollbarVisibility visibility, Scrollbar? scrollbar)
    {
        if (!scrollbar.IsAlive())
            return;
        // The automatic modes go by the content's size alone and ignore whether the axis is
        // enabled.
        var show = visibility == ScrollbarVisibility.Permanent ? axisEnabled : scrollingNeeded;
        if (scrollbar.SceneObject.ActiveSelf != show)
            scrollbar.SceneObject.SetActive(show);
    }

    private void UpdateScrollbarLayout()
    {
        // Each bar is stretched along its edge and shortened by the other bar's thickness plus
        // spacing, so they do not meet in the corner. A vertical bar 20 wide with a spacing of 5
        // makes the horizontal one 25 shorter, but only while vertical scrolling is needed.
        if (_vSliderExpand && _horizontalScrollbarRect is not null)
        {
            var r = _horizontalScrollbarRect;
            r.anchorMin = new Vector2(0, r.anchorMin.Y);
            r.anchorMax = new Vector2(1, r.anchorMax.Y);
            r.anchoredPosition = new Vector2(0, r.anchoredPosition.Y);
            r.sizeDelta = new Vector2(vScrollingNeeded ? -(_vSliderWidth + verticalScrollbarSpacing) : 0, r.sizeDelta.Y);
        }
        if (_hSliderExpand && _verticalScrollbarRect is not null)
        {
            var r = _verticalScrollbarRect;
            r.anchorMin = new Vector2(r.anchorMin.X, 0);
            r.anchorMax = new Vector2(r.anchorMax.X, 1);
            r.anchoredPosition = new Vector2(r.anchoredPosition.X, 0);
            r.sizeDelta = new Vector2(r.sizeDelta.X, hScrollingNeeded ? -(_hSliderHeight + horizontalScrollbarSpacing) : 0);
        }
    }

    private void MeasureBounds()
    {
        var view = viewRect.rect;
        _viewBounds = view;
        _contentBounds = GetBounds();
    }

    // The content's corners in the viewport's space.
    private Rect GetBounds()
    {
        // No live content gives an empty rect, so neither axis counts as needing to scroll.
        if (!_content.IsAlive())
            return default;
        _content.GetWorldCorners(_corners);
        var toView = viewRect.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Taking the extremes of all four corners gives the enclosing upright box, even when the
        // content is rotated or scaled relative to the viewport.
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(_corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    // Content smaller than the view is padded to the view's size, growing away from its pivot.
    private static void AdjustBounds(Rect viewBounds, Vector2 contentPivot, ref Vector2 contentSize, ref Vector2 contentPos)
    {
        var excess = viewBounds.Size - contentSize;
        if (excess.X > 0)
        {
            // Moves the centre so that the pivot side stays put. Content from 0 to 60 with pivot 0
            // in a view of 100 has an excess of 40, so its centre goes from 30 to 50 and the
            // padded bounds run from 0 to 100. A pivot of 0.5 grows both sides equally.
            contentPos.X -= excess.X * (contentPivot.X - 0.5f);
            contentSize.X = viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            contentPos.Y -= excess.Y * (contentPivot.Y - 0.5f);
            contentSize.Y = viewBounds.Height;
        }
    }

    private static Rect FromCenter(Vector2 center, Vector2 size) => new(center - size * 0.5f, size);

    /// <summary>
    /// Maps an overshoot to a smaller one of the same sign that approaches, but never reaches, the
    /// view's size. In a view of 200, an overshoot of 100 gives (1 - 1 / 1.275) * 200, about 43
    /// units.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (Math.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * Math.Sign(overStretching);
}
