using System.Numerics;
using GameEngine.UI;

namespace GameEngine.Tests.rendering;

/// <summary>Places UI graphics on a canvas in canvas pixels, for the render tests.</summary>
internal static class CanvasPlacement
{
    /// <summary>A graphic placed by its bottom-left corner in canvas pixels.</summary>
    public static T Add<T>(SceneObject parent, float x, float y, float w, float h) where T : Component
    {
        var obj = new SceneObject(typeof(T).Name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(parent.Transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return obj.AddComponent<T>();
    }
}
