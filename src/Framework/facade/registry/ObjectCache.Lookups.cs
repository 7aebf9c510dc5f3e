using System.Runtime.CompilerServices;

public static partial class ObjectCache
{
    /// <summary>
    /// The component stored under the key, or none. With <paramref name="needDecode"/> the key is an encoded identifier:
    /// its real id is looked up and, for an index other than 0 on a <see cref="CacheObject"/>, that object's component
    /// at the index is the result. Decoding a text key is an <see cref="InvalidCastException"/>.
    /// </summary>
    public static Component? GetComponent(ObjectCacheKey cacheId, bool needDecode)
    {
        if (!needDecode || cacheId.IsNone)
            return Find(cacheId);
        var realId = DecodeCacheId((int)cacheId, out var index);
        var stored = Find(realId);
        return index != 0 && stored is CacheObject cacheObject ? Alive(cacheObject.GetComponent(index)) : stored;
    }

    public static T? GetComponent<T>(ObjectCacheKey cacheId, bool needDecode) where T : class => GetComponent(cacheId, needDecode) as T;

    /// <summary>As <see cref="GetComponent(ObjectCacheKey, bool)"/>, then the component when <paramref name="type"/> is assignable from its type.</summary>
    public static Component? GetComponent(ObjectCacheKey cacheId, Type type, bool needDecode) => OfType(GetComponent(cacheId, needDecode), type);

    /// <summary>
    /// Index 0: the component stored under the key. Any other index: the component at that index of the
    /// <see cref="CacheObject"/> stored under the key (none when another kind of component is stored); an index out of
    /// the object's range gives its own component.
    /// </summary>
    public static Component? GetComponent(ObjectCacheKey cacheId, int index)
    {
        var stored = Find(cacheId);
        if (index == 0)
            return stored;
        return stored is CacheObject cacheObject ? Alive(cacheObject.GetComponent(index)) : null;
    }

    /// <summary>The lookup of every id-addressed command: <see cref="GetComponent(ObjectCacheKey, int)"/>, then the type test.</summary>
    public static T? GetComponent<T>(ObjectCacheKey cacheId, int index) where T : class => GetComponent(cacheId, index) as T;

    public static Component? GetComponent(ObjectCacheKey cacheId, int index, Type type) => OfType(GetComponent(cacheId, index), type);

    public static SceneObject? GetGameObject(ObjectCacheKey cacheId, bool needDecode) => GetComponent(cacheId, needDecode)?.SceneObject;

    public static SceneObject? GetGameObject(ObjectCacheKey cacheId, int index) => GetComponent(cacheId, index)?.SceneObject;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Component? Find(ObjectCacheKey cacheId) =>
        Entries.TryGetValue(cacheId, out var component) && !component.IsDestroyed ? component : null;

    private static Component? Alive(Component? component) => component.IsAlive() ? component : null;

    private static Component? OfType(Component? component, Type? type) =>
        component is not null && type is not null && type.IsInstanceOfType(component) ? component : null;
}
