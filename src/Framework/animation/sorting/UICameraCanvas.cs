using GameEngine.UI;

/// <summary>A canvas sorted by its group, drawn in front of the group's UI camera.</summary>
public sealed class UICameraCanvas : UICameraSorting
{
    /// <summary>The portrait reference size.</summary>
    public const int width = 1080;
    public const int height = 1920;

    private Canvas? _canvas;
    private CanvasScaler? _canvasScaler;

    public Canvas? canvas => _canvas.IsAlive() ? _canvas : _canvas = GetComponent<Canvas>();

    public CanvasScaler? canvasScaler => _canvasScaler.IsAlive() ? _canvasScaler : _canvasScaler = GetComponent<CanvasScaler>();

    /// <summary>Sets the canvas's order and, when bound, its world camera to the group's camera.</summary>
    public override void UpdateSorting(int order)
    {
        var target = canvas;
        if (target is null)
            return;
        target.sortingOrder = order;
        if (sortingGroup is { } group)
            target.worldCamera = group.uiCamera;
    }
}
