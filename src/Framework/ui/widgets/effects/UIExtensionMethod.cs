/*
 * Fetches an effect or drag component from the object of an image or text, adding it when missing
 * so that later calls find the same one.
 */
using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Get-or-add helpers for the effects and the drag touch of UI images and texts.</summary>
public static class UIExtensionMethod
{
    public static UIColorGradient GetColorGradient(this Image image) => GetOrAdd<UIColorGradient>(image);

    public static UIColorGradient GetColorGradient(this Text text) => GetOrAdd<UIColorGradient>(text);

    public static UIDragEvent GetDragTouch(this Image image) => GetOrAdd<UIDragEvent>(image);

    public static UIDragEvent GetDragTouch(this Text text) => GetOrAdd<UIDragEvent>(text);

    private static T GetOrAdd<T>(Graphic graphic) where T : Component
    {
        // An extension call on a null reference still gets this far, so null is rejected here.
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.GetComponent<T>() ?? graphic.SceneObject.AddComponent<T>();
    }
}
