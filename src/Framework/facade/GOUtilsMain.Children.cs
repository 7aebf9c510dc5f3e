public static partial class GOUtilsMain
{
    /// <summary>
    /// The descendant at <paramref name="childName"/> (a name, or names joined by "/") below the parent. A missing parent
    /// and an empty name are logged; a path not found is logged as an error when <paramref name="logError"/> is set.
    /// </summary>
    public static SceneObject? GetChild(SceneObject? parent, string? childName, bool logError)
    {
        if (!parent.IsAlive())
        {
            QVDebug.Log("GetChild parent == null", QVLogFlags.GOUtils);
            return null;
        }
        if (string.IsNullOrEmpty(childName))
        {
            QVDebug.Log("GetChild childName == null", QVLogFlags.GOUtils);
            return null;
        }
        var child = parent.Transform.Find(childName);
        if (child is null && logError)
            QVDebug.LogError("Child Not Found " + childName, QVLogFlags.GOUtils);
        return child?.SceneObject;
    }

    /// <summary>The component of the type on the descendant at the path, or none; a path not found is logged as an error.</summary>
    public static Component? GetChildComponent(SceneObject? parent, string? childName, Type? type)
    {
        if (!parent.IsAlive() || string.IsNullOrEmpty(childName) || type is null)
            return null;
        return GetChild(parent, childName, true)?.GetComponent(type);
    }

    /// <summary>The component of type <typeparamref name="T"/> on the descendant at the path, or none; a path not found is logged as an error.</summary>
    public static T? GetChildComponent<T>(SceneObject? go, string? path) where T : class
    {
        if (!go.IsAlive() || string.IsNullOrEmpty(path))
            return null;
        return GetChild(go, path, true)?.GetComponent<T>();
    }
}
