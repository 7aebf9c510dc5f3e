using SkiaSharp;

namespace GameEngine;

/// <summary>Decodes one PNG or JPEG frame straight into a streaming texture's buffer, with no copy of the bytes or the pixels.</summary>
internal static class VideoFrameDecoder
{
    /// <summary>Whether the frame's image is opaque (null: it is not an image Skia reads).</summary>
    public static unsafe bool? IsOpaque(ReadOnlyMemory<byte> encoded)
    {
        using var pin = encoded.Pin();
        using var data = SKData.Create((IntPtr)pin.Pointer, encoded.Length);
        using var codec = SKCodec.Create(data);
        return codec is null ? null : codec.Info.AlphaType == SKAlphaType.Opaque;
    }

    /// <summary>Null when the frame now fills the texture, else why it could not.</summary>
    public static unsafe string? Decode(ReadOnlyMemory<byte> encoded, StreamingTexture target, bool opaque)
    {
        using var pin = encoded.Pin();
        using var data = SKData.Create((IntPtr)pin.Pointer, encoded.Length);
        using var codec = SKCodec.Create(data);
        if (codec is null)
            return "a frame is not a PNG or JPEG image";
        var size = codec.Info;
        if (size.Width != target.Width || size.Height != target.Height)
            return $"a frame of {size.Width}×{size.Height} does not match the clip's {target.Width}×{target.Height}";
        var info = new SKImageInfo(target.Width, target.Height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul);
        SKCodecResult result;
        fixed (Color32* pixels = target.Pixels)
            result = codec.GetPixels(info, (IntPtr)pixels);
        if (result != SKCodecResult.Success)
            return $"a frame does not decode ({result})";
        target.MarkChanged();
        return null;
    }
}
