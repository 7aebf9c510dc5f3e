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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Component? GetComponent(ObjectCacheKey cacheId, int index)
    {
        ref var slot = ref Entries.Find(cacheId);
        if (Unsafe.IsNullRef(ref slot))
            return null;
        if (index == 0)
            return slot.Component.IsDestroyed ? null : slot.Component;
        return Listed(ref slot, index);
    }

    /// <summary>The lookup of every id-addressed command: <see cref="GetComponent(ObjectCacheKey, int)"/>, then the type test.</summary>
    public static T? GetComponent<T>(ObjectCacheKey cacheId, int index) where T : class => GetComponent(cacheId, index) as T;

    public static Component? GetComponent(ObjectCacheKey cacheId, int index, Type type) => OfType(GetComponent(cacheId, index), type);

    public static SceneObject? GetGameObject(ObjectCacheKey cacheId, bool needDecode) => GetComponent(cacheId, needDecode)?.SceneObject;

    public static SceneObject? GetGameObject(ObjectCacheKey cacheId, int index) => GetComponent(cacheId, index)?.SceneObject;

    /// <summary>
    /// The transform of the scene object of the target at (key, index), or none when the target or its object is
    /// missing. At index 0 the slot keeps the transform, so a command reaches it without walking from the component.
    /// </summary>
    internal static Transform? GetTransform(ObjectCacheKey cacheId, int index)
    {
        ref var slot = ref Entries.Find(cacheId);
        if (Unsafe.IsNullRef(ref slot))
            return null;
        if (index != 0)
            return Listed(ref slot, index) is { } listed ? TransformOf(listed) : null;
        if (slot.Component.IsDestroyed)
            return null;
        // A transform is destroyed with its object and when its object swaps it for another kind: only then ask again.
        var transform = slot.Transform;
        if (transform is null || transform.IsDestroyed)
            slot.Transform = transform = TransformOf(slot.Component);
        return transform;
    }

    // The listed target of a slot that holds a CacheObject: its flat targets, taken again when the object swapped them.
    private static Component? Listed(ref ObjectCacheSlot slot, int index)
    {
        if (slot.Targets is not { } targets)
            return null;
        var cacheObject = (CacheObject)slot.Component;
        if (cacheObject.IsDestroyed)
            return null;
        if (!ReferenceEquals(targets, cacheObject.Targets))
            slot.Targets = targets = cacheObject.Targets;
        var component = (uint)index < (uint)targets.Length ? targets[index] : targets[0];
        return component is null || component.IsDestroyed ? null : component;
    }

    private static Transform? TransformOf(Component component) => component.SceneObject is { IsDestroyed: false } obj ? obj.Transform : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Component? Find(ObjectCacheKey cacheId) =>
        Entries.TryGetValue(cacheId, out var component) && !component.IsDestroyed ? component : null;

    private static Component? Alive(Component? component) => component.IsAlive() ? component : null;

    private static Component? OfType(Component? component, Type? type) =>
        component is not null && type is not null && type.IsInstanceOfType(component) ? component : null;
}
