namespace GameEngine;

/// <summary>
/// Bounds on what reading a pack may unpack, whatever sizes its zip records: an entry holds at most its compressed
/// size times <see cref="MaxCompressionRatio"/>, the manifest at most <see cref="MaxManifestBytes"/> and one pack's
/// content at most <see cref="MaxContentBytes"/>. Past any of them, the pack is corrupt. A reset restores the defaults.
/// </summary>
public static class PackReadLimits
{
    /// <summary>Deflate cannot shrink data by more than about 1032 to 1, so no honest entry reaches this.</summary>
    public const int DefaultMaxCompressionRatio = 1100;

    public const long DefaultMaxContentBytes = 1L << 30;

    /// <summary>
    /// The most a pack's manifest may unpack to (4 MiB): a manifest lists names and types only, about 150 bytes per
    /// asset, so this holds some 25,000 assets while a manifest bomb is refused before it takes memory.
    /// </summary>
    public const int MaxManifestBytes = 4 * 1024 * 1024;

    private static long _maxContentBytes = DefaultMaxContentBytes;
    private static int _maxCompressionRatio = DefaultMaxCompressionRatio;

    static PackReadLimits() => Engine.AddResetHandler(() =>
    {
        MaxContentBytes = DefaultMaxContentBytes;
        MaxCompressionRatio = DefaultMaxCompressionRatio;
    });

    /// <summary>The most content one pack may unpack to, in bytes (1 GiB by default).</summary>
    public static long MaxContentBytes
    {
        get => Volatile.Read(ref _maxContentBytes);
        set => Volatile.Write(ref _maxContentBytes, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The limit must be positive."));
    }

    /// <summary>The most an entry may grow by when inflated.</summary>
    public static int MaxCompressionRatio
    {
        get => Volatile.Read(ref _maxCompressionRatio);
        set => Volatile.Write(ref _maxCompressionRatio, value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The ratio must be at least 1."));
    }

    /// <summary>The most an entry of this compressed size may unpack to.</summary>
    internal static long EntryCap(long compressedLength)
    {
        var byRatio = compressedLength > long.MaxValue / MaxCompressionRatio ? long.MaxValue : Math.Max(compressedLength, 1) * MaxCompressionRatio;
        return Math.Min(byRatio, MaxContentBytes);
    }
}
