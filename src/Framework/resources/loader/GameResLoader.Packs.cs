using System.Globalization;

public sealed partial class GameResLoader
{
    /// <summary>
    /// Loads one pack unless the cache already holds it with <paramref name="bundleHash"/>; yields whether the
    /// cache holds it with that hash afterwards. A cached copy of another hash is unloaded first, whatever
    /// happens next. From the package (<paramref name="fromStreamingAssets"/>) the file is the package folder's
    /// when the hash equals the package table's, else the persistent data folder's; otherwise the pack comes
    /// from <paramref name="bundleURLs"/>. Only the actual mode loads; an empty hash yields false at once.
    /// </summary>
    public async Task<bool> LoadAssetBundleAsync(string manifestName, string bundleName, string bundleHash,
        IReadOnlyList<string> bundleURLs, bool fromStreamingAssets, GameResLoadMode resLoadMode = GameResLoadMode.None)
    {
        ArgumentNullException.ThrowIfNull(bundleURLs);
        if (string.IsNullOrEmpty(bundleHash))
            return false;
        if (resCache.HasLoaded(bundleName, bundleHash))
            return true;
        resCache.UnloadAssetBundle(bundleName);
        if (resLoadMode == GameResLoadMode.None)
            resLoadMode = actualLoadMode;
        if (resLoadMode == GameResLoadMode.Release)
        {
            if (fromStreamingAssets)
            {
                var packageHash = GameBundleSetting.INSTANCE?.GetBundleHash(bundleName) ?? "";
                var folder = bundleHash == packageHash ? Application.packagePath : Application.persistentDataPath;
                await LoadAssetBundleFromFileAsync(manifestName, bundleName, bundleHash, folder + "/" + bundleName);
            }
            else
            {
                await LoadAssetBundleFromUrlAsync(manifestName, bundleName, bundleHash, bundleURLs);
            }
        }
        if (resCache.HasLoaded(bundleName, bundleHash))
            return true;
        QVDebug.LogError(string.Format(CultureInfo.InvariantCulture, "[{0}]Load  AssetBundle {1} with hash {2} from SA[{3}] URL[{4}] failed.",
            resLoadMode, bundleName, bundleHash, fromStreamingAssets, bundleURLs.Count > 0 ? bundleURLs[0] : ""));
        return false;
    }

    /// <summary>
    /// Loads every pack of a group from the package or persistent data folder, one after the other in the
    /// given order, with the package table's hashes when none are given; yields false at the first failure,
    /// keeping the packs loaded so far. A name made of a pack name, '_' and its own hash loads under the pack name.
    /// </summary>
    public async Task<bool> LoadManifestBundlesAsync(string manifestName, Dictionary<string, string>? abHashes)
    {
        if (abHashes is null || abHashes.Count == 0)
        {
            abHashes = GameBundleSetting.INSTANCE?.GetAllBundleHashes(manifestName) ?? new Dictionary<string, string>();
            QVDebug.Log("Load [" + manifestName + "] Hashes from GameBundleSetting");
        }
        foreach (var (key, hash) in abHashes)
        {
            var name = key;
            // An empty hash would turn the rule into "remove every underscore".
            if (!string.IsNullOrEmpty(hash) && name.EndsWith(hash, StringComparison.Ordinal))
                name = name.Replace("_" + hash, "", StringComparison.Ordinal);
            if (!await LoadAssetBundleAsync(manifestName, name, hash, [], fromStreamingAssets: true))
            {
                QVDebug.LogError(string.Format(CultureInfo.InvariantCulture, "Load bundle[{0}][{1}][{2}] from package[{3}] failed", manifestName, name, hash, true));
                return false;
            }
            QVDebug.Log(string.Format(CultureInfo.InvariantCulture, "Load bundle[{0}][{1}][{2}] from package[{3}] successful", manifestName, name, hash, true));
        }
        return true;
    }

    /// <summary>
    /// Enters a loaded pack into the cache and records its hash under the pack name followed by "_Hash".
    /// A cached copy of that name that is not <paramref name="assetBundle"/> is unloaded first, keeping its objects.
    /// </summary>
    public void UpdateAssetBundle(string manifestName, string bundleName, string bundleHash, ResourcePack? assetBundle)
    {
        if (resCache.bundleCache.TryGetValue(bundleName, out var cached) && !ReferenceEquals(cached.assetBundle, assetBundle))
            resCache.UnloadAssetBundle(bundleName);
        resCache.UpdateAssetBundle(bundleName, bundleHash, assetBundle);
        SetLastBundleHash(bundleName, bundleHash);
        QVDebug.Log("Update AssetBundle cache[" + bundleName + "][" + bundleHash + "]");
    }

    public ResourcePack? GetAssetBundle(string bundleName) => resCache.GetAssetBundle(bundleName);

    public bool IsAssetBundleLoaded(string manifestName, string bundleName, string bundleHash = "") =>
        resCache.HasLoaded(bundleName, bundleHash);

    /// <summary>Removes the pack from the cache and unloads it; <paramref name="unloadAll"/> also destroys the objects loaded from it.</summary>
    public void UnLoadAssetBundle(string manifestName, string bundleName, bool unloadAll = false) =>
        resCache.UnloadAssetBundle(bundleName, unloadAll);

    /// <summary>Unloads every cached pack, keeping the objects loaded from them.</summary>
    public void UnLoadAllAssetBundles() => resCache.UnloadAll();

    /// <summary>Whether a cached pack holds the asset path, taken as given.</summary>
    public bool ContainsAsset(string resFullPath)
    {
        foreach (var cached in resCache.bundleCache.Values)
        {
            if (cached.assetBundle is { IsLoaded: true } pack && pack.Contains(resFullPath))
                return true;
        }
        return false;
    }

    public bool HasAssetLoaded(string assetPath) => loadedCache.Contains(assetPath);

    /// <summary>
    /// Loads a pack file, verified against <paramref name="bundleHash"/>, and enters it into the cache. A file that
    /// is missing, corrupt, of other content or named unsafely is a failed load: it is logged, the versioned
    /// cache's entry of that name and hash is dropped and the pack's "_Hash" key stays as it was.
    /// </summary>
    private async Task<bool> LoadAssetBundleFromFileAsync(string manifestName, string bundleName, string bundleHash, string fullPath)
    {
        ResourcePack? pack = null;
        Exception? error = null;
        try
        {
            // The name becomes part of a file path: a separator or ".." must not reach the file system.
            PackPaths.ValidatePackName(bundleName, nameof(bundleName));
            var request = ResourcePack.LoadFromFileAsync(fullPath, ParseHash(bundleHash));
            await request;
            pack = request.pack;
            error = request.exception;
        }
        catch (Exception e)
        {
            error = e;
        }
        if (error is not null)
            QVDebug.LogError(string.Format(CultureInfo.InvariantCulture, "Load AssetBundle[{0}] from file[{1}] failed due to Exception[{2}][{3}].", bundleName, fullPath, error.GetType().Name, error.Message));
        else
            QVDebug.Log("AssetBundle[" + bundleName + "][" + bundleHash + "] is loaded from file[" + fullPath + "]");
        var hash = default(PackHash);
        var versioned = PackPaths.IsValidPackName(bundleName) && PackHash.TryParse(bundleHash, out hash);
        if (pack is null)
        {
            if (versioned)
                PackCache.Default.ClearCachedVersion(bundleName, hash);
            return false;
        }
        UpdateAssetBundle(manifestName, bundleName, bundleHash, pack);
        if (versioned)
            PackCache.Default.ClearOtherCachedVersions(bundleName, hash);
        return true;
    }
}
