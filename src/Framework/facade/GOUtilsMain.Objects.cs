public static partial class GOUtilsMain
{
    /// <summary>Destroys the object's component of the type at the end of the frame, if it has one.</summary>
    public static void RemoveComponent(SceneObject? obj, Type? type)
    {
        if (!obj.IsAlive() || type is null)
            return;
        var component = obj.GetComponent(type);
        if (component.IsAlive())
            Objects.Destroy(component);
    }

    /// <summary>Activates the first <paramref name="activeCount"/> direct children in sibling order and deactivates the rest.</summary>
    public static void LayoutChildren(SceneObject? obj, int activeCount)
    {
        if (!obj.IsAlive())
            return;
        var transform = obj.Transform;
        // Read once: activation callbacks may add or move children.
        var count = transform.ChildCount;
        for (var i = 0; i < count && i < transform.ChildCount; i++)
            transform.GetChild(i).SceneObject.SetActive(i < activeCount);
    }
}
