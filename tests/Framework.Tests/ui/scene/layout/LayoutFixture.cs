using GameEngine.UI;

namespace Framework.Tests.ui.scene.layout;

/// <summary>Builds components whose work happens when created, so their fields are set before they wake.</summary>
internal static class LayoutFixture
{
    public static T AddConfigured<T>(SceneObject obj, Action<T> configure) where T : Component
    {
        var wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        configure(component);
        obj.SetActive(wasActive);
        return component;
    }

    /// <summary>A root UI rectangle of that size, centred on the origin.</summary>
    public static RectTransform Rect(string name, float width, float height, Transform? parent = null)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.Transform;
        if (parent is not null)
            rect.SetParent(parent, worldPositionStays: false);
        rect.sizeDelta = new System.Numerics.Vector2(width, height);
        return rect;
    }
}
