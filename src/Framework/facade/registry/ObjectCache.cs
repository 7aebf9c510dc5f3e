using System.Globalization;

/// <summary>
/// The process-wide registry through which the updatable code reaches designer-laid components: a map from a key
/// (an integer or a text, <see cref="ObjectCacheKey"/>) to a component. It only holds references and never destroys
/// anything; a registered component that was destroyed counts as missing everywhere. Invalid keys (no key, the
/// integer 0, the empty text) are never stored and never found. Nothing here logs but <see cref="Print"/>.
/// Main thread only. Lookups are in <c>ObjectCache.Lookups.cs</c>, encoded identifiers in <c>ObjectCache.Ids.cs</c>.
/// </summary>
public static partial class ObjectCache
{
    private static readonly ObjectCacheEntries Entries = new();
    private static ObjectNameCache? _objectNameCache;

    static ObjectCache() => Engine.AddResetHandler(static () =>
    {
        Entries.Clear();
        _objectNameCache = null;
    });

    /// <summary>Every entry, key to component, as stored (destroyed components included until replaced or removed).</summary>
    public static ObjectCacheEntries AllCachedObjects => Entries;

    /// <summary>The integer 0 as a key: invalid.</summary>
    public static ObjectCacheKey Zero => 0;

    /// <summary>The empty text as a key: invalid.</summary>
    public static ObjectCacheKey Empty => string.Empty;

    /// <summary>Loads the registry name table at the path from the loaded packs and keeps it; a failed load leaves none.</summary>
    public static void Initialize(string cachePath) => _objectNameCache = GameResLoader.INSTANCE.LoadRes<ObjectNameCache>(cachePath);

    public static bool IsCacheIdValid(ObjectCacheKey cacheId) =>
        cacheId.IsInteger ? cacheId.Integer != 0 : cacheId.Text is { Length: > 0 };

    /// <summary>
    /// Stores the component under the key. An entry of a live component stays unless <paramref name="force"/> is set;
    /// an entry whose component was destroyed is replaced. An invalid key or a missing component stores nothing.
    /// </summary>
    public static void Regist(ObjectCacheKey cacheId, Component? component, bool force)
    {
        if (!IsCacheIdValid(cacheId) || !component.IsAlive())
            return;
        // A forced or a stale entry is replaced in place, so the key keeps its place in the enumeration.
        if (!force && Entries.TryGetValue(cacheId, out var stored) && stored.IsAlive())
            return;
        Entries.Set(cacheId, component);
    }

    /// <summary>
    /// Removes the key's entry when <paramref name="force"/> is set, no component is given, the stored component was
    /// destroyed, or the stored component is the given one; a newer owner of the key is not removed for an older one.
    /// </summary>
    public static void UnRegist(ObjectCacheKey cacheId, Component? component, bool force)
    {
        if (!IsCacheIdValid(cacheId) || !Entries.TryGetValue(cacheId, out var stored))
            return;
        if (force || component is null || !stored.IsAlive() || ReferenceEquals(stored, component))
            Entries.Remove(cacheId);
    }

    /// <summary>The name's 1-based number in the loaded name table; 0 without a table, for an empty or an unlisted name.</summary>
    public static int GetId(string? cacheName) =>
        _objectNameCache.IsAlive() && !string.IsNullOrEmpty(cacheName) ? _objectNameCache.GetId(cacheName) : 0;

    /// <summary>Writes one warning per entry and then the count, for looking into the registry while the game runs.</summary>
    public static void Print()
    {
        foreach (var (key, component) in Entries)
            QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "CacheObject ID[{0}] Object[{1}-{2}]", key, component.Name, component.InstanceId));
        QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "ObjectCache Count[{0}]", Entries.Count));
    }
}
