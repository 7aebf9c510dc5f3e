/*
 * The constructor reads each graphic's finished mesh once and turns it into a flat list of drawing
 * operations in whole-picture pixels. Draw then hands this object to the shared band workers,
 * which call RunBand with a band's index. Each band has its own surface and paint over its own
 * rows of one unmanaged buffer, and all bands read the same operation list, which stays unchanged
 * after construction. Meshes must therefore exist before construction, and later changes to the
 * graphics do not reach the picture.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using GameEngine.UI;
using SkiaSharp;

namespace GameEngine.Benchmarks.UI;

/// <summary>
/// The floor for a frame: the same picture drawn by hand-written Skia calls on their fastest paths — top-down
/// images, rectangles already in device pixels, one DrawAtlas per text, colour filters made up front — into the
/// same number of bands of a buffer of the same size, on the same band threads. No collecting, no comparing.
/// </summary>
internal sealed unsafe class SkiaFloor : IBandJob, IDisposable
{
    private readonly List<Op> _ops = new();
    private readonly Dictionary<Texture, SKImage> _images = new();
    private readonly SKSurface[] _bands;
    private readonly SKPaint[] _paints;
    /// <summary>
    /// Band b covers rows _tops[b] up to but not including _tops[b + 1], so there is one entry more
    /// than there are bands.
    /// </summary>
    private readonly int[] _tops;
    /// <summary>
    /// Unmanaged memory, so its address stays fixed while the surfaces hold raw pointers into it.
    /// </summary>
    private readonly byte* _pixels;
    private readonly int _width;

    public SkiaFloor(List<Graphic> graphics, int width, int height, int bands)
    {
        _width = width;
        _pixels = (byte*)NativeMemory.AllocZeroed((nuint)(width * height * 4));
        _bands = new SKSurface[bands];
        _paints = new SKPaint[bands];
        _tops = new int[bands + 1];
        // Multiplying before dividing spreads any remainder and makes the last entry exactly the
        // height: 720 rows in 8 bands give 0, 90, 180 and so on to 720.
        for (var b = 0; b <= bands; b++)
            _tops[b] = height * b / bands;
        for (var b = 0; b < bands; b++)
        {
            var info = new SKImageInfo(width, _tops[b + 1] - _tops[b], SKColorType.Rgba8888, SKAlphaType.Premul);
            // The surface draws straight into the shared buffer from its band's first row. Band 1
            // of 8 at 1280×720 starts at byte 90 * 1280 * 4 = 460,800.
            _bands[b] = SKSurface.Create(info, (IntPtr)(_pixels + (long)_tops[b] * width * 4), width * 4);
            _paints[b] = new SKPaint { IsAntialias = false };
        }
        foreach (var g in graphics)
            AddOps(g, height);
    }

    public void Draw() => BandWorkers.Shared.Run(this, _bands.Length);

    /// <summary>The floor's picture: RGBA, top row first.</summary>
    public ReadOnlySpan<byte> Pixels => new(_pixels, _tops[^1] * _width * 4);

    public void RunBand(int band)
    {
        var canvas = _bands[band].Canvas;
        var paint = _paints[band];
        canvas.Clear(SKColors.Black);
        // Operations hold whole-picture coordinates, so the shift brings the band's first row to
        // row 0 of its surface. In a band starting at 90, y = 100 lands on row 10.
        canvas.SetMatrix(SKMatrix.CreateTranslation(0, -_tops[band]));
        for (var i = 0; i < _ops.Count; i++)
        {
            var op = _ops[i];
            // Skips operations that lie wholly outside the band. One ending at row 90 belongs to
            // the band before 90, not to the one starting there.
            if (op.Bounds.Bottom <= _tops[band] || op.Bounds.Top >= _tops[band + 1])
                continue;
            // The paint is reused from operation to operation, so filter and colour are both set
            // each time, even to null, or the previous tint would carry over.
            paint.ColorFilter = op.Filter;
            paint.Color = op.Color;
            if (op.Image is null)
                canvas.DrawRect(op.Dst, paint);
            else if (op.Sprites is not null)
                canvas.DrawAtlas(op.Image, op.Sprites, op.Xforms!, op.Colors!, SKBlendMode.Modulate, op.Sampling, paint);
            else
                canvas.DrawImage(op.Image, op.Src, op.Dst, op.Sampling, paint);
        }
        canvas.Flush();
    }

    private void AddOps(Graphic g, int height)
    {
        var mesh = g.canvasRenderer.Mesh;
        var texture = g.canvasRenderer.Texture;
        var m = g.Transform.LocalToWorldMatrix;
        var rects = mesh.QuadRects;
        var uvs = mesh.QuadUvs;
        var white = texture is null || ReferenceEquals(texture, BuiltinTextures.White);
        var image = white ? null : TopDown(texture!);
        var glyphs = g is Text;
        var sprites = new List<SKRect>();
        var xforms = new List<SKRotationScaleMatrix>();
        var colors = new List<SKColor>();
        var bounds = SKRect.Empty;
        var glyphsOneToOne = true;
        for (var q = 0; q < rects.Length; q++)
        {
            // Two opposite corners are enough for a quad that stays axis-aligned under the matrix.
            var a = Vector3.Transform(new Vector3(rects[q].Left, rects[q].Top, 0), m);
            var b = Vector3.Transform(new Vector3(rects[q].Right, rects[q].Bottom, 0), m);
            // World y grows upwards and Skia's downwards, so the corners swap: a quad from y = 600
            // to 660 on a 720-high picture spans rows 60 to 120.
            var dst = new SKRect(a.X, height - b.Y, b.X, height - a.Y);
            var uv = uvs[q];
            var color = mesh.QuadColors[q];
            if (image is null)
            {
                _ops.Add(new Op(dst, dst, default, null, null, color, null, null, null, default));
                continue;
            }
            // TopDown reverses the rows, so v is flipped as well: 0.75 to 1 in a 64-high texture
            // becomes rows 0 to 16.
            var src = new SKRect(uv.Left * image.Width, (1 - uv.Bottom) * image.Height, uv.Right * image.Width, (1 - uv.Top) * image.Height);
            if (glyphs)
            {
                sprites.Add(src);
                // The matrix has one scale for both axes, taken from the width, with no rotation,
                // and moves the glyph to its top-left corner.
                xforms.Add(new SKRotationScaleMatrix(dst.Width / src.Width, 0, dst.Left, dst.Top));
                colors.Add(color);
                // One DrawAtlas call takes one sampling for the whole text, so a single scaled or
                // off-pixel glyph switches all of them to linear.
                glyphsOneToOne &= dst.Width == src.Width && dst.Left == MathF.Round(dst.Left) && dst.Top == MathF.Round(dst.Top);
                bounds = bounds.IsEmpty ? dst : SKRect.Union(bounds, dst);
                continue;
            }
            var oneToOne = dst.Width == src.Width && dst.Height == src.Height && dst.Left == MathF.Round(dst.Left) && dst.Top == MathF.Round(dst.Top);
            // The filter carries the tint and the paint carries the alpha: colour (255, 128, 255,
            // 128) becomes a filter of (255, 128, 255) and white at alpha 128. An untinted image
            // needs no filter.
            var filter = color.WithAlpha(255) == SKColors.White ? null : SKColorFilter.CreateBlendMode(color.WithAlpha(255), SKBlendMode.Modulate);
            var sampling = new SKSamplingOptions(oneToOne ? SKFilterMode.Nearest : SKFilterMode.Linear);
            _ops.Add(new Op(dst, dst, src, image, filter, SKColors.White.WithAlpha(color.Alpha), null, null, null, sampling));
        }
        // The text is added once, after its last glyph, with the union of the glyph rectangles as
        // bounds so that a band can skip it as a whole.
        if (sprites.Count > 0)
            _ops.Add(new Op(bounds, bounds, default, image, null, SKColors.White, [.. sprites], [.. xforms], [.. colors],
                new SKSamplingOptions(glyphsOneToOne ? SKFilterMode.Nearest : SKFilterMode.Linear)));
    }

    /// <summary>
    /// Cached per texture, so graphics that share a texture share one image and the flip is done
    /// once.
    /// </summary>
    private SKImage TopDown(Texture texture)
    {
        if (_images.TryGetValue(texture, out var image))
            return image;
        var t = (Texture2D)texture;
        var pixels = t.GetPixels32();
        var opaque = true;
        var bitmap = new SKBitmap(new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < t.Height; y++)
        {
            var row = MemoryMarshal.AsBytes(pixels.Slice(y * t.Width, t.Width));
            // Texture row 0 is the bottom one and goes to the bitmap's last row. Rows are placed
            // by RowBytes, the bitmap's own stride.
            row.CopyTo(bitmap.GetPixelSpan().Slice((t.Height - 1 - y) * bitmap.RowBytes));
            for (var x = 0; x < t.Width && opaque; x++)
                opaque = pixels[y * t.Width + x].A == 255;
        }
        if (opaque)
            bitmap.SetImmutable();
        // Declaring an image opaque when each alpha is 255 lets Skia draw it without blending per
        // texel.
        image = opaque
            ? SKImage.FromPixelCopy(new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Opaque), bitmap.GetPixels(), bitmap.RowBytes)
            : SKImage.FromBitmap(bitmap);
        bitmap.Dispose();
        _images[texture] = image;
        return image;
    }

    /// <summary>
    /// The surfaces point into the buffer, so it is freed after them. Images are released through
    /// the cache, since several operations can hold the same one.
    /// </summary>
    public void Dispose()
    {
        foreach (var op in _ops)
            op.Filter?.Dispose();
        foreach (var image in _images.Values)
            image.Dispose();
        foreach (var s in _bands)
            s.Dispose();
        foreach (var p in _paints)
            p.Dispose();
        NativeMemory.Free(_pixels);
    }

    /// <summary>
    /// Three shapes share this record: no Image means a plain rectangle in Color, Sprites with
    /// Xforms and Colors mean a text drawn as one atlas, and otherwise Src of Image goes to Dst
    /// through Filter. Bounds is what RunBand tests against its band.
    /// </summary>
    private sealed record Op(SKRect Bounds, SKRect Dst, SKRect Src, SKImage? Image, SKColorFilter? Filter, SKColor Color,
        SKRect[]? Sprites, SKRotationScaleMatrix[]? Xforms, SKColor[]? Colors, SKSamplingOptions Sampling);
}
