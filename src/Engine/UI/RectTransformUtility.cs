using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom left) and rect transforms. With no camera
/// the world is the screen (overlay canvases): a screen point is the world point (x, y) on any plane.
/// </summary>
public static class RectTransformUtility
{
    // Overlay rays start well in front of any canvas so that a tilted rect is still hit.
    private const float OverlayRayStart = -10000f;

    /// <summary>The ray through a screen point: the camera's, or a ray along +z for overlay.</summary>
    public static Ray ScreenPointToRay(Camera? cam, Vector2 screenPoint) =>
        cam.IsAlive() ? cam.ScreenPointToRay(screenPoint) : new Ray(new Vector3(screenPoint, OverlayRayStart), Vector3.UnitZ);

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (!cam.IsAlive())
            return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the screen point's ray meets the rect's plane, in world space; false when it misses the plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ray = ScreenPointToRay(cam, screenPoint);
        var normal = Vector3.Transform(-Vector3.UnitZ, rect.Rotation);
        if (!ray.IntersectPlane(rect.Position, normal, out var distance))
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>The screen point in the rect's local space (its pivot at the origin); false when the ray misses the rect's plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the screen point falls inside the rect (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);
}
