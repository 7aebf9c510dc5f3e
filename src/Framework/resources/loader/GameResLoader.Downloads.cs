using System.Globalization;

public sealed partial class GameResLoader
{
    /// <summary>
    /// Pack names whose download is running, each with the outcome its end will give; a second download of one of
    /// them returns at once, and callers that must not miss the end wait for that outcome.
    /// </summary>
    private readonly Dictionary<string, TaskCompletionSource<bool>> _downloadingBundles = new(StringComparer.Ordinal);

    /// <summary>
    /// Fetches a pack from the addresses in order, <paramref name="retryTimes"/> attempts each, writes it to the
    /// persistent data folder under its name and enters it into the pack cache. The cached copy is unloaded first.
    /// The body streams into a file beside the pack's (memory stays flat whatever its size); a body longer than the
    /// size the pack table records for this pack and hash, or than the file download limit, is a failed attempt, as
    /// is a body that is not the pack of <paramref name="hash"/>. The file on disk is replaced only by a verified pack. Yields <c>SUCCESS</c>, <c>DOWNLOADING</c> when the pack is already being
    /// downloaded, or <c>WAITING</c> when every attempt failed. <paramref name="manifestName"/> only names the
    /// pack's group; <paramref name="extractBundle"/> and <paramref name="downloadingHandler"/> are not used.
    /// </summary>
    public async Task<DownloadAssetBundleResult> DownloadAssetBundleAsync(string manifestName, string bundleName, string hash,
        IReadOnlyList<string> urls, bool extractBundle, Action<float>? downloadingHandler = null, int retryTimes = 3)
    {
        ArgumentNullException.ThrowIfNull(urls);
        var result = new DownloadAssetBundleResult();
        if (_downloadingBundles.ContainsKey(bundleName))
        {
            result.Result = (int)GameResDownloadState.DOWNLOADING;
            QVDebug.Log("AssetBundle[" + bundleName + "][" + hash + "] from [" + string.Join(",", urls) + "] is downloading..");
            return result;
        }
        // The name becomes a file name and the hash decides what is accepted: neither may come in unchecked.
        if (!PackPaths.IsValidPackName(bundleName) || !PackHash.TryParse(hash, out var packHash))
        {
            QVDebug.LogError("Download AssetBundle[" + bundleName + "][" + hash + "] refused: not a plain pack name and a pack hash.");
            return result;
        }
        var end = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _downloadingBundles.Add(bundleName, end);
        resCache.UnloadAssetBundle(bundleName);
        SwitchCompression(bundleName);
        try
        {
            foreach (var url in urls)
            {
                for (var i = 0; i < retryTimes; i++)
                {
                    try
                    {
                        // Streamed to a file beside the pack's, never held in memory, and cut off at the pack's size.
                        using var request = GameWebRequest.WithStallGuard(new WebRequest(url, "GET", new DownloadHandlerFile(DownloadPathOf(bundleName)))
                        {
                            maxDownloadBytes = DownloadLimitOf(bundleName, packHash, manifestName),
                        });
                        await request.SendWebRequest();
                        if (request.isDone && request.result == WebRequestResult.Success)
                        {
                            var pack = await PlaceVerifiedPackAsync(bundleName, packHash);
                            UpdateAssetBundle(manifestName, bundleName, hash, pack);
                            QVDebug.Log("AssetBundle[" + bundleName + "][" + hash + "] is loaded from[" + url + "] and cached");
                            result.Result = (int)GameResDownloadState.SUCCESS;
                            return result;
                        }
                        QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Download[{0}] AssetBundle[{1}] from [{2}] failed due to error[{3}]", i + 1, bundleName, url, request.error));
                    }
                    catch (Exception e)
                    {
                        QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Download[{0}] AssetBundle[{1}] from [{2}] occurs Exception[{3}]", i, bundleName, url, e.Message));
                    }
                }
            }
            return result;
        }
        finally
        {
            if (!PackCache.Default.CompressionEnabled)
                PackCache.Default.CompressionEnabled = true;
            _downloadingBundles.Remove(bundleName);
            end.TrySetResult(result.Success);
        }
    }

