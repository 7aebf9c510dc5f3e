/// <summary>Pack name to its group, address, hash, on-demand flag and authored dependencies; a data asset inside a boot pack.</summary>
public sealed class AssetBundleLocationCache : DataAsset, ISerializationCallbacks
{
    public static readonly string AssetBundleLocationCachePath = "Assets/assetBundleLocationCache.asset";

    private static AssetBundleLocationCache? _instance;

    [Serialized]
    private List<AssetBundleLocation> _caches = new();

    private readonly Dictionary<string, AssetBundleLocation> _assetBundleMap = new(StringComparer.Ordinal);

    static AssetBundleLocationCache() => Engine.AddResetHandler(() => _instance = null);

    /// <summary>The current cache; throws "AssetBundleLocationCache should be loaded first" when no loaded pack holds one.</summary>
    public static AssetBundleLocationCache Instance => LocationData.Current(ref _instance, AssetBundleLocationCachePath, "AssetBundleLocationCache should be loaded first");

    public static void Release() => _instance = null;

    public Dictionary<string, AssetBundleLocation> GetAssetBundleMap() => _assetBundleMap;

    public AssetBundleLocation? GetAssetBundleLocation(string abName) => _assetBundleMap.GetValueOrDefault(abName);

    public bool IsAsyncAssetBundle(string abName) => _assetBundleMap.TryGetValue(abName, out var location) && location.isAsync;

    /// <summary>Adds a pack in memory (without address); a group's own manifest pack is not added.</summary>
    public void AddAssetBundleLocation(string manifest, string abName, string hash, bool isAsync)
    {
        if (manifest == abName)
            return;
        var location = new AssetBundleLocation { manifest = manifest, abName = abName, hash = hash, isAsync = isAsync };
        _caches.Add(location);
        _assetBundleMap[abName] = location;
    }

    public void UpdateAssetBundleUrl(string abName, string hash, string url)
    {
        if (!_assetBundleMap.TryGetValue(abName, out var location))
            return;
        location.url = url;
        location.hash = hash;
        QVDebug.Log("Update " + abName + " url=" + url + " hash=" + hash);
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        _assetBundleMap.Clear();
        foreach (var location in _caches)
            _assetBundleMap[location.abName] = location;
    }

    /// <summary>What is known of one pack.</summary>
    [Serializable]
    public sealed class AssetBundleLocation
    {
        public string abName = "";

        public string manifest = "";

        /// <summary>Where the pack is downloaded from; empty when added at run time.</summary>
        public string url = "";

        public string hash = "";

        /// <summary>The pack is fetched when one of its assets is first needed.</summary>
        public bool isAsync;

        /// <summary>The packs it depends on, as authored; data for the updatable code.</summary>
        public string[] depends = [];
    }
}
