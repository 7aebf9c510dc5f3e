using System.Runtime.CompilerServices;
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// A texture of 8-bit RGBA pixels, rows bottom-up as the engine's UV space expects (row 0 is the bottom).
/// Decodes PNG and JPEG through Skia and encodes back. The renderer's image wraps the pixel buffer itself, so
/// <see cref="Apply"/> copies nothing: it publishes edits (all of them, or a dirty rectangle) by moving the version on.
/// </summary>
public class Texture2D : Texture
{
    private Color32[] _pixels;
    private SKImage? _image;
    private bool _opaque;
    private int _version;
    private int _width;
    private int _height;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}.");
        _width = width;
        _height = height;
        _pixels = NewPixels(width * height);
    }

    public override int Width => _width;

    public override int Height => _height;

    public TextureFormat Format => TextureFormat.RGBA32;

    /// <summary>Bumped by every <see cref="Apply"/> or load; renderers compare it to refresh their copy.</summary>
    public override int Version => _version;

    /// <summary>Decodes PNG or JPEG bytes into a new texture; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> encoded, string name = "")
    {
        var texture = new Texture2D(1, 1) { Name = name };
        if (texture.Load(encoded, out var failure))
            return texture;
        // Nobody else holds it: it is released here rather than left to the collector.
        Objects.DestroyImmediate(texture);
        throw new InvalidDataException($"'{name}' cannot be decoded: {failure}.");
    }

    /// <summary>
    /// Replaces size and pixels with the decoded image; false (texture unchanged) when the bytes are not a whole
    /// image or it is larger than <see cref="ImageDecodeLimits"/> allow.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> encoded) => Load(encoded, out _);

    private bool Load(ReadOnlySpan<byte> encoded, out string failure)
    {
        using var bitmap = ImageDecoder.TryDecode(encoded, out failure);
        if (bitmap is null)
            return false;
        using var rgba = bitmap.ColorType == SKColorType.Rgba8888 && bitmap.AlphaType == SKAlphaType.Unpremul
            ? bitmap.Copy()
            : Convert(bitmap);
        _width = rgba.Width;
        _height = rgba.Height;
        ReplacePixels(NewPixels(Width * Height));
        var src = rgba.GetPixelSpan();
        var stride = rgba.RowBytes;
        for (var y = 0; y < Height; y++)
        {
            var row = src.Slice((Height - 1 - y) * stride, Width * 4);
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(row).CopyTo(_pixels.AsSpan(y * Width, Width));
        }
        Apply();
        return true;
    }

    private static SKBitmap Convert(SKBitmap source)
    {
        var target = new SKBitmap(new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(target);
        canvas.Clear(SKColors.Transparent);
        canvas.DrawBitmap(source, 0, 0);
        return target;
    }

    /// <summary>Changes the size; every pixel becomes transparent black. Needs <see cref="Apply"/> like any edit.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}.");
        _width = width;
        _height = height;
        ReplacePixels(NewPixels(width * height));
    }

    // Pinned, so the image can wrap the buffer and Skia can read it while it lives.
    private static Color32[] NewPixels(int count) => GC.AllocateArray<Color32>(count, pinned: true);

    private void ReplacePixels(Color32[] pixels)
    {
        _image?.Dispose();
        _image = null;
        _pixels = pixels;
    }

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)].ToColor();

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color.ToColor32();

    /// <summary>The pixels, bottom row first; edits need <see cref="Apply"/>.</summary>
    public Span<Color32> GetPixels32() => _pixels;

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    /// <summary>Makes pixel edits visible to the renderer.</summary>
    public void Apply() => Publish(PixelScan.IsOpaque(_pixels));

    /// <summary>Makes edits inside one rectangle (x, y from the bottom left, in pixels) visible; cheaper than a whole <see cref="Apply()"/>.</summary>
    public void Apply(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Rectangle ({x}, {y}, {width}x{height}) is outside {Width}x{Height}.");
        var opaque = _opaque;
        for (var row = y; row < y + height && opaque; row++)
            opaque = PixelScan.IsOpaque(_pixels.AsSpan(row * Width + x, width));
        Publish(opaque);
    }

    // An opaque image lets Skia copy instead of blend; the image is remade only when that changes.
    private void Publish(bool opaque)
    {
        if (opaque != _opaque)
        {
            _image?.Dispose();
            _image = null;
            _opaque = opaque;
        }
        _version++;
    }

    public byte[] EncodeToPNG() => Encode(SKEncodedImageFormat.Png, 100);

    public byte[] EncodeToJPG(int quality = 75) => Encode(SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    /// <summary>The pixel buffer itself as a Skia image, rows bottom-up; made once per buffer and opacity.</summary>
    internal override unsafe SKImage GetImage()
    {
        if (_image is not null)
            return _image;
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, _opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul);
        var pixels = _pixels;
        using var pixmap = new SKPixmap(info, (IntPtr)Unsafe.AsPointer(ref pixels[0]), Width * 4);
        // The release context keeps the buffer reachable for as long as Skia holds the image.
        _image = SKImage.FromPixels(pixmap, static (_, _) => { }, pixels)
            ?? throw new InvalidOperationException($"Skia could not wrap a {Width}x{Height} texture.");
        return _image;
    }

    internal override bool RowsBottomUp => true;

    private SKBitmap ToBitmap()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var dst = bitmap.GetPixelSpan();
        var stride = bitmap.RowBytes;
        for (var y = 0; y < Height; y++)
        {
            var row = System.Runtime.InteropServices.MemoryMarshal.AsBytes(_pixels.AsSpan(y * Width, Width));
            row.CopyTo(dst.Slice((Height - 1 - y) * stride, Width * 4));
        }
        return bitmap;
    }

    private byte[] Encode(SKEncodedImageFormat format, int quality)
    {
        using var bitmap = ToBitmap();
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, quality) ?? throw new InvalidOperationException($"Skia could not encode {format}.");
        return data.ToArray();
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return y * Width + x;
    }

    protected override void OnAssetDestroyed()
    {
        _image?.Dispose();
        _image = null;
    }
}
