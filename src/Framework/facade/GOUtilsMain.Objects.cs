using System.Text;

public static partial class GOUtilsMain
{
    /// <summary>Destroys the object at once, or at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj, bool isImmediately)
    {
        if (!obj.IsAlive())
            return;
        if (isImmediately)
            Objects.DestroyImmediate(obj);
        else
            Objects.Destroy(obj);
    }

    /// <summary>
    /// Detaches every direct child, last to first, and destroys it at the end of the frame: the object has no
    /// children from the call on, though they live until then.
    /// </summary>
    public static void DestroyAllChildren(SceneObject? obj)
    {
        if (!obj.IsAlive())
            return;
        var transform = obj.Transform;
        // Re-read each turn: a child's callbacks may change the child list.
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            if (i >= transform.ChildCount)
                continue;
            var child = transform.GetChild(i);
            child.SetParent(null);
            Objects.Destroy(child.SceneObject);
        }
    }

    /// <summary>The object's component of the type; with <paramref name="forceAdd"/> a new one when it has none.</summary>
    public static Component? GetComponent(SceneObject? obj, Type? type, bool forceAdd)
    {
        if (!obj.IsAlive() || type is null)
            return null;
        var component = obj.GetComponent(type);
        if (component is null && forceAdd)
            component = obj.AddComponent(type);
        return component;
    }

    /// <summary><see cref="GetComponent(SceneObject?, Type?, bool)"/> on the active object carrying the tag; none when no object does.</summary>
    public static Component? GetComponentWithTag(string? tag, Type? type, bool forceAdd)
    {
        if (string.IsNullOrEmpty(tag))
            return null;
        return GetComponent(Objects.FindWithTag(tag), type, forceAdd);
    }

    public static void SetActive(SceneObject? obj, bool isActive)
    {
        if (obj.IsAlive())
            obj.SetActive(isActive);
    }

    /// <summary>Activates or deactivates every direct child.</summary>
    public static void SetAllChildActive(SceneObject? obj, bool isActive) => LayoutChildren(obj, isActive ? int.MaxValue : 0);

    /// <summary>
    /// The object's name after its ancestors' names, joined by "/", from the root down or from below the nearest
    /// ancestor carrying a component of <paramref name="type"/>; the empty text for a missing object.
    /// </summary>
    public static string GetFullPath(SceneObject? obj, Type? type)
    {
        if (!obj.IsAlive())
            return "";
        var path = new StringBuilder(obj.Name);
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (type is not null && t.SceneObject.GetComponent(type) is not null)
                break;
            path.Insert(0, '/').Insert(0, t.SceneObject.Name);
        }
        return path.ToString();
    }

    /// <summary>The component of the type on the farthest ancestor (the object itself included) that carries one.</summary>
    public static Component? GetTopComponentInParent(SceneObject? obj, Type? type)
    {
        if (!obj.IsAlive() || type is null)
            return null;
        Component? top = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent(type) is { } found)
                top = found;
        }
        return top;
    }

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
