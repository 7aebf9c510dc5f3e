/// <summary>
/// Scene objects kept across scene loads under a text key, one object per key: each stored object carries its key
/// as its name. The first owner of a key wins unless a later one forces its way in, which destroys the older object.
/// A stored object that was destroyed counts as absent. Operations given no key do nothing. Main thread only.
/// </summary>
public static class PersistObjects
{
    private static readonly Dictionary<string, SceneObject> Map = new(StringComparer.Ordinal);

    static PersistObjects() => Engine.AddResetHandler(static () => Map.Clear());

    /// <summary>Every key and its stored object.</summary>
    public static IReadOnlyDictionary<string, SceneObject> persistMap => Map;

    /// <summary>
    /// Stores <paramref name="obj"/> under the key and returns it, renamed to the key and kept across scene loads.
    /// Without an object: the stored one, changing nothing. When the key holds a live object and
    /// <paramref name="forceAdd"/> is false, the given object is destroyed at once and the stored one returned;
    /// with it, the stored object is destroyed at once instead. Adding the very object stored destroys nothing.
    /// </summary>
    public static SceneObject? AddPersist(string? key, SceneObject? obj, bool forceAdd)
    {
        if (key is null)
            return null;
        var stored = GetPersist(key);
        if (!obj.IsAlive())
            return stored;
        if (ReferenceEquals(stored, obj))
            return stored;
        if (stored is not null && !forceAdd)
        {
            Objects.DestroyImmediate(obj);
            return stored;
        }
        // Removed first, so the older object's own removal on destroy finds nothing of it.
        Map.Remove(key);
        Objects.DestroyImmediate(stored);
        obj.Name = key;
        Objects.KeepAcrossSceneLoads(obj);
        Map[key] = obj;
        return obj;
    }

    /// <summary>Removes the key's entry and destroys its object at once.</summary>
    public static void RemovePersist(string? key)
    {
        if (key is null || !Map.Remove(key, out var stored))
            return;
        Objects.DestroyImmediate(stored);
    }

    /// <summary>Removes the key's entry only while it stores <paramref name="dstObj"/>, destroying it at once when asked.</summary>
    public static void RemovePersist(string? key, SceneObject? dstObj, bool needDestroy)
    {
        if (key is null || dstObj is null || !Map.TryGetValue(key, out var stored) || !ReferenceEquals(stored, dstObj))
            return;
        Map.Remove(key);
        if (needDestroy)
            Objects.DestroyImmediate(dstObj);
    }

    public static bool IsPersistKeyExist(string? key) => GetPersist(key) is not null;

    /// <summary>The live object stored under the key, or none; an entry whose object was destroyed is dropped.</summary>
    public static SceneObject? GetPersist(string? key)
    {
        if (key is null || !Map.TryGetValue(key, out var stored))
            return null;
        if (stored.IsAlive())
            return stored;
        Map.Remove(key);
        return null;
    }
}
