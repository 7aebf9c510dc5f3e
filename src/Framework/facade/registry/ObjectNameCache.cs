/// <summary>
/// The registry names, authored as a list: a name's number is its 1-based position (a name listed twice keeps its
/// last). The name-to-number map is rebuilt after every load.
/// </summary>
public sealed class ObjectNameCache : DataAsset, ISerializationCallbacks
{
    [Serialized] private List<string> _objectNameList = new();
    private readonly Dictionary<string, int> _objectNameMap = new(StringComparer.Ordinal);

    /// <summary>The name's number, or 0 when it is not listed.</summary>
    public int GetId(string? cacheName) => cacheName is not null && _objectNameMap.TryGetValue(cacheName, out var id) ? id : 0;

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        _objectNameMap.Clear();
        if (_objectNameList is null)
            return;
        for (var i = 0; i < _objectNameList.Count; i++)
        {
            if (_objectNameList[i] is { } name)
                _objectNameMap[name] = i + 1;
        }
    }
}
