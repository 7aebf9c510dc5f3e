using System.Numerics;
using GameEngine.UI;

/// <summary>
/// Arranges a few pooled views on a virtual ring of positions (a carousel seen at an angle) and turns it by the
/// horizontal drags of the <see cref="UIDragEvent"/> on the same object. Boxes in the hidden stretch of the ring give
/// their view back to the free list; the view nearest the front is drawn last.
/// </summary>
public sealed class WheelLayout : Behaviour
{
    [Serialized]
    private Vector2[] _virtualPositions =
    {
        new(0, 0), new(100, 20), new(100, 40), new(0, 50), new(-100, 40), new(-100, 20),
    };
    [Serialized] private float _sensitive = 100;
    [Serialized] private int _rightVisibleIndex = 2;
    [Serialized] private int _leftVisibleIndex = 4;
    [Serialized] private RectTransform? _content;

    private int _currentIndex;
    private float _currentOffset;
    private RectTransform?[] _box2Content = Array.Empty<RectTransform?>();
    private readonly List<RectTransform> _freeViews = new();
    // Drawing key per box, and the shown boxes in drawing order; reused by every layout.
    private float[] _sort = Array.Empty<float>();
    private int[] _order = Array.Empty<int>();

    public RectTransform? content { get => _content; set => _content = value; }

    public int virtualItemCnt => _virtualPositions.Length;

    public int currentIndex => _currentIndex;

    /// <summary>The turn's fraction in drag pixels; a value past the sensitivity turns one whole position and keeps the rest.</summary>
    public float currentOffset
    {
        get => _currentOffset;
        set
        {
            if (value > _sensitive)
            {
                _currentOffset = value - _sensitive;
                _currentIndex++;
            }
            else if (value < -_sensitive)
            {
                _currentOffset = value + _sensitive;
                _currentIndex--;
            }
            else
                _currentOffset = value;
            Layout();
        }
    }

    public IReadOnlyList<RectTransform> freeViews => _freeViews;

    /// <summary>The view box <paramref name="boxID"/> shows, or null.</summary>
    public RectTransform? GetBoxView(int boxID) => (uint)boxID < (uint)_box2Content.Length ? _box2Content[boxID] : null;

    protected override void Awake()
    {
        if (_content is not null)
        {
            for (var i = 0; i < _content.ChildCount; i++)
            {
                if (_content.GetChild(i) is RectTransform view)
                {
                    _freeViews.Add(view);
                    view.SceneObject.SetActive(false);
                }
            }
        }
        GetComponent<UIDragEvent>()?.SetDragEvent(OnDrag);
        currentOffset = 0;
    }

    /// <summary>A ring coordinate wrapped into [0, V).</summary>
    public float FixIndex(float index)
    {
        var v = _virtualPositions.Length;
        if (index < 0)
            index = index % v + v;
        return index % v;
    }

    public Vector2 GetVirtualItemPosition(int index) => _virtualPositions[index % _virtualPositions.Length];

    /// <summary>Places every box at its ring coordinate, then orders the shown views back to front.</summary>
    public void Layout()
    {
        var v = _virtualPositions.Length;
        EnsureBoxes(v);
        var shown = 0;
        for (var k = 0; k < v; k++)
        {
            var x = FixIndex(_currentOffset / _sensitive + k - _currentIndex);
            LayoutBox(k, x);
            if (_box2Content[k] is null)
                continue;
            _sort[k] = -Math.Abs(x - v / 2);
            // Insertion by key, ascending; an equal key goes after the lower boxes already placed.
            var at = shown++;
            while (at > 0 && _sort[_order[at - 1]] > _sort[k])
            {
                _order[at] = _order[at - 1];
                at--;
            }
            _order[at] = k;
        }
        for (var i = 0; i < shown; i++)
            _box2Content[_order[i]]!.SetAsFirstSibling();
    }

    /// <summary>Puts box <paramref name="boxID"/> at ring coordinate <paramref name="index"/>, taking or returning a view as it enters or leaves the hidden stretch.</summary>
    public void LayoutBox(int boxID, float index)
    {
        var v = _virtualPositions.Length;
        EnsureBoxes(v);
        var a = FixIndex(index);
        var j = (int)a;
        var f = Math.Clamp(a - j, 0, 1);
        var p0 = GetVirtualItemPosition(j);
        var p1 = GetVirtualItemPosition(j + 1);
        var view = _box2Content[boxID];
        if (a >= _rightVisibleIndex && a < _leftVisibleIndex)
        {
            if (view is not null)
            {
                view.SceneObject.SetActive(false);
                _box2Content[boxID] = null;
                _freeViews.Add(view);
                view = null;
            }
        }
        else if (view is null && _freeViews.Count > 0)
        {
            view = _freeViews[0];
            _freeViews.RemoveAt(0);
            view.SceneObject.SetActive(true);
            _box2Content[boxID] = view;
        }
        if (view is null)
            return;
        var p = p0 + f * (p1 - p0);
        view.LocalPosition = new Vector3(p.X, p.Y, 0);
        // Above 1 at the front; the canvas group clamps it.
        if (view.GetComponent<CanvasGroup>() is { } group)
            group.alpha = Math.Abs(v / 2 - a) - 1;
    }

    private void OnDrag(PointerEventData eventData, float worldX, float worldY) => currentOffset += eventData.delta.X;

    private void EnsureBoxes(int count)
    {
        if (_box2Content.Length == count)
            return;
        Array.Resize(ref _box2Content, count);
        _sort = new float[count];
        _order = new int[count];
    }
}
