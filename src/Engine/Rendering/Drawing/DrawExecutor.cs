using SkiaSharp;

namespace GameEngine;

/// <summary>
/// Plays a finished draw list into one canvas over a band of rows: commands outside the band are skipped, each
/// clip is applied once per run of commands that share it, and each command takes the Skia call its path names.
/// One executor per band, so bands run on separate threads without sharing a paint.
/// </summary>
internal sealed class DrawExecutor : IDisposable
{
    private static readonly SKSamplingOptions Linear = new(SKFilterMode.Linear);
    private static readonly SKSamplingOptions Nearest = new(SKFilterMode.Nearest);

    private readonly SKPaint _paint = new() { IsAntialias = false };
    private readonly SKPaint _layerPaint = new();
    private readonly int[] _chain = new int[64];
    private readonly BilinearScaler _scaler = new();
    private readonly SKPixmap _imagePixels = new();
    private SKPixmap? _targetPixels;

    /// <summary>
    /// Draws the list into <paramref name="canvas"/>, whose row 0 is frame row <paramref name="top"/>; <paramref name="pixels"/>,
    /// when given, are the canvas's own, which opaque images are scaled into directly.
    /// </summary>
    public void Execute(DrawList list, SKCanvas canvas, int top, int height, SKPixmap? pixels = null)
    {
        _targetPixels = pixels?.ColorType == SKColorType.Rgba8888 ? pixels : null;
        var commands = list.Commands;
        var clips = list.Clips;
        var shift = SKMatrix.CreateTranslation(0, -top);
        float bandTop = top, bandBottom = top + height;
        canvas.ResetMatrix();
        var initial = canvas.SaveCount;
        try
        {
            Run(canvas, commands, clips, shift, bandTop, bandBottom);
        }
        finally
        {
            canvas.RestoreToCount(initial);
            canvas.ResetMatrix();
            _targetPixels = null;
        }
    }

