/// <summary>
/// Reserves a span of sorting orders for a page and takes the base order and camera its UI scene hands out
/// in page-stack order.
/// </summary>
public sealed class UICameraSortingGroup : Behaviour
{
    [Serialized] private int _sortingOrderMax = 10;
    private Camera? _uiCamera;
    private int _baseSortingOrder;
    private readonly List<UICameraSorting> _sortingList = new();

    /// <summary>How many sorting orders the group takes in its UI scene's page stack.</summary>
    public int sortingOrderMax
    {
        get => _sortingOrderMax;
        set => _sortingOrderMax = value;
    }

    public Camera? uiCamera
    {
        get => _uiCamera;
        set => _uiCamera = value;
    }

    public int baseSortingOrder
    {
        get => _baseSortingOrder;
        set => _baseSortingOrder = value;
    }

    /// <summary>Bound sortings in bind order.</summary>
    public IReadOnlyList<UICameraSorting> sortingList => _sortingList;

    /// <summary>Appends without a duplicate check; <see cref="UICameraSorting.BindGroup(UICameraSortingGroup)"/> avoids duplicates.</summary>
    public void Bind(UICameraSorting sorting) => _sortingList.Add(sorting);

    public void UnBind(UICameraSorting sorting) => _sortingList.Remove(sorting);

    /// <summary>
    /// Stores the base order and camera and passes every live bound sorting its real order; the same pair
    /// again (camera by identity) changes nothing.
    /// </summary>
    public void UpdateGroup(int baseOrder, Camera? camera)
    {
        if (baseOrder == _baseSortingOrder && ReferenceEquals(camera, _uiCamera))
            return;
        _baseSortingOrder = baseOrder;
        _uiCamera = camera;
        for (var i = 0; i < _sortingList.Count; i++)
        {
            var sorting = _sortingList[i];
            if (sorting.IsAlive())
                sorting.UpdateSorting(sorting.GetRealSortingOrder());
        }
    }
}
