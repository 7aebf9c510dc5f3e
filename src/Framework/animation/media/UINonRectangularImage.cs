using System.Numerics;
using GameEngine.UI;

/// <summary>
/// A UI image that takes pointer hits only inside the 2D polygon collider on its object. Without a collider the
/// raycaster's rectangle test alone decides.
/// </summary>
public sealed class UINonRectangularImage : Image, ICanvasRaycastFilter
{
    private PolygonCollider2D? _areaPolygon;

    public PolygonCollider2D? areaPolygon => _areaPolygon.IsAlive() ? _areaPolygon : _areaPolygon = GetComponent<PolygonCollider2D>();

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var polygon = areaPolygon;
        if (polygon is null)
            return true;
        if (eventCamera is null)
            return polygon.OverlapPoint(screenPoint);
        var world = eventCamera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return polygon.OverlapPoint(new Vector2(world.X, world.Y));
    }
}
