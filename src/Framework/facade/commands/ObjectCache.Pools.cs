using QV.Pool;

// The id-addressed commands on pool containers. The awaitable ones resume on the engine's context, so they complete
// on the main thread, and an error inside the container's fill fails the returned task.
public static partial class ObjectCache
{
    /// <summary>
    /// Fills the target container with <paramref name="count"/> instances of the template and completes with the
    /// instance id of the scene object of the first one it reports; 0 when it reports none or the container is missing.
    /// </summary>
    public static Task<int> RefreshPoolContainer(ObjectCacheKey cacheId, int index, string? prefabName, string? prefabFolder, int count, string? objName) =>
        GetComponent<GameObjectPoolContainer>(cacheId, index) is { } container
            ? FirstPooledId(container.RefreshPoolContainer(prefabName, prefabFolder ?? string.Empty, count, objName ?? string.Empty))
            : Task.FromResult(0);

    /// <summary>Refills the target container to one object of its own template (<see cref="GameObjectPoolContainer.Request1"/>); the first pooled object's id, or 0.</summary>
    public static Task<int> RequestPoolContainer(ObjectCacheKey cacheId, int index) =>
        GetComponent<GameObjectPoolContainer>(cacheId, index) is { } container ? FirstPooledId(container.Request1()) : Task.FromResult(0);

    /// <summary>Fills the target container to one object more than it holds (<see cref="GameObjectPoolContainer.Request1Extra"/>); the first pooled object's id, or 0.</summary>
    public static Task<int> RequestExtraPoolContainer(ObjectCacheKey cacheId, int index) =>
        GetComponent<GameObjectPoolContainer>(cacheId, index) is { } container ? FirstPooledId(container.Request1Extra()) : Task.FromResult(0);

    /// <summary>
    /// The target container's counted release: with more than one use open, one use is closed and the pool stays;
    /// otherwise every pooled object is released.
    /// </summary>
    public static void ReleasePoolContainer(ObjectCacheKey cacheId, int index) => GetComponent<GameObjectPoolContainer>(cacheId, index)?.Release();

    /// <summary>The instance id of the target container's 0-based pooled object <paramref name="objIndex"/>; 0 out of range or when missing.</summary>
    public static int GetPoolObjectInstanceID(ObjectCacheKey cacheId, int index, int objIndex) =>
        GetComponent<GameObjectPoolContainer>(cacheId, index)?.GetPoolObjectInstanceID(objIndex) ?? 0;

    private static async Task<int> FirstPooledId(Task<PoolGameObject?> fill)
    {
        var first = await fill;
        return first.IsAlive() ? first.SceneObject.InstanceId : 0;
    }
}
