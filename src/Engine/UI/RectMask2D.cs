using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Clips the maskable graphics below it to its own rect, shrunk by <see cref="padding"/>
/// (left, bottom, right, top); needs no graphic. Raycasts outside the clip miss the clipped graphics.
/// </summary>
public sealed class RectMask2D : Behaviour, ICanvasRaycastFilter
{
    [Serialized]
    public Vector4 padding { get; set; }

    public RectTransform rectTransform => UIObjects.EnsureRectTransform(SceneObject);

    /// <summary>The clip rect in this object's local space.</summary>
    public Rect canvasRect
    {
        get
        {
            var r = rectTransform.rect;
            var p = padding;
            return Rect.MinMaxRect(r.XMin + p.X, r.YMin + p.Y, r.XMax - p.Z, r.YMax - p.W);
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
            return true;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local) && canvasRect.Contains(local);
    }
}