    private void Run(SKCanvas canvas, ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<ClipEntry> clips, in SKMatrix shift,
        float bandTop, float bandBottom)
    {
        var baseSave = canvas.Save();
        var applied = -1;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Bounds.Bottom <= bandTop || c.Bounds.Top >= bandBottom)
                continue;
            if (c.Path == DrawPath.Clear)
            {
                canvas.RestoreToCount(baseSave);
                baseSave = canvas.Save();
                applied = -1;
                canvas.SetMatrix(shift);
                canvas.Save();
                canvas.ClipRect(c.Bounds);
                canvas.Clear(c.Color);
                canvas.Restore();
                continue;
            }
            if (c.Clip != applied)
            {
                canvas.RestoreToCount(baseSave);
                baseSave = canvas.Save();
                ApplyClip(canvas, clips, c.Clip, shift);
                applied = c.Clip;
            }
            canvas.SetMatrix(SKMatrix.Concat(shift, c.Matrix));
            var layered = c.ImageFilter is not null;
            if (layered)
            {
                _layerPaint.ImageFilter = c.ImageFilter;
                canvas.SaveLayer(_layerPaint);
            }
            try
            {
                Draw(canvas, c);
            }
            finally
            {
                _paint.Shader = null;
                _paint.ColorFilter = null;
                if (layered)
                {
                    canvas.Restore();
                    _layerPaint.ImageFilter = null;
                }
            }
        }
    }

    private void ApplyClip(SKCanvas canvas, ReadOnlySpan<ClipEntry> clips, int clip, in SKMatrix shift)
    {
        var depth = 0;
        for (var k = clip; k >= 0 && depth < _chain.Length; k = clips[k].Parent)
            _chain[depth++] = k;
        for (var j = depth - 1; j >= 0; j--)
        {
            ref readonly var entry = ref clips[_chain[j]];
            canvas.SetMatrix(SKMatrix.Concat(shift, entry.Matrix));
            canvas.ClipRect(entry.Rect);
        }
    }

    private void Draw(SKCanvas canvas, in DrawCommand c)
    {
        var mesh = c.Mesh!;
        switch (c.Path)
        {
            case DrawPath.Rects:
            {
                var color = mesh.FirstQuadColor;
                _paint.Color = color.WithAlpha((byte)((color.Alpha * c.Alpha + 127) / 255));
                _paint.ColorFilter = c.Filter;
                var rects = mesh.QuadRects;
                for (var q = 0; q < rects.Length; q++)
                    canvas.DrawRect(rects[q], _paint);
                break;
            }
            case DrawPath.ImageRects:
                DrawImageRects(canvas, c);
                break;
            case DrawPath.OpaqueImage:
                if (!TryScaleImage(canvas, c))
                    DrawImageRects(canvas, c);
                break;
            case DrawPath.Atlas:
            {
                var image = c.Image!;
                var (sprites, xforms, colors) = mesh.Atlas;
                _paint.Color = SKColors.White.WithAlpha(c.Alpha);
                _paint.ColorFilter = c.Filter;
                if (c.Flip)
                    canvas.Scale(1, -1);
                canvas.DrawAtlas(image, sprites, xforms, colors, SKBlendMode.Modulate, c.Nearest ? Nearest : Linear, _paint);
                break;
            }
            case DrawPath.Vertices:
            {
                _paint.Color = SKColors.White.WithAlpha(c.Alpha);
                _paint.Shader = c.Shader;
                _paint.ColorFilter = c.Filter;
                canvas.DrawVertices(mesh.GetVertices()!, SKBlendMode.Modulate, _paint);
                break;
            }
        }
    }

    private void DrawImageRects(SKCanvas canvas, in DrawCommand c)
    {
        var mesh = c.Mesh!;
        var image = c.Image!;
        _paint.Color = SKColors.White.WithAlpha((byte)((mesh.FirstQuadColor.Alpha * c.Alpha + 127) / 255));
        _paint.ColorFilter = c.QuadFilter;
        if (c.Flip)
            canvas.Scale(1, -1);
        var rects = mesh.QuadRects;
        var uvs = mesh.QuadUvs;
        var matrix = canvas.TotalMatrix;
        for (var q = 0; q < rects.Length; q++)
        {
            var dst = c.Flip ? new SKRect(rects[q].Left, -rects[q].Bottom, rects[q].Right, -rects[q].Top) : rects[q];
            var src = MeshBuffer.ImageRect(uvs[q], image.Width, image.Height, c.Flip);
            canvas.DrawImage(image, src, dst, OneToOne(matrix, src, dst) ? Nearest : Linear, _paint);
        }
    }

    /// <summary>
    /// Writes an opaque image's quad straight into the target's pixels, covering the pixels whose centres it covers
    /// within the clip as Skia's non-antialiased image rect does; false when the pixels or a rectangular clip are not to be had.
    /// </summary>
    private unsafe bool TryScaleImage(SKCanvas canvas, in DrawCommand c)
    {
        var target = _targetPixels;
        // An image of the target's own pixels would be read while written.
        if (target is null || !canvas.IsClipRect || !c.Image!.PeekPixels(_imagePixels) || _imagePixels.GetPixels() == target.GetPixels())
            return false;
        var m = canvas.TotalMatrix;
        var rect = c.Mesh!.QuadRects[0];
        // A top-down image's first row lies at the quad's larger local y, a bottom-up one's at the smaller.
        var firstRow = m.ScaleY * (c.Flip ? rect.Bottom : rect.Top) + m.TransY;
        var lastRow = m.ScaleY * (c.Flip ? rect.Top : rect.Bottom) + m.TransY;
        var area = (Left: m.ScaleX * rect.Left + m.TransX, Top: MathF.Min(firstRow, lastRow), Right: m.ScaleX * rect.Right + m.TransX, Bottom: MathF.Max(firstRow, lastRow));
        var clip = canvas.DeviceClipBounds;
        var x0 = Math.Max(Math.Max(Edge(area.Left), clip.Left), 0);
        var y0 = Math.Max(Math.Max(Edge(area.Top), clip.Top), 0);
        var x1 = Math.Min(Math.Min(Edge(area.Right), clip.Right), target.Width);
        var y1 = Math.Min(Math.Min(Edge(area.Bottom), clip.Bottom), target.Height);
        var source = new BilinearScaler.Pixels(new Span<byte>((void*)_imagePixels.GetPixels(), _imagePixels.BytesSize),
            _imagePixels.Width, _imagePixels.Height, _imagePixels.RowBytes);
        var into = new BilinearScaler.Pixels(new Span<byte>((void*)target.GetPixels(), target.BytesSize), target.Width, target.Height, target.RowBytes);
        _scaler.Draw(source, into, area, rowsUp: firstRow > lastRow, over: true, x0, y0, x1, y1);
        return true;
    }

    // The first pixel whose centre lies at or past a non-antialiased edge, as Skia rounds it.
    private static int Edge(float v) => (int)MathF.Floor(v + 0.5f);

    // Texels land 1:1 on whole pixels under a scale-and-translate matrix: nearest gives the same picture, faster.
    private static bool OneToOne(in SKMatrix m, SKRect src, SKRect dst)
    {
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0)
            return false;
        if (MathF.Abs(MathF.Abs(m.ScaleX * dst.Width) - src.Width) > 1e-3f || MathF.Abs(MathF.Abs(m.ScaleY * dst.Height) - src.Height) > 1e-3f)
            return false;
        var left = m.ScaleX * dst.Left + m.TransX;
        var top = m.ScaleY * dst.Top + m.TransY;
        return MeshBuffer.IsWhole(left) && MeshBuffer.IsWhole(top) && MeshBuffer.IsWhole(src.Left) && MeshBuffer.IsWhole(src.Top);
    }

    public void Dispose()
    {
        _paint.Dispose();
        _layerPaint.Dispose();
        _imagePixels.Dispose();
    }
}
