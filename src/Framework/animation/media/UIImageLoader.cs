using System.Collections;
using System.Globalization;
using System.Numerics;
using GameEngine.UI;

/// <summary>
/// Shows an image downloaded from a URL in a UI image, through a file cache in the persistent data folder that
/// survives restarts: one PNG per address, named by its <see cref="StableTextHash"/> and carrying the address itself
/// (<see cref="WebImageCacheFile"/>), so a file of another address under the same name is a miss. A failed download
/// writes nothing and leaves the image as it was; of two loads on one image, by this loader or another, only the
/// latest request sets it.
/// </summary>
public sealed class UIImageLoader : Behaviour
{
    [Serialized] private Image? _targetImage;
    [Serialized] private string _imageUrl = string.Empty;

    public Action? onDownloadBegin;
    public Action? onLoadComplete;

    /// <summary>The cache folder: the persistent data folder followed by "/UIImageLoaderCache/".</summary>
    public static string cachePath => Application.persistentDataPath + "/UIImageLoaderCache/";

    public Image? targetImage
    {
        get => _targetImage;
        set => _targetImage = value;
    }

    public string imageUrl
    {
        get => _imageUrl;
        set => _imageUrl = value ?? string.Empty;
    }

    /// <summary>The cache file of an address.</summary>
    public static string CacheFileOf(string url) => cachePath + StableTextHash.Compute(url).ToString(CultureInfo.InvariantCulture);

    public void LoadImage(string url) => LoadImage(url, _targetImage, null, null);

    public void LoadImage(string url, Image? image, Action? onDownloadBegin, Action? onLoadComplete)
    {
        if (image is not null)
            _targetImage = image;
        if (onDownloadBegin is not null)
            this.onDownloadBegin = onDownloadBegin;
        if (onLoadComplete is not null)
            this.onLoadComplete = onLoadComplete;
        if (string.IsNullOrEmpty(url) || !_targetImage.IsAlive())
            return;
        _imageUrl = url;
        var target = _targetImage;
        var request = ImageLoadRequests.Begin(target);
        StartRoutine(WebImageCacheFile.IsFor(CacheFileOf(url), url) ? LoadLocal(url, target, request) : Download(url, target, request));
    }

    protected override void Awake()
    {
        OwnerOnlyFiles.CreateFolder(cachePath);
        _targetImage ??= GetComponent<Image>();
    }

    protected override void Start() => LoadImage(_imageUrl, _targetImage, null, null);

    private IEnumerator Download(string url, Image image, int request)
    {
        Guarded.Invoke(onDownloadBegin, this);
        using var web = WebRequest.GetTexture(url);
        web.stallTimeout = GameWebRequest.DownloadStallTimeout;
        yield return web.SendWebRequest();
        if (web.result != WebRequestResult.Success)
        {
            QVDebug.LogWarning("UIImageLoader Download Failed [" + url + "] " + web.error, QVLogFlags.Default, this);
            yield break;
        }
        var texture = ((DownloadHandlerTexture)web.downloadHandler).texture!;
        WriteCacheFile(url, texture);
        Show(texture, image, request);
    }

    private IEnumerator LoadLocal(string url, Image image, int request)
    {
        // The path as an address: a '#' or '%' in the data folder is escaped, not read as a fragment or an escape.
        using var web = WebRequest.GetTexture(new Uri(CacheFileOf(url)).AbsoluteUri);
        yield return web.SendWebRequest();
        if (web.result != WebRequestResult.Success)
        {
            // A damaged cache file counts as absent: fetch the address again, which replaces the file.
            QVDebug.LogWarning("UIImageLoader Cache Unreadable [" + url + "] " + web.error, QVLogFlags.Default, this);
            yield return Download(url, image, request);
            yield break;
        }
        Show(((DownloadHandlerTexture)web.downloadHandler).texture!, image, request);
    }

    private void Show(Texture2D texture, Image image, int request)
    {
        if (!image.IsAlive() || !ImageLoadRequests.IsLatest(image, request))
        {
            Objects.DestroyImmediate(texture);
            return;
        }
        image.sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);
        Guarded.Invoke(onLoadComplete, this);
    }

    /// <summary>
    /// A new temporary file, then a rename over the old entry: a crash mid-write never leaves a truncated image for a
    /// later run, and a link planted at either name is replaced, never written through.
    /// </summary>
    private void WriteCacheFile(string url, Texture2D texture)
    {
        try
        {
            OwnerOnlyFiles.CreateFolder(cachePath);
            OwnerOnlyFiles.WriteAllBytes(CacheFileOf(url), WebImageCacheFile.Compose(texture.EncodeToPNG(), url));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QVDebug.LogWarning("UIImageLoader Cache Write Failed [" + url + "] " + e.Message, QVLogFlags.Default, this);
        }
    }
}
