// Encoded identifiers for the updatable code's own use, on the front's own step.
public static partial class ObjectCacheInt
{
    /// <summary>The step between indices of an encoded identifier: encoded = real id + index × <see cref="MaxCacheId"/>.</summary>
    public static readonly int MaxCacheId = 1_000_000;

    /// <summary>Packs a real id and an index into one integer, in wrapping 32-bit arithmetic.</summary>
    public static int EncodeCacheId(int realCacheId, int index) => unchecked(realCacheId + index * MaxCacheId);

    /// <summary>
    /// Splits an encoded identifier: the index is the exact floor of <paramref name="cacheId"/> / <see cref="MaxCacheId"/>
    /// (towards minus infinity), the real id what remains, as the registry's own <see cref="ObjectCache.DecodeCacheId"/> does.
    /// </summary>
    public static int DecodeCacheId(int cacheId, out int index) => ObjectCache.FloorDecode(cacheId, MaxCacheId, out index);
}
