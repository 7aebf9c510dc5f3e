public static partial class ObjectCache
{
    /// <summary>The step between indices of an encoded identifier: encoded = real id + index × 1,000,000.</summary>
    public const int MaxCacheId = 1_000_000;

    /// <summary>Packs a real id and an index into one integer, in wrapping 32-bit arithmetic.</summary>
    public static int EncodeCacheId(int realCacheId, int index) => unchecked(realCacheId + index * MaxCacheId);

    /// <summary>
    /// Splits an encoded identifier: the index is the exact floor of <paramref name="cacheId"/> / <see cref="MaxCacheId"/>
    /// (towards minus infinity), the real id what remains, so every real id in 0 to 999,999 decodes back. Real ids outside
    /// that range do not: -5 with index 2 encodes to 1,999,995, which decodes to 999,995 with index 1.
    /// </summary>
    public static int DecodeCacheId(int cacheId, out int index) => FloorDecode(cacheId, MaxCacheId, out index);

    /// <summary>The remainder of the floor division of <paramref name="cacheId"/> by a positive <paramref name="step"/>, the quotient in <paramref name="index"/>.</summary>
    internal static int FloorDecode(int cacheId, int step, out int index)
    {
        var quotient = Math.DivRem(cacheId, step, out var remainder);
        if (remainder < 0)
        {
            quotient--;
            remainder += step;
        }
        index = quotient;
        return remainder;
    }
}
