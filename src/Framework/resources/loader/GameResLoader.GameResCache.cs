public sealed partial class GameResLoader
{
    /// <summary>
    /// The pack cache: at most one copy per pack name, with the hash it was loaded with, and a memo of which
    /// pack holds an asset path. Nothing counts users: one unload unloads a pack for everybody.
    /// </summary>
    public sealed class GameResCache
    {
        public readonly Dictionary<string, GameResAssetBundle> bundleCache = new(StringComparer.Ordinal);

        /// <summary>Asset path to the name of the pack last found to hold it; outlives the packs.</summary>
        public readonly Dictionary<string, string> assetCache = new(StringComparer.Ordinal);

        public ResourcePack? GetAssetBundle(string bundleName) =>
            bundleCache.TryGetValue(bundleName, out var cached) ? cached.assetBundle : null;

        /// <summary>Whether the pack is cached and, when <paramref name="hash"/> is not empty, cached with that hash.</summary>
        public bool HasLoaded(string bundleName, string hash)
        {
            if (!bundleCache.TryGetValue(bundleName, out var cached))
                return false;
            return string.IsNullOrEmpty(hash) || cached.hash == hash;
        }

        /// <summary>Sets the pack's entry, replacing an earlier one without unloading it.</summary>
        public void UpdateAssetBundle(string bundleName, string hash, ResourcePack? assetBundle) =>
            bundleCache[bundleName] = new GameResAssetBundle(hash, assetBundle);

        /// <summary>Removes the pack's entry and unloads its pack; <paramref name="unloadObjects"/> also destroys what was loaded from it.</summary>
        public void UnloadAssetBundle(string bundleName, bool unloadObjects = false)
        {
            if (!bundleCache.Remove(bundleName, out var cached) || cached.assetBundle is null)
                return;
            cached.assetBundle.Unload(unloadObjects);
            QVDebug.Log("Unload AssetBundle[" + bundleName + "][" + cached.hash + "]");
        }

        public void UnloadAll(bool unloadObjects = false)
        {
            foreach (var cached in bundleCache.Values)
                cached.assetBundle?.Unload(unloadObjects);
            bundleCache.Clear();
        }

        /// <summary>
        /// The cached pack that holds the asset path. The answer is memoised per path; a memo whose pack is no
        /// longer cached, or no longer holds the path, is dropped and the cached packs are searched again.
        /// </summary>
        public ResourcePack? GetAssetBundleByAssetPath(string assetFullPath)
        {
            if (assetCache.TryGetValue(assetFullPath, out var memoName))
            {
                var memoPack = GetAssetBundle(memoName);
                if (memoPack is not null && memoPack.IsLoaded && memoPack.Contains(assetFullPath))
                    return memoPack;
                assetCache.Remove(assetFullPath);
            }
            foreach (var (bundleName, cached) in bundleCache)
            {
                var pack = cached.assetBundle;
                if (pack is not null && pack.IsLoaded && pack.Contains(assetFullPath))
                {
                    assetCache[assetFullPath] = bundleName;
                    return pack;
                }
            }
            return null;
        }
    }

    /// <summary>One cached pack: the hash it was loaded with and the engine's handle (which may be null).</summary>
    public sealed class GameResAssetBundle
    {
        public GameResAssetBundle(string hash, ResourcePack? assetBundle)
        {
            this.hash = hash;
            this.assetBundle = assetBundle;
        }

        public string hash { get; }

        public ResourcePack? assetBundle { get; }
    }
}
