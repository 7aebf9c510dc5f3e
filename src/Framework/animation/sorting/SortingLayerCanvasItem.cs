/*
 * Redirects the base item's layer and order reads and writes to a canvas, so the inherited waking,
 * top-layer move and restore work unchanged.
 */
using GameEngine.UI;

/// <summary>A <see cref="SortingLayerItem"/> that moves its object's canvas instead of a renderer.</summary>
public sealed class SortingLayerCanvasItem : SortingLayerItem
{
    private Canvas? _canvas;

    public Canvas? canvas => _canvas.IsAlive() ? _canvas : _canvas = GetComponent<Canvas>();

    public override void Refresh()
    {
        if (canvas is not { } target)
            return;
        // Stored through SetFields because the property setters would write the values straight
        // back to the canvas.
        SetFields(target.sortingLayerName, target.sortingOrder);
    }

    public override void SetSortingLayerName(string layerName)
    {
        if (canvas is { } target)
            target.sortingLayerName = layerName;
    }

    public override void SetSortingOrder(int sortingOrder)
    {
        if (canvas is { } target)
            target.sortingOrder = sortingOrder;
    }
}
