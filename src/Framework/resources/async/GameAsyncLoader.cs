/// <summary>
/// Fetches on-demand packs: knows where each is downloaded from, starts its download when one of its assets is
/// first needed and calls back everybody waiting for it when a download of the pack ends. A persistent
/// component on the kept scene object "GameAsyncLoader". Main thread only.
/// </summary>
public sealed class GameAsyncLoader : Behaviour
{
    private static readonly SceneSingleton<GameAsyncLoader> Singleton =
        new("GameAsyncLoader", SceneSingletonOptions.FindExisting | SceneSingletonOptions.KeepAcrossSceneLoads);

    /// <summary>Callers waiting for the end of a pack's download, by pack name.</summary>
    public readonly Dictionary<string, List<Action<bool>>> onLoadEndActions = new(StringComparer.Ordinal);

    public readonly GameAsyncRes gameAsyncResList = new();

    /// <summary>The loader: one already in the loaded scenes, or a new "GameAsyncLoader" object; kept across scene loads.</summary>
    public static GameAsyncLoader INSTANCE => Singleton.Instance;

    /// <summary>
    /// Fills the table and gives every listed pack a new, empty waiter list. Waiters of the lists replaced are
    /// told false, so none of them waits for ever.
    /// </summary>
    public void Init(IEnumerable<GameAsyncResInfo> infoList)
    {
        var list = infoList as IReadOnlyCollection<GameAsyncResInfo> ?? infoList.ToList();
        gameAsyncResList.Init(list);
        List<Action<bool>>? dropped = null;
        foreach (var info in list)
        {
            if (onLoadEndActions.TryGetValue(info.bundleName, out var old) && old.Count > 0)
                (dropped ??= new()).AddRange(old);
            onLoadEndActions[info.bundleName] = new List<Action<bool>>();
        }
        if (dropped is not null)
        {
            foreach (var waiter in dropped)
                Guarded.Invoke(waiter, false, this);
        }
    }

    public bool IsAssetAsync(string assetPath) => gameAsyncResList.Get(assetPath) is not null;

    /// <summary>
    /// Calls <paramref name="onLoadEnd"/> with whether the asset's on-demand pack is cached: at once when it is, or
    /// when it has no record; otherwise once the download this starts (or one already running) ends.
    /// </summary>
    public void DownloadAssetAsync(string assetPath, Action<bool> onLoadEnd)
    {
        ArgumentNullException.ThrowIfNull(onLoadEnd);
        var info = gameAsyncResList.Get(assetPath);
        if (info is null)
        {
            QVDebug.LogError("Cannot find GameAsyncResInfo for [" + assetPath + "]");
            onLoadEnd(false);
            return;
        }
        if (gameAsyncResList.IsAssetBundleLoaded(info))
        {
            onLoadEnd(true);
            return;
        }
        if (!onLoadEndActions.TryGetValue(info.bundleName, out var waiters))
            onLoadEndActions[info.bundleName] = waiters = new List<Action<bool>>();
        waiters.Add(onLoadEnd);
        DownloadAssetBundleAsync(info, true).Forget();
    }

    /// <summary>Downloads every pack of the table, one after the other, whether cached or not.</summary>
    public void StartDownloadAsync() => DownloadAll().Forget();

    private async Task DownloadAll()
    {
        foreach (var info in gameAsyncResList.GetAll())
            await DownloadAssetBundleAsync(info, true);
    }

    private async Task DownloadAssetBundleAsync(GameAsyncResInfo info, bool loadAtOnce)
    {
        var first = info.urls is { Length: > 0 } urls ? urls[0] : "";
        QVDebug.Log("Start downloading async bundle [" + info.bundleName + "] from [" + first + "]");
        var loader = GameResLoader.INSTANCE;
        var result = await loader.DownloadAssetBundleAsync(info.manifestName, info.bundleName, info.hash, info.urls ?? [], loadAtOnce, null, 3);
        // A download already running may have been started by someone else: its end still answers the waiters.
        var success = result.Downloading ? await loader.WhenDownloadEnds(info.bundleName) : result.Success;
        OnDownloadEnd(info.bundleName, success);
    }

    private void OnDownloadEnd(string bundleName, bool success)
    {
        if (!onLoadEndActions.TryGetValue(bundleName, out var waiters) || waiters.Count == 0)
            return;
        // Waiters may start new loads of the pack; they join a fresh list.
        onLoadEndActions[bundleName] = new List<Action<bool>>();
        // One waiter that throws must not leave the others waiting for ever.
        foreach (var waiter in waiters)
            Guarded.Invoke(waiter, success, this);
    }

    protected override void OnDestroy() => Singleton.Release(this);
}
