using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// A texture whose pixels come from elsewhere and change every frame (video frames, camera feeds): one RGBA buffer,
/// top row first, that the renderer's image wraps. Writing a frame copies its rows in and moves the version on;
/// no image is rebuilt. Main thread only: producers on other threads hand their frames over through the main-thread queue.
/// </summary>
public sealed class StreamingTexture : Texture
{
    private readonly Color32[] _pixels;
    private readonly bool _opaque;
    private SKImage? _image;
    private int _version;

    /// <summary>A black texture of that size; <paramref name="opaque"/> promises every frame has alpha 255, which draws faster.</summary>
    public StreamingTexture(int width, int height, bool opaque = true)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}.");
        Width = width;
        Height = height;
        _opaque = opaque;
        _pixels = GC.AllocateArray<Color32>(width * height, pinned: true);
        _pixels.AsSpan().Fill(new Color32(0, 0, 0, 255));
    }

    public override int Width { get; }

    public override int Height { get; }

    public override int Version => _version;

    /// <summary>The buffer, top row first, for producers that decode straight into it; call <see cref="MarkChanged"/> after.</summary>
    public Span<Color32> Pixels => _pixels;

    /// <summary>Copies one frame of RGBA rows, top row first, <paramref name="rowBytes"/> apart, and publishes it.</summary>
    public void Write(ReadOnlySpan<byte> rgba, int rowBytes)
    {
        var row = Width * 4;
        if (rowBytes < row || rgba.Length < (long)rowBytes * (Height - 1) + row)
            throw new ArgumentException($"A {Width}x{Height} frame needs rows of {row} bytes or more; got {rgba.Length} bytes with rows {rowBytes} apart.", nameof(rgba));
        var target = MemoryMarshal.AsBytes(_pixels.AsSpan());
        if (rowBytes == row)
        {
            rgba[..(row * Height)].CopyTo(target);
        }
        else
        {
            for (var y = 0; y < Height; y++)
                rgba.Slice(y * rowBytes, row).CopyTo(target.Slice(y * row, row));
        }
        MarkChanged();
    }

    /// <summary>Publishes edits made through <see cref="Pixels"/>.</summary>
    public void MarkChanged() => _version++;

    internal override unsafe SKImage GetImage()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (_image is not null)
            return _image;
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, _opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul);
        using var pixmap = new SKPixmap(info, (IntPtr)Unsafe.AsPointer(ref _pixels[0]), Width * 4);
        // The release context keeps the buffer reachable for as long as Skia holds the image.
        _image = SKImage.FromPixels(pixmap, static (_, _) => { }, _pixels)
            ?? throw new InvalidOperationException($"Skia could not wrap a {Width}x{Height} texture.");
        return _image;
    }

    protected override void OnAssetDestroyed()
    {
        _image?.Dispose();
        _image = null;
    }
}
