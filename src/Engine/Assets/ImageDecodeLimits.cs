namespace GameEngine;

/// <summary>
/// The largest image the engine decodes, checked against the header before any pixel is allocated (8192 × 8192 and
/// 32 Mi pixels by default), and the largest encoded image a texture request accepts (32 MiB). A reset restores the defaults.
/// </summary>
public static class ImageDecodeLimits
{
    public const int DefaultMaxSide = 8192;
    public const long DefaultMaxPixels = 32L * 1024 * 1024;
    public const long DefaultMaxEncodedBytes = 32L * 1024 * 1024;

    private static int _maxWidth = DefaultMaxSide;
    private static int _maxHeight = DefaultMaxSide;
    private static long _maxPixels = DefaultMaxPixels;
    private static long _maxEncodedBytes = DefaultMaxEncodedBytes;

    static ImageDecodeLimits() => Engine.AddResetHandler(() =>
    {
        MaxWidth = DefaultMaxSide;
        MaxHeight = DefaultMaxSide;
        MaxPixels = DefaultMaxPixels;
        MaxEncodedBytes = DefaultMaxEncodedBytes;
    });

    public static int MaxWidth
    {
        get => Volatile.Read(ref _maxWidth);
        set => Volatile.Write(ref _maxWidth, Positive(value));
    }

    public static int MaxHeight
    {
        get => Volatile.Read(ref _maxHeight);
        set => Volatile.Write(ref _maxHeight, Positive(value));
    }

    /// <summary>The most pixels (width × height) one image may have.</summary>
    public static long MaxPixels
    {
        get => Volatile.Read(ref _maxPixels);
        set => Volatile.Write(ref _maxPixels, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The limit must be positive."));
    }

    /// <summary>The body limit a texture request starts with (its <c>maxDownloadBytes</c>), so an untrusted address cannot feed the decoder without bound.</summary>
    public static long MaxEncodedBytes
    {
        get => Volatile.Read(ref _maxEncodedBytes);
        set => Volatile.Write(ref _maxEncodedBytes, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The limit must be positive."));
    }

    /// <summary>Null when an image of this size may be decoded, else why not.</summary>
    internal static string? Refuse(int width, int height)
    {
        if (width > MaxWidth || height > MaxHeight)
            return $"it declares {width}×{height} pixels, past the limit of {MaxWidth}×{MaxHeight}";
        if ((long)width * height > MaxPixels)
            return $"it declares {width}×{height} pixels, more than the limit of {MaxPixels}";
        return null;
    }

    private static int Positive(int value) => value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The limit must be positive.");
}
