/// <summary>
/// Lays its children out in a row along local x: the first <see cref="itemCount"/> are shown, spaced by the
/// item size plus the gap for that count; the rest are hidden.
/// </summary>
public sealed class RendererLayoutGroup : Behaviour
{
    [Serialized] private float _groupSize;
    [Serialized] private float _itemSize;
    [Serialized] private AlignType _alignment;
    [Serialized] private List<float> _spaceList = new();
    [Serialized] private int _itemCount;
    private readonly List<SceneObject> _itemList = new();

    public float groupSize
    {
        get => _groupSize;
        set
        {
            _groupSize = value;
            Layout(-1);
        }
    }

    public float itemSize
    {
        get => _itemSize;
        set
        {
            _itemSize = value;
            Layout(-1);
        }
    }

    public AlignType alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            Layout(-1);
        }
    }

    public int itemCount
    {
        get => _itemCount;
        set => Layout(value);
    }

    /// <summary>The gap between items, by number of visible items.</summary>
    public List<float> spaceList => _spaceList;

    /// <summary>The gap for the current item count: the entry at min(list count, item count) − 1, or 0.</summary>
    public float GetSpace()
    {
        if (_spaceList.Count == 0 || _itemCount <= 0)
            return 0f;
        return _spaceList[Math.Min(_spaceList.Count, _itemCount) - 1];
    }

    /// <summary>Shows the first <paramref name="count"/> children in a row (negative: the current count) and hides the rest.</summary>
    public void Layout(int count)
    {
        if (count < 0)
            count = _itemCount;
        _itemCount = Math.Min(count, _itemList.Count);
        var step = GetSpace() + _itemSize;
        var n = _itemCount;
        var x0 = _alignment switch
        {
            AlignType.Right => _groupSize * 0.5f - _itemSize * 0.5f,
            AlignType.Left => _itemSize * 0.5f - _groupSize * 0.5f,
            _ => -step * (n % 2 == 1 ? n / 2 : n / 2f - 0.5f),
        };
        for (var i = 0; i < _itemList.Count && i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var shown = i < n;
            child.SceneObject.SetActive(shown);
            if (!shown)
                continue;
            var p = child.LocalPosition;
            child.LocalPosition = p with { X = x0 + step * i };
        }
    }

    protected override void Awake()
    {
        _itemList.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
            _itemList.Add(Transform.GetChild(i).SceneObject);
        Layout(Transform.ChildCount);
    }
}
