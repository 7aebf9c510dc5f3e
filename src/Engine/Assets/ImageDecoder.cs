using SkiaSharp;

namespace GameEngine;

/// <summary>
/// Decodes PNG and JPEG through Skia's codec, refusing images past <see cref="ImageDecodeLimits"/> from their header,
/// PNGs whose image data is too short for their rows from their chunk headers, and images whose data ends early.
/// </summary>
internal static class ImageDecoder
{
    /// <summary>The decoded bitmap, or null with the reason it was refused.</summary>
    public static SKBitmap? TryDecode(ReadOnlySpan<byte> encoded, out string failure)
    {
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            failure = "it is not a PNG or JPEG image the engine can decode";
            return null;
        }
        var info = codec.Info;
        var refused = ImageDecodeLimits.Refuse(info.Width, info.Height) ?? PngDataCheck.Refuse(encoded);
        if (refused != null)
        {
            failure = refused;
            return null;
        }
        // The same target Skia's own bitmap decode picks, so good images decode exactly as they always have.
        if (info.AlphaType == SKAlphaType.Unpremul)
            info.AlphaType = SKAlphaType.Premul;
        info.ColorSpace = null;
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result != SKCodecResult.Success)
        {
            bitmap.Dispose();
            failure = result == SKCodecResult.IncompleteInput ? "its image data ends before the last row" : $"its image data does not decode ({result})";
            return null;
        }
        failure = "";
        return bitmap;
    }
}