    /// <summary>Whether the running download of the pack succeeds; for a pack not downloading, whether it is cached.</summary>
    internal Task<bool> WhenDownloadEnds(string bundleName) =>
        _downloadingBundles.TryGetValue(bundleName, out var end) ? end.Task : Task.FromResult(resCache.GetAssetBundle(bundleName) is not null);

    /// <summary>The address-list branch of <see cref="LoadAssetBundleAsync"/>: downloads the pack, then keeps only its version in the versioned cache.</summary>
    private async Task<bool> LoadAssetBundleFromUrlAsync(string manifestName, string bundleName, string bundleHash, IReadOnlyList<string> urls)
    {
        SwitchCompression(bundleName);
        var result = await DownloadAssetBundleAsync(manifestName, bundleName, bundleHash, urls, false, null, 3);
        var versioned = PackPaths.IsValidPackName(bundleName) && PackHash.TryParse(bundleHash, out _);
        if (result.Success)
        {
            if (versioned)
                PackCache.Default.ClearOtherCachedVersions(bundleName, ParseHash(bundleHash));
            return true;
        }
        QVDebug.LogWarning("Download AssetBundle[" + bundleName + "][" + bundleHash + "] from[" + string.Join(",", urls) + "] failed.");
        if (versioned)
            PackCache.Default.ClearCachedVersion(bundleName, ParseHash(bundleHash));
        return false;
    }

    /// <summary>Video packs are kept uncompressed in the versioned cache; everything else compressed.</summary>
    internal static void SwitchCompression(string bundleName) =>
        PackCache.Default.CompressionEnabled = !bundleName.Contains("video", StringComparison.Ordinal);

    /// <summary>The file a download of the pack is written to before it is checked: the pack's own file followed by ".download".</summary>
    private static string DownloadPathOf(string bundleName) =>
        PackPaths.ResolveInside(Application.persistentDataPath, bundleName) + DownloadSuffix;

    private const string DownloadSuffix = ".download";

    /// <summary>
    /// The most bytes a download of the pack may bring: the size the pack table records for that very pack and hash,
    /// or else the limit of any file download.
    /// </summary>
    internal static long DownloadLimitOf(string bundleName, PackHash hash, string manifestName = "") =>
        GameBundleSetting.INSTANCE?.GetBundle(bundleName, manifestName) is { size: > 0 } record
        && PackHash.TryParse(record.hash, out var recorded) && recorded == hash
            ? record.size
            : WebRequest.DefaultMaxFileDownloadBytes;

    /// <summary>
    /// Loads the downloaded file verified against the hash and the requested name and only then puts it in place of
    /// the old file and loads it from there. A file that fails leaves the old one as it was. The caller stores the
    /// "_Hash" key after this returns: a crash in between leaves the new file under the old key, whose verified load
    /// fails at the next start, so the pack is fetched again.
    /// </summary>
    private static async Task<ResourcePack> PlaceVerifiedPackAsync(string bundleName, PackHash hash)
    {
        var target = PackPaths.ResolveInside(Application.persistentDataPath, bundleName);
        var downloaded = target + DownloadSuffix;
        try
        {
            var check = await LoadPackFileAsync(downloaded, hash);
            var name = check.Name;
            check.Unload(false);
            // The hash does not cover the name: a pack of another name would take this name's place.
            if (!string.Equals(name, bundleName, StringComparison.Ordinal))
                throw new InvalidDataException($"The downloaded pack is named '{name}', not '{bundleName}'.");
            File.Move(downloaded, target, overwrite: true);
        }
        finally
        {
            File.Delete(downloaded);
        }
        return await LoadPackFileAsync(target, hash);
    }

    private static async Task<ResourcePack> LoadPackFileAsync(string path, PackHash hash)
    {
        var load = ResourcePack.LoadFromFileAsync(path, hash);
        await load;
        return load.pack ?? throw load.exception ?? new InvalidDataException($"The pack file '{path}' did not load.");
    }
}
