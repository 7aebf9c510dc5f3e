/// <summary>
/// Remembers the sorting layer its renderer had at creation and moves it to the parallel "Top_" layer and back.
/// </summary>
public class SortingLayerItem : Behaviour
{
    private const string TopPrefix = "Top_";

    [Serialized] private string _sortingLayerName = "";
    [Serialized] private int _sortingOrder;
    private Renderer? _Renderer;
    private string _originLayerName = "";
    private bool _isAwake;

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value;
            SetSortingLayerName(value);
        }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            SetSortingOrder(value);
        }
    }

    /// <summary>Reported only: moving the layer does not change it (the group keeps its own mark).</summary>
    public bool isTopLayer { get; }

    public Renderer? Renderer => _Renderer.IsAlive() ? _Renderer : _Renderer = GetComponent<Renderer>();

    /// <summary>The layer read at creation.</summary>
    public string originLayerName => _originLayerName;

    /// <summary>Moves to "Top_" + the origin layer (built from the origin, so twice gives the same); nothing before creation.</summary>
    public void MoveToTopLayer()
    {
        if (_isAwake)
            sortingLayerName = TopPrefix + _originLayerName;
    }

    /// <summary>Moves back to the origin layer; nothing before creation.</summary>
    public void RestoreLayer()
    {
        if (_isAwake)
            sortingLayerName = _originLayerName;
    }

    /// <summary>Reads the layer name and order from the drawn component.</summary>
    public virtual void Refresh()
    {
        if (Renderer is { } renderer)
            SetFields(renderer.sortingLayerName, renderer.sortingOrder);
    }

    /// <summary>Stores a layer name and order read from the drawn component, without applying them.</summary>
    protected void SetFields(string layerName, int order)
    {
        _sortingLayerName = layerName;
        _sortingOrder = order;
    }

    public virtual void SetSortingLayerName(string layerName)
    {
        if (Renderer is { } renderer)
            renderer.sortingLayerName = layerName;
    }

    public virtual void SetSortingOrder(int sortingOrder)
    {
        if (Renderer is { } renderer)
            renderer.sortingOrder = sortingOrder;
    }

    protected override void Awake()
    {
        Refresh();
        _originLayerName = _sortingLayerName;
        _isAwake = true;
    }
}
