public static partial class GOUtilsMain
{
    /// <summary>
    /// A new instance of the object template at the path, loaded from the packs at once: under <paramref name="parent"/>
    /// (keeping its world position when <paramref name="worldPositionStays"/>) or at the scene's root. None when the
    /// path is empty or names no template; a template that fails to build is logged and gives none.
    /// </summary>
    public static SceneObject? InitializePrefab(string? prefabName, Transform? parent, bool worldPositionStays)
    {
        if (string.IsNullOrEmpty(prefabName))
            return null;
        return GameResLoader.INSTANCE.LoadRes(prefabName, typeof(Asset)) is ObjectTemplate template
            ? Instantiate(template, parent, worldPositionStays)
            : null;
    }

    /// <summary>
    /// As <see cref="InitializePrefab"/>, loading in the background; <paramref name="onLoadDone"/> receives the instance,
    /// or none, in every outcome.
    /// </summary>
    public static void InitializePrefabAsync(string? prefabName, Transform? parent, bool worldPositionStays, Action<SceneObject?>? onLoadDone)
    {
        if (string.IsNullOrEmpty(prefabName))
        {
            Guarded.Invoke(onLoadDone, null, null);
            return;
        }
        GameResLoader.INSTANCE.LoadResAsync(prefabName, typeof(Asset), asset =>
            Guarded.Invoke(onLoadDone, asset is ObjectTemplate template ? Instantiate(template, parent, worldPositionStays) : null, null));
    }

    private static SceneObject? Instantiate(ObjectTemplate template, Transform? parent, bool worldPositionStays)
    {
        try
        {
            return Objects.Instantiate(template, parent.IsAlive() ? parent : null, worldPositionStays);
        }
        catch (Exception e) when (e is DocumentException or InvalidOperationException)
        {
            EngineLog.LogException(e);
            return null;
        }
    }
}
