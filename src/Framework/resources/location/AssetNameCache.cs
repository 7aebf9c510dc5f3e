/// <summary>Short names to asset identifiers for one asset type (the audio manager finds its clips through one).</summary>
public sealed class AssetNameCache : DataAsset, ISerializationCallbacks
{
    [Serialized]
    private List<AssetNameConfig> _configs = new();

    [Serialized]
    private string _typeName = "";

    private Dictionary<string, string>? _caches;

    public AssetNameCache(string typeName)
    {
        _typeName = typeName;
    }

    private AssetNameCache()
    {
    }

    /// <summary>The name of the asset type it serves.</summary>
    public string typeName => _typeName;

    public string? GetGuid(string name) => _caches is not null && _caches.TryGetValue(name, out var guid) ? guid : null;

    /// <summary>Null for an unknown short name; the empty text for a known one whose asset has no location.</summary>
    public string? GetAssetPath(string name)
    {
        var guid = GetGuid(name);
        if (guid is null)
            return null;
        return AssetLocationCache.Instance.GetLocationInfoByAssetGuid(guid)?.assetPath ?? "";
    }

    /// <summary>The first short name whose identifier is <paramref name="guid"/>, or null.</summary>
    public string? GetName(string guid)
    {
        if (_caches is null)
            return null;
        foreach (var (name, value) in _caches)
        {
            if (value == guid)
                return name;
        }
        return null;
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        _caches ??= new Dictionary<string, string>(StringComparer.Ordinal);
        _caches.Clear();
        foreach (var config in _configs)
            _caches[config.name] = config.guid;
    }
}
