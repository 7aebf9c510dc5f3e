using QV.Pool;

public static partial class GOUtilsMain
{
    /// <summary>
    /// Shows the template at <paramref name="prefabFullPath"/> in the object's <see cref="PrefabContainer"/>
    /// (added when missing), loading it asynchronously; completes with the shown instance, or none without an
    /// object or while the container is busy with another load. A template that cannot be loaded fails the task.
    /// </summary>
    public static async Task<SceneObject?> RefreshPrefabContainer(SceneObject? go, string? prefabFullPath)
    {
        if (!go.IsAlive())
            return null;
        var container = go.GetComponent<PrefabContainer>() ?? go.AddComponent<PrefabContainer>();
        return await container.TryLoad(prefabFullPath, true);
    }

    /// <summary>The same as <see cref="RefreshPrefabContainer"/>.</summary>
    public static Task<SceneObject?> RefreshUIGroup(SceneObject? go, string? prefabFullPath) => RefreshPrefabContainer(go, prefabFullPath);

    /// <summary>Parks the instance the object's <see cref="PrefabContainer"/> shows (the container is added when missing).</summary>
    public static void HidePrefabContainer(SceneObject? go)
    {
        if (!go.IsAlive())
            return;
        var container = go.GetComponent<PrefabContainer>() ?? go.AddComponent<PrefabContainer>();
        container.Hide();
    }

    /// <summary>The same as <see cref="HidePrefabContainer"/>.</summary>
    public static void HideUIGroup(SceneObject? go) => HidePrefabContainer(go);
}
