using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Base of the layout groups: it collects the active children that do not ignore layout, reports the
/// totals its subclass calculates as its own layout sizes, and places children from the top-left
/// corner inside its padding, aligning the whole block by <see cref="childAlignment"/>. Placed children
/// are anchored to the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> _rectChildren = new();
    [Serialized]
    private RectOffset _padding = new();
    [Serialized]
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMinSize, _totalPreferredSize, _totalFlexibleSize;

    public RectOffset padding
    {
        get => _padding;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _padding = value;
            SetDirty();
        }
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    public RectTransform rectTransform => UIObjects.EnsureRectTransform(SceneObject);

    /// <summary>The children this group lays out, as of the last calculation on either axis.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    public virtual float minWidth => GetTotalMinSize(0);

    public virtual float preferredWidth => GetTotalPreferredSize(0);

    public virtual float flexibleWidth => GetTotalFlexibleSize(0);

    public virtual float minHeight => GetTotalMinSize(1);

    public virtual float preferredHeight => GetTotalPreferredSize(1);

    public virtual float flexibleHeight => GetTotalFlexibleSize(1);

    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();

    /// <summary>
    /// Collects the children again: run on its own, outside a layout pass, the vertical calculation must
    /// still see a child activated or deactivated since the last horizontal one.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() => CollectChildren();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => AxisOf(_totalMinSize, axis);

    protected float GetTotalPreferredSize(int axis) => AxisOf(_totalPreferredSize, axis);

    protected float GetTotalFlexibleSize(int axis) => AxisOf(_totalFlexibleSize, axis);

    /// <summary>Where a block of <paramref name="requiredSpaceWithoutPadding"/> starts along the axis (from the left, or from the top).</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var availableSpace = AxisOf(rectTransform.rect.Size, axis);
        var surplusSpace = availableSpace - requiredSpace;
        return (axis == 0 ? _padding.left : _padding.top) + surplusSpace * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left or upper alignment, 0.5 for centre, 1 for right or lower.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        SetAxis(ref _totalMinSize, axis, totalMin);
        SetAxis(ref _totalPreferredSize, axis, totalPreferred);
        SetAxis(ref _totalFlexibleSize, axis, totalFlexible);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the group's left or top edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) => SetChildAlongAxisWithScale(rect, axis, pos, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        ArgumentNullException.ThrowIfNull(rect);
        AnchorTopLeft(rect);
        var p = rect.anchoredPosition;
        var size = AxisOf(rect.sizeDelta, axis);
        var pivot = AxisOf(rect.pivot, axis);
        SetAxis(ref p, axis, axis == 0 ? pos + size * pivot * scaleFactor : -pos - size * (1f - pivot) * scaleFactor);
        rect.anchoredPosition = p;
    }

    /// <summary>Places a child at <paramref name="pos"/> from the group's left or top edge and sets its size along the axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) => SetChildAlongAxisWithScale(rect, axis, pos, size, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        ArgumentNullException.ThrowIfNull(rect);
        AnchorTopLeft(rect);
        var d = rect.sizeDelta;
        SetAxis(ref d, axis, size);
        rect.sizeDelta = d;
        var p = rect.anchoredPosition;
        var pivot = AxisOf(rect.pivot, axis);
        SetAxis(ref p, axis, axis == 0 ? pos + size * pivot * scaleFactor : -pos - size * (1f - pivot) * scaleFactor);
        rect.anchoredPosition = p;
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    /// <summary>Asks for a layout pass; changes made by a running pass are already being laid out.</summary>
    protected void SetDirty()
    {
        if (!IsActiveAndEnabled || CanvasUpdateRegistry.IsRebuildingLayout())
            return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void Awake() => UIObjects.EnsureRectTransform(SceneObject);

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        if (!SceneObject.IsDestroyed)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (IsRootLayoutGroup())
            SetDirty();
    }

    protected override void OnTransformChildrenChanged() => SetDirty();

    internal static float AxisOf(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }

    private bool IsRootLayoutGroup()
    {
        var parent = Transform.Parent;
        if (parent is null)
            return true;
        var components = parent.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutGroup and not Behaviour { IsActiveAndEnabled: false })
                return false;
        }
        return true;
    }

    private static void AnchorTopLeft(RectTransform rect)
    {
        var topLeft = new Vector2(0, 1);
        rect.anchorMin = topLeft;
        rect.anchorMax = topLeft;
    }

    private void CollectChildren()
    {
        _rectChildren.Clear();
        var children = rectTransform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rect || !rect.SceneObject.ActiveInHierarchy || IgnoresLayout(rect))
                continue;
            _rectChildren.Add(rect);
        }
    }

    private static bool IgnoresLayout(RectTransform rect)
    {
        var components = rect.SceneObject.ComponentList;
        var sawIgnorer = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutIgnorer ignorer)
                continue;
            if (!ignorer.ignoreLayout)
                return false;
            sawIgnorer = true;
        }
        return sawIgnorer;
    }
}
