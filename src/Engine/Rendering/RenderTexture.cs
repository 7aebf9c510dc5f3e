using SkiaSharp;

namespace GameEngine;

/// <summary>
/// A texture the renderer draws into (a camera's target, a blit's destination). Temporary ones come from
/// a pool by size: <see cref="GetTemporary"/> hands out a free one or makes one, <see cref="ReleaseTemporary"/> returns it.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> FreeTemporaries = new();
    private static readonly SKPixmap SourcePixels = new();
    private static readonly SKPixmap OwnPixels = new();

    private SKSurface? _surface;
    private SKImage? _snapshot;
    private SKImage? _live;
    private SKImage? _retiredLive;
    private int _version;
    private BlitKey _lastBlit;
    private int _versionAfterBlit = -1;

    static RenderTexture() => Engine.AddResetHandler(ResetPool);

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size must be positive, got {width}x{height}.");
        Width = width;
        Height = height;
        this.depth = depth;
        this.format = format;
    }

    public override int Width { get; }

    public override int Height { get; }

    public int depth { get; }

    /// <summary>The format asked for; the pixels use the nearest Skia colour type.</summary>
    public RenderTextureFormat format { get; }

    public override int Version => _version;

    internal bool IsTemporary { get; private set; }

    /// <summary>Whether the pixels are drawn as opaque (the packed float format).</summary>
    internal bool IsOpaque => format == RenderTextureFormat.RGB111110Float;

    /// <summary>A free pooled texture of that size, depth and format, or a new one.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        for (var i = FreeTemporaries.Count - 1; i >= 0; i--)
        {
            var t = FreeTemporaries[i];
            if (t.Width == width && t.Height == height && t.depth == depth && t.format == format && !t.IsDestroyed)
            {
                FreeTemporaries.RemoveAt(i);
                return t;
            }
        }
        return new RenderTexture(width, height, depth, format) { IsTemporary = true, Name = "TempBuffer" };
    }

    /// <summary>Returns a temporary texture to the pool; its pixels may be reused by the next caller.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.IsTemporary || texture.IsDestroyed || FreeTemporaries.Contains(texture))
            return;
        FreeTemporaries.Add(texture);
    }

    /// <summary>A copy of the pixels as a readable texture (rows bottom-up, as textures keep them).</summary>
    public Texture2D ToTexture2D()
    {
        var texture = new Texture2D(Width, Height) { Name = Name };
        using var bitmap = new SKBitmap(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        GetImage().ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        var rows = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        var pixels = texture.GetPixels32();
        for (var y = 0; y < Height; y++)
            rows.Slice((Height - 1 - y) * Width, Width).CopyTo(pixels.Slice(y * Width, Width));
        texture.Apply();
        return texture;
    }

    /// <summary>Frees the pixels; they are made again on the next draw.</summary>
    public void Release()
    {
        _snapshot?.Dispose();
        _snapshot = null;
        _live?.Dispose();
        _live = null;
        _retiredLive?.Dispose();
        _retiredLive = null;
        _surface?.Dispose();
        _surface = null;
        _version++;
    }

    /// <summary>Whether the pixels are still exactly what that blit drew: nothing was drawn into the texture since.</summary>
    internal bool Holds(in BlitKey blit) => _versionAfterBlit == _version && _lastBlit.SameAs(blit) && !blit.Source!.IsDestroyed;

    /// <summary>
    /// Whether a plain copy of <paramref name="source"/> would leave these pixels as they are (same size and
    /// layout, same bytes), so the copy can be skipped and the texture keep its version.
    /// </summary>
    internal bool HoldsCopyOf(RenderTexture source)
    {
        if (_surface is null || source._surface is null || ReferenceEquals(source, this) || source.Width != Width || source.Height != Height)
            return false;
        if (!_surface.PeekPixels(OwnPixels) || !source._surface.PeekPixels(SourcePixels))
            return false;
        var own = OwnPixels.Info;
        var theirs = SourcePixels.Info;
        var sameLayout = own.ColorType == theirs.ColorType && own.AlphaType == theirs.AlphaType && OwnPixels.RowBytes == SourcePixels.RowBytes;
        return sameLayout && OwnPixels.GetPixelSpan().SequenceEqual(SourcePixels.GetPixelSpan());
    }

    /// <summary>
    /// Runs <paramref name="pass"/> from <paramref name="source"/>'s pixels into these when both are in memory with
    /// one size and layout; false leaves both untouched for the caller to draw through Skia.
    /// </summary>
    internal unsafe bool TryRunPixelPass(RenderTexture source, PixelPass pass)
    {
        if (source.Width != Width || source.Height != Height || !TryPeekBoth(source))
            return false;
        if (SourcePixels.AlphaType != OwnPixels.AlphaType || SourcePixels.RowBytes != OwnPixels.RowBytes)
            return false;
        var length = SourcePixels.BytesSize;
        pass.Run(new ReadOnlySpan<byte>((void*)SourcePixels.GetPixels(), length), new Span<byte>((void*)OwnPixels.GetPixels(), OwnPixels.BytesSize),
            Width, Height, SourcePixels.RowBytes);
        return true;
    }

    /// <summary>
    /// Fills these pixels with <paramref name="source"/>'s scaled bilinearly, when both are 8-bit colour in memory;
    /// false leaves both untouched for the caller to draw through Skia.
    /// </summary>
    internal unsafe bool TryScaleFrom(RenderTexture source, BilinearScaler scaler)
    {
        if (!TryPeekBoth(source))
            return false;
        var from = new BilinearScaler.Pixels(new Span<byte>((void*)SourcePixels.GetPixels(), SourcePixels.BytesSize), source.Width, source.Height, SourcePixels.RowBytes);
        var to = new BilinearScaler.Pixels(new Span<byte>((void*)OwnPixels.GetPixels(), OwnPixels.BytesSize), Width, Height, OwnPixels.RowBytes);
        scaler.Draw(from, to, (0, 0, Width, Height), rowsUp: false, over: false, 0, 0, Width, Height);
        return true;
    }

    // Both sets of 8-bit pixels in memory, in SourcePixels and OwnPixels; these are about to be drawn. Skia copies
    // the bytes of a premultiplied source into an opaque destination as they are, and so do the engine's kernels.
    private bool TryPeekBoth(RenderTexture source)
    {
        if (source._surface is null || ReferenceEquals(source, this) || ColorType(format) != SKColorType.Rgba8888)
            return false;
        if (!source._surface.PeekPixels(SourcePixels) || SourcePixels.ColorType != SKColorType.Rgba8888)
            return false;
        // Clearing parts these pixels from any snapshot still held elsewhere (Skia copies on write), so none shows what is written next.
        var surface = BeginDraw();
        surface.Canvas.Clear(SKColors.Transparent);
        return surface.PeekPixels(OwnPixels);
    }

    /// <summary>Draws the pixels at the origin of <paramref name="canvas"/> without making an image of them.</summary>
    internal void DrawAtOrigin(SKCanvas canvas, SKSamplingOptions sampling, SKPaint paint)
    {
        if (_surface is not null)
            _surface.Draw(canvas, 0, 0, paint);
        else
            canvas.DrawImage(GetImage(), 0, 0, sampling, paint);
    }

    internal void Remember(in BlitKey blit)
    {
        _lastBlit = blit;
        _versionAfterBlit = _version;
    }

    /// <summary>The surface to draw into; marks the contents changed.</summary>
    internal SKSurface BeginDraw()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        _surface ??= SKSurface.Create(Info(Width, Height, format))
            ?? throw new InvalidOperationException($"Skia could not create a {Width}x{Height} surface.");
        _snapshot?.Dispose();
        _snapshot = null;
        _version++;
        return _surface;
    }

    /// <summary>
    /// An image over the pixels themselves: it shows whatever they hold when drawn, so a texture redrawn every frame
    /// needs no new snapshot. Made again only when the pixels moved (drawing while a snapshot is still held elsewhere
    /// copies them). Null unless the pixels are 8-bit colour in memory.
    /// </summary>
    internal SKImage? GetLiveImage()
    {
        if (_surface is null || ColorType(format) != SKColorType.Rgba8888 || !_surface.PeekPixels(OwnPixels))
            return null;
        if (_live is not null && _live.PeekPixels(SourcePixels) && SourcePixels.GetPixels() == OwnPixels.GetPixels())
            return _live;
        // The one it replaces may still be in this frame's draw list; it holds no pixels, so it is disposed a replacement later.
        _retiredLive?.Dispose();
        _retiredLive = _live;
        _live = SKImage.FromPixels(OwnPixels);
        return _live;
    }

    /// <summary>The current snapshot, if any, handed to the caller to dispose: the next draw leaves it as it is.</summary>
    internal SKImage? TakeSnapshot()
    {
        var snapshot = _snapshot;
        _snapshot = null;
        return snapshot;
    }

    internal override SKImage GetImage()
    {
        if (_snapshot is not null)
            return _snapshot;
        var surface = _surface ?? BeginDraw();
        _snapshot = surface.Snapshot();
        return _snapshot;
    }

    protected override void OnAssetDestroyed()
    {
        Release();
        FreeTemporaries.Remove(this);
    }

    private static SKImageInfo Info(int width, int height, RenderTextureFormat format) =>
        new(width, height, ColorType(format), format == RenderTextureFormat.RGB111110Float ? SKAlphaType.Opaque : SKAlphaType.Premul);

    // Skia has no 11-11-10 float type; its raster 10-10-10 measured three times slower to draw into than
    // 8-8-8-8, so the packed format draws as opaque 8-bit colour.
    private static SKColorType ColorType(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.RGB111110Float => SKColorType.Rgba8888,
        RenderTextureFormat.ARGBHalf => SKColorType.RgbaF16,
        _ => SKColorType.Rgba8888,
    };

    private static void ResetPool()
    {
        foreach (var t in FreeTemporaries)
            t.Release();
        FreeTemporaries.Clear();
    }
}
