using QV.Pool;

public static partial class GOUtilsMain
{
    /// <summary>
    /// Fills the object's <see cref="GameObjectPoolContainer"/> with <paramref name="count"/> instances of the template
    /// and completes with the scene object of the first one it reports; none without an object, a template name or a
    /// container (none is added). An error inside the fill fails the task.
    /// </summary>
    public static async Task<SceneObject?> RefreshPoolContainer(SceneObject? containerGo, string? prefabName, string? prefabFolder,
        int count, string? objName)
    {
        if (!containerGo.IsAlive() || string.IsNullOrEmpty(prefabName) || containerGo.GetComponent<GameObjectPoolContainer>() is not { } container)
            return null;
        var first = await container.RefreshPoolContainer(prefabName, prefabFolder ?? "", count, objName ?? "");
        return first.IsAlive() ? first!.SceneObject : null;
    }

    /// <summary><see cref="RefreshPoolContainer(SceneObject?, string?, string?, int, string?)"/> without a folder.</summary>
    public static Task<SceneObject?> RefreshPoolContainer(SceneObject? obj, string? prefabName, int count, string? objName) =>
        RefreshPoolContainer(obj, prefabName, "", count, objName);

    /// <summary>Releases every instance of the object's pool container at once, whatever its count of opens says.</summary>
    public static void ReleasePoolContainer(SceneObject? obj)
    {
        if (obj.IsAlive() && obj.GetComponent<GameObjectPoolContainer>() is { } container)
            container.ReleasePoolContainer();
    }

    /// <summary>The instance id of the pool container's instance at the 0-based index; 0 out of range or without a container.</summary>
    public static int GetPoolObjectInstanceID(SceneObject? obj, int index) =>
        obj.IsAlive() && obj.GetComponent<GameObjectPoolContainer>() is { } container ? container.GetPoolObjectInstanceID(index) : 0;
}
