/// <summary>Moves every <see cref="SortingLayerItem"/> on its object and below (inactive ones too) to its top layer and back.</summary>
public sealed class SortingLayerGroup : Behaviour
{
    private bool _isTopLayer;

    public bool isTopLayer => _isTopLayer;

    public void MoveToTopLayer()
    {
        if (_isTopLayer)
            return;
        _isTopLayer = true;
        foreach (var item in GetComponentsInChildren<SortingLayerItem>(includeInactive: true))
            item.MoveToTopLayer();
    }

    public void RestoreLayer()
    {
        if (!_isTopLayer)
            return;
        _isTopLayer = false;
        foreach (var item in GetComponentsInChildren<SortingLayerItem>(includeInactive: true))
            item.RestoreLayer();
    }
}
