using System.Collections;

/// <summary>
/// A pack request into the engine's versioned pack cache, shareable by address and hash: with
/// <c>needCache</c> several users of the same pack version hold one reference-counted request, and the last
/// release disposes it. Also downloads share images into the temporary cache folder. Main thread only.
/// </summary>
public sealed class GameWebRequest : IDisposable
{
    private const string DefaultImageName = "WeChatShare.png";

    private static readonly Dictionary<string, GameWebRequest> _requestCache = new(StringComparer.Ordinal);

    /// <summary>The stall guard's default: pack and image downloads have no total time-out, so this is what ends one against a server that never answers.</summary>
    public static readonly TimeSpan DefaultDownloadStallTimeout = TimeSpan.FromSeconds(30);

    static GameWebRequest() => Engine.AddResetHandler(() =>
    {
        Destroy();
        DownloadStallTimeout = DefaultDownloadStallTimeout;
    });

    /// <summary>
    /// How long a pack or image download may receive nothing (no answer, no body bytes) before the attempt ends as a
    /// connection error; a download that keeps moving is never cut. A reset restores 30 s.
    /// </summary>
    public static TimeSpan DownloadStallTimeout { get; set; } = DefaultDownloadStallTimeout;

    /// <summary>A request of the framework's own downloads, with the stall guard set.</summary>
    internal static WebRequest WithStallGuard(WebRequest request)
    {
        request.stallTimeout = DownloadStallTimeout;
        return request;
    }

    private GameWebRequest(string url, PackHash hash, WebRequest request)
    {
        this.url = url;
        this.hash = hash;
        this.request = request;
    }

    public string url { get; }

    public PackHash hash { get; }

    public WebRequest? request { get; private set; }

    public int cacheTimes { get; private set; }

    private string CacheKey => CacheKeyOf(url, hash);

    /// <summary>
    /// A started request for the pack version at <paramref name="url"/>; with <paramref name="needCache"/> a running
    /// request for the same address and hash is shared instead. The version is stored in the versioned cache under
    /// <paramref name="bundleName"/>, by default the last segment of the address; a body past the size the pack table
    /// records for that pack and hash fails.
    /// </summary>
    public static GameWebRequest SendAssetBundleWebRequest(string url, PackHash hash, bool needCache = false, string? bundleName = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var key = CacheKeyOf(url, hash);
        if (needCache && _requestCache.TryGetValue(key, out var cached))
        {
            cached.cacheTimes++;
            return cached;
        }
        var name = bundleName ?? NameFromAddress(url);
        var pack = WithStallGuard(WebRequest.GetPack(url, name, hash));
        pack.maxDownloadBytes = GameResLoader.DownloadLimitOf(name, hash);
        pack.SendWebRequest();
        var gameRequest = new GameWebRequest(url, hash, pack);
        if (needCache)
        {
            gameRequest.cacheTimes = 1;
            _requestCache[key] = gameRequest;
            QVDebug.LogWarning("[GameWebRequest Create] [" + key + "]");
        }
        return gameRequest;
    }

    /// <summary>Releases one use; an uncached request is disposed at once, a cached one with its last use.</summary>
    public static void DestroyAssetBundleWebRequest(GameWebRequest? gameWebRequest)
    {
        if (gameWebRequest?.request is null)
            return;
        var key = gameWebRequest.CacheKey;
        if (!_requestCache.TryGetValue(key, out var cached) || cached.request != gameWebRequest.request)
        {
            gameWebRequest.DisposeRequest();
            return;
        }
        cached.cacheTimes--;
        if (cached.cacheTimes > 0)
            return;
        _requestCache.Remove(key);
        cached.DisposeRequest();
        QVDebug.LogWarning("[GameWebRequest Dispose] [" + key + "]");
    }

    public void Dispose() => DestroyAssetBundleWebRequest(this);

    /// <summary>Disposes every cached request and empties the cache.</summary>
    public static void Destroy()
    {
        foreach (var cached in _requestCache.Values)
            cached.DisposeRequest();
        _requestCache.Clear();
    }

    /// <summary>
    /// Downloads an image to the temporary cache folder as <paramref name="imgKey"/> (a plain file name; empty
    /// means "WeChatShare.png") unless it is there already, then calls <paramref name="callBack"/> with the path
    /// and whether the file is there. A failed request or an answer outside 2xx writes nothing.
    /// </summary>
    public static void DownloadImage(string imgKey, string imgUrl, Action<string, bool>? callBack)
    {
        var path = TemporaryCacheFile(string.IsNullOrEmpty(imgKey) ? DefaultImageName : imgKey, nameof(imgKey));
        GameResLoader.INSTANCE.StartRoutine(DownloadImageRoutine(path, imgUrl, callBack));
    }

    /// <summary>The temporary cache folder joined with a name that must be a plain file name.</summary>
    internal static string TemporaryCacheFile(string fileName, string parameterName)
    {
        if (!PackPaths.IsValidPackName(fileName))
            throw new ArgumentException($"'{fileName}' is not a plain file name (no separators, no \"..\").", parameterName);
        return Application.temporaryCachePath + "/" + fileName;
    }

    private static IEnumerator DownloadImageRoutine(string path, string imgUrl, Action<string, bool>? callBack)
    {
        if (File.Exists(path))
        {
            QVDebug.Log("Path exist: " + path);
            callBack?.Invoke(path, true);
            yield break;
        }
        using var download = WithStallGuard(new WebRequest(imgUrl));
        var operation = download.SendWebRequest();
        while (!operation.isDone)
            yield return null;
        if (download.result != WebRequestResult.Success || !TryWriteFile(path, ((DownloadHandlerBuffer)download.downloadHandler).data))
        {
            callBack?.Invoke(path, false);
            yield break;
        }
        QVDebug.Log("Screenshot saved: " + path);
        callBack?.Invoke(path, true);
    }

    /// <summary>
    /// Writes a new file beside the target and renames it over the target, so a reader never sees half a file and a
    /// link planted at either name is replaced, never written through. The file is the player's alone (0600).
    /// </summary>
    internal static bool TryWriteFile(string path, byte[] content)
    {
        try
        {
            OwnerOnlyFiles.WriteAllBytes(path, content);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogException(e);
            return false;
        }
    }

    private static string CacheKeyOf(string url, PackHash hash) => url + "_" + hash.ToString();

    private static string NameFromAddress(string url)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var address) ? address.AbsolutePath : url;
        return path[(path.LastIndexOf('/') + 1)..];
    }

    private void DisposeRequest()
    {
        request?.Dispose();
        request = null;
    }
}
