/// <summary>The table of on-demand packs by pack name.</summary>
public sealed class GameAsyncRes
{
    private readonly Dictionary<string, GameAsyncResInfo> _allAsyncResDict = new(StringComparer.Ordinal);

    /// <summary>Replaces the table; a later record of the same name wins.</summary>
    public void Init(IEnumerable<GameAsyncResInfo> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _allAsyncResDict.Clear();
        foreach (var info in list)
            _allAsyncResDict[info.bundleName] = info;
    }

    /// <summary>The record of the pack the location cache gives for the asset path (taken as given), or null.</summary>
    public GameAsyncResInfo? Get(string assetName)
    {
        var location = AssetLocationCache.Instance.GetLocationInfoByAssetPath(assetName);
        return location is not null && _allAsyncResDict.TryGetValue(location.abName, out var info) ? info : null;
    }

    public List<GameAsyncResInfo> GetAll() => new(_allAsyncResDict.Values);

    /// <summary>Whether the pack cache holds the pack with any hash.</summary>
    public bool IsAssetBundleLoaded(GameAsyncResInfo info) => GameResLoader.INSTANCE.IsAssetBundleLoaded(info.manifestName, info.bundleName, "");

    public bool IsAsyncEnable() => _allAsyncResDict.Count > 0;

    public void OnAsyncResDownloadSuccess(string bundleName) => _allAsyncResDict.Remove(bundleName);
}
