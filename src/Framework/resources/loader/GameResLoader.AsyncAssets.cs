using System.Collections;

public sealed partial class GameResLoader
{
    public void LoadResAsync(string fullPath, Type type, Action<Asset?>? onLoadDone) => LoadResAsync(fullPath, type, onLoadDone, GameResLoadMode.None);

    /// <summary>
    /// Loads the asset from whichever cached pack holds the path, in the background; the callback receives it, or
    /// null when the pack has no such asset. No pack holds the path: the callback receives null before this returns.
    /// The load mode is not used.
    /// </summary>
    public void LoadResAsync(string fullPath, Type type, Action<Asset?>? onLoadDone, GameResLoadMode resLoadMode)
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        ArgumentNullException.ThrowIfNull(type);
        var path = ToAssetPath(fullPath);
        var pack = resCache.GetAssetBundleByAssetPath(path);
        if (pack is null)
        {
            Guarded.Invoke(onLoadDone, null, this);
            return;
        }
        StartRoutine(LoadFromPack(pack, path, type, onLoadDone));
    }

    public void LoadResAsync<T>(string fullPath, Action<T?>? onLoadDone) where T : Asset =>
        LoadResAsync(fullPath, typeof(T), onLoadDone is null ? null : asset => onLoadDone(asset as T), GameResLoadMode.None);

    /// <summary>
    /// Loads an asset through the location cache: from its cached pack, or, for a pack fetched on demand that is not
    /// cached, after downloading it. Yields null after a logged failure; throws when no location cache is loaded.
    /// </summary>
    public async Task<T?> LoadAssetAsync<T>(string assetPath, GameResLoadMode resLoadMode = GameResLoadMode.None) where T : Asset
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        var path = ToAssetPath(assetPath);
        if (resLoadMode == GameResLoadMode.None)
            resLoadMode = actualLoadMode;
        if (loadedCache.Contains(path) && LoadRes<T>(path) is { } known)
            return known;
        var bundleName = AssetLocationCache.Instance.GetAssetBundleName(path);
        if (string.IsNullOrEmpty(bundleName))
        {
            QVDebug.LogError("Cannot find AssetBundleName for asset[" + path + "].");
            return null;
        }
        var pack = resCache.GetAssetBundle(bundleName);
        if (pack is null && AssetLocationCache.Instance.IsAsyncAsset(path))
        {
            QVDebug.Log("Try to load async AsssetBundle for asset[" + path + "]");
            if (await DownloadAssetBundleByAssetPath(path))
                pack = resCache.GetAssetBundle(bundleName);
        }
        if (pack is null)
        {
            QVDebug.LogWarning("Load AssetBundle for asset [" + path + "] failed.");
            return null;
        }
        T? asset;
        try
        {
            asset = pack.LoadAsset(path, typeof(T)) as T;
        }
        catch (Exception e)
        {
            QVDebug.LogError("Load asset[" + path + "] with type[" + typeof(T).Name + "] failed due to exception: " + e.Message);
            asset = null;
        }
        if (asset is null)
        {
            QVDebug.LogWarning("Load asset[" + path + "] with type[" + typeof(T).Name + "] failed");
            return null;
        }
        loadedCache.Add(path);
        return asset;
    }

    /// <summary>Loads from the built-in resources in the background; the callback receives the object, or null.</summary>
    public void LoadResourcesAysnc(string resName, Action<Asset?>? onLoadDone) =>
        StartRoutine(LoadBuiltin(Resources.LoadAsync(resName), onLoadDone));

    /// <summary>The object loaded from the built-in resources in the background, or null.</summary>
    public async Task<Asset?> LoadResourceAsync(string resName)
    {
        var request = Resources.LoadAsync(resName);
        await request;
        return request.asset;
    }

    private IEnumerator LoadFromPack(ResourcePack pack, string path, Type type, Action<Asset?>? onLoadDone)
    {
        var request = pack.LoadAssetAsync(path, type);
        while (!request.isDone)
            yield return null;
        if (request.exception is { } error)
            EngineLog.LogException(error);
        Guarded.Invoke(onLoadDone, request.asset, this);
    }

    private IEnumerator LoadBuiltin(ResourceRequest request, Action<Asset?>? onLoadDone)
    {
        while (!request.isDone)
            yield return null;
        Guarded.Invoke(onLoadDone, request.asset, this);
    }

    private Task<bool> DownloadAssetBundleByAssetPath(string assetPath)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        GameAsyncLoader.INSTANCE.DownloadAssetAsync(assetPath, success => done.TrySetResult(success));
        return done.Task;
    }
}
