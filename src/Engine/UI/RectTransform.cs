using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// A transform placed by a rectangle inside its parent's rectangle: anchors (fractions of the parent's
/// rect), a pivot (fraction of its own), a size delta (size beyond the anchored span) and an anchored
/// position (pivot relative to the anchor reference point). Its local position follows from those and
/// the parent's rect; a change of its size reaches the behaviours of the object and of every child
/// whose rect changed with it. The rect is cached: a change of size marks the caches below stale (once until
/// they are read again), so a read is O(1) however deep the transform sits.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    // The rect last notified, against which a change is told.
    private Rect _lastRect;
    // The rect now; a stale cache has stale caches under it.
    private Rect _rect;
    private bool _rectStale;
    private bool _applying;

    /// <summary>Axis of a size operation.</summary>
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Parent edge that an inset is measured from.</summary>
    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public RectTransform()
    {
        _lastRect = _rect = ComputeRect(Vector2.Zero);
    }

    [Serialized]
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    [Serialized]
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    [Serialized]
    public Vector2 pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    [Serialized]
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    [Serialized]
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, LocalPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            Apply(value.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in local space: its pivot sits at the local origin.</summary>
    public Rect rect => _rectStale ? RefreshRect() : _rect;

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        CheckCorners(corners);
        var r = rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The four corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Sets the size along an axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parent = ParentSize();
        var d = _sizeDelta;
        if (i == 0)
            d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else
            d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = d;
    }

    /// <summary>Anchors the rect to one parent edge, <paramref name="inset"/> from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var vertical = edge is Edge.Top or Edge.Bottom;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        if (vertical)
        {
            _anchorMin.Y = _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        else
        {
            _anchorMin.X = _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        Apply();
    }

    /// <summary>Re-derives the anchored position when code moves the local position directly.</summary>
    protected override void OnLocalPositionChanged()
    {
        if (_applying)
            return;
        _anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference(ParentSize());
    }

    /// <summary>After a re-parent the placement kept by the transform stays; the anchored position and rect follow the new parent.</summary>
    internal override void OnParentChangedInternal()
    {
        _anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference(ParentSize());
        CheckDimensions();
    }

    /// <summary>Takes over the placement of the plain transform this one replaced: the local position stays.</summary>
    internal void AdoptPlacement()
    {
        _anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference(ParentSize());
        _lastRect = RefreshRect();
        // Rect children measured a plain parent as zero; they now measure this rect.
        MarkChildRectsStale();
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        Apply();
    }

    private void Apply() => Apply(LocalPosition.Z);

    private void Apply(float z)
    {
        var parent = ParentSize();
        var p = AnchorReference(parent) + _anchoredPosition;
        var local = new Vector3(p.X, p.Y, z);
        if (local != LocalPosition)
        {
            _applying = true;
            try
            {
                LocalPosition = local;
            }
            finally
            {
                _applying = false;
            }
        }
        CheckDimensions();
    }

    /// <summary>Called when the parent's rect changed: the local position and rect follow it.</summary>
    private void OnParentRectChanged() => Apply();

    private void CheckDimensions()
    {
        var now = RefreshRect();
        if (now == _lastRect)
            return;
        _lastRect = now;
        // Behaviours told below may read the rects of any descendant before it is re-derived.
        MarkChildRectsStale();
        NotifyDimensionsChanged();
        // Children hang off this rect's lower-left corner and size, so they move with either.
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                child.OnParentRectChanged();
        }
    }

    private void NotifyDimensionsChanged()
    {
        if (!IsAttached)
            return;
        SceneObject.TellBehaviours(static b => b.NotifyRectTransformDimensionsChange());
    }

    private Rect RefreshRect()
    {
        _rect = ComputeRect(ParentSize());
        _rectStale = false;
        return _rect;
    }

    private void MarkChildRectsStale()
    {
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform { _rectStale: false } child)
            {
                child._rectStale = true;
                child.MarkChildRectsStale();
            }
        }
    }

    private Vector2 ParentSize() => Parent is RectTransform p ? p.rect.Size : Vector2.Zero;

    private Vector2 ParentPivot() => Parent is RectTransform p ? p._pivot : Vector2.Zero;

    private Vector2 AnchorReference(Vector2 parentSize)
    {
        var parentMin = -ParentPivot() * parentSize;
        return parentMin + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    private Rect ComputeRect(Vector2 parentSize)
    {
        var size = _sizeDelta + (_anchorMax - _anchorMin) * parentSize;
        return new Rect(-_pivot * size, size);
    }

    private static void CheckCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
            throw new ArgumentException("Corners need an array of at least four elements.", nameof(corners));
    }
}
