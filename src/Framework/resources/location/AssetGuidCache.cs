using System.Globalization;

/// <summary>Asset identifier to asset path, a data asset at "Assets/guidCache.asset" inside a boot pack.</summary>
public sealed class AssetGuidCache : DataAsset, ISerializationCallbacks
{
    public const string AssetGuidCachePath = "Assets/guidCache.asset";

    private static AssetGuidCache? _singleton;

    [Serialized]
    private List<Pair> _caches = new();

    private readonly Dictionary<string, string> _cacheMap = new(StringComparer.Ordinal);

    static AssetGuidCache() => Engine.AddResetHandler(() => _singleton = null);

    /// <summary>The current cache; throws "AssetGuidCache should be loaded first" when no loaded pack holds one.</summary>
    public static AssetGuidCache Singleton
    {
        get
        {
            if (_singleton.IsAlive())
                return _singleton!;
            var loaded = LocationData.Load<AssetGuidCache>(AssetGuidCachePath, "AssetGuidCache should be loaded first");
            _singleton = loaded;
            QVDebug.Log(string.Format(CultureInfo.InvariantCulture, "Load AssetGuidCache[{0}] [{1}]", loaded._cacheMap.Count, ""));
            return loaded;
        }
    }

    /// <summary>The path of an identifier; logs an error and gives null for one the cache lacks.</summary>
    public static string? GuidToPath(string guid)
    {
        if (Singleton._cacheMap.TryGetValue(guid, out var path))
            return path;
        QVDebug.LogError("Cannot find asset path with guid[" + guid + "]");
        return null;
    }

    public bool Contains(string guid) => _cacheMap.ContainsKey(guid);

    /// <summary>Adds a pair in memory; an identifier already present is an error.</summary>
    public void Add(string guid, string path) => _cacheMap.Add(guid, path);

    public void Remove(string guid) => _cacheMap.Remove(guid);

    public void OnBeforeSerialize()
    {
        _caches.Clear();
        foreach (var (guid, path) in _cacheMap)
            _caches.Add(new Pair { guid = guid, path = path });
    }

    public void OnAfterDeserialize()
    {
        _cacheMap.Clear();
        foreach (var pair in _caches)
            _cacheMap.Add(pair.guid, pair.path);
    }

    protected override void OnLoaded() => _singleton = this;

    /// <summary>One identifier and its path.</summary>
    [Serializable]
    public sealed class Pair
    {
        public string guid = "";

        public string path = "";
    }
}
