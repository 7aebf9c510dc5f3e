/// <summary>
/// Asset path and asset identifier to pack name, a data asset inside a boot pack. Whichever copy was loaded
/// last is the current one; <see cref="Release"/> makes the next <see cref="Instance"/> search the packs again.
/// </summary>
public sealed class AssetLocationCache : DataAsset, ISerializationCallbacks
{
    public static readonly string AssetLocationCachePath = "Assets/assetLocationCache.asset";

    private static AssetLocationCache? _instance;

    [Serialized]
    private List<AssetLocation> _caches = new();

    private readonly Dictionary<string, AssetLocation> _assetPathMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetLocation> _guidMap = new(StringComparer.Ordinal);

    static AssetLocationCache() => Engine.AddResetHandler(() => _instance = null);

    /// <summary>The current cache; throws "AssetLocationCache should be loaded first" when no loaded pack holds one.</summary>
    public static AssetLocationCache Instance => LocationData.Current(ref _instance, AssetLocationCachePath, "AssetLocationCache should be loaded first");

    public static void Release() => _instance = null;

    public bool ContainsAsset(string assetPath) => _assetPathMap.ContainsKey(assetPath);

    public AssetLocation? GetLocationInfoByAssetPath(string assetPath) => _assetPathMap.GetValueOrDefault(assetPath);

    public AssetLocation? GetLocationInfoByAssetGuid(string guid) => _guidMap.GetValueOrDefault(guid);

    public string GetAssetBundleName(string assetPath) => _assetPathMap.TryGetValue(assetPath, out var location) ? location.abName : "";

    /// <summary>Whether the asset's pack is fetched on demand, by the pack's record in <see cref="AssetBundleLocationCache"/>.</summary>
    public bool IsAsyncAsset(string assetPath) =>
        _assetPathMap.TryGetValue(assetPath, out var location) &&
        AssetBundleLocationCache.Instance.IsAsyncAssetBundle(location.abName);

    /// <summary>Adds a location in memory; for a known path only its pack name changes.</summary>
    public void AddAssetLocation(string assetPath, string guid, string abName)
    {
        if (string.IsNullOrEmpty(assetPath))
            return;
        if (_assetPathMap.TryGetValue(assetPath, out var known))
        {
            known.abName = abName;
            return;
        }
        var location = new AssetLocation { assetPath = assetPath, guid = guid, abName = abName };
        _caches.Add(location);
        _assetPathMap[assetPath] = location;
        if (!string.IsNullOrEmpty(guid))
            _guidMap[guid] = location;
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        _assetPathMap.Clear();
        _guidMap.Clear();
        foreach (var location in _caches)
        {
            _guidMap[location.guid] = location;
            _assetPathMap[location.assetPath] = location;
        }
    }

    protected override void OnLoaded() => _instance = this;

    /// <summary>Where one asset lives.</summary>
    [Serializable]
    public sealed class AssetLocation
    {
        public string assetPath = "";

        /// <summary>The asset identifier.</summary>
        public string guid = "";

        /// <summary>The pack name.</summary>
        public string abName = "";
    }
}
