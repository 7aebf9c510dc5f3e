using SkiaSharp;

namespace GameEngine;

/// <summary>Immediate drawing outside the frame's renderer: copying textures through a material.</summary>
public static class Graphics
{
    private static readonly SKPaint Paint = new() { BlendMode = SKBlendMode.Src };
    private static readonly SKSamplingOptions Linear = new(SKFilterMode.Linear);
    private static readonly SKSamplingOptions Nearest = new(SKFilterMode.Nearest);
    private static readonly BilinearScaler Scaler = new();

    /// <summary>
    /// What a blit to no texture draws into, while a camera's image effects run: the frame's image for a source of
    /// that width, height and format, which the renderer then draws over the whole frame.
    /// </summary>
    internal static Func<int, int, RenderTextureFormat, RenderTexture>? FrameDestination { get; set; }

    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="dest"/> (null: the frame, while a camera's image
    /// effects run), through the material's colour effects and, for a pass of 0 or more, that pass's image filter.
    /// A blit the destination already holds (same source content, filters and sampling, nothing drawn since) is skipped.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? dest, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        dest ??= FrameDestination?.Invoke(source.Width, source.Height, (source as RenderTexture)?.format ?? RenderTextureFormat.Default)
            ?? throw new InvalidOperationException("A blit to the frame needs a camera's image effects to be running.");
        var colorFilter = material?.GetEffectFilter();
        var passFilter = material is not null && pass >= 0 ? MaterialEffects.BuildPassFilter(material, pass) : null;
        var key = new BlitKey(source, source.Version, colorFilter, passFilter, source.filterMode == FilterMode.Point);
        if (dest.Holds(key))
            return;
        // Skia's blur drawn under the flip below fades the edges to transparent instead of clamping them: blur an upright copy.
        if (passFilter is not null && source.RowsBottomUp)
        {
            var upright = RenderTexture.GetTemporary(source.Width, source.Height);
            upright.filterMode = source.filterMode;
            Blit(source, upright);
            Blit(upright, dest, material, pass);
            RenderTexture.ReleaseTemporary(upright);
            dest.Remember(key);
            return;
        }
        var sameSize = source.Width == dest.Width && source.Height == dest.Height;
        // A copy that changes nothing keeps the destination's version, so what shows it is not drawn again.
        if (colorFilter is null && passFilter is null && source is RenderTexture copied && dest.HoldsCopyOf(copied))
        {
            dest.Remember(key);
            return;
        }
        // Skia's raster blur costs several times the effect's own kernel, which writes the same pixels.
        if (passFilter is not null && colorFilter is null && sameSize && source is RenderTexture pixels
            && MaterialEffects.BuildPixelPass(material!, pass) is { } kernel && dest.TryRunPixelPass(pixels, kernel))
        {
            dest.Remember(key);
            return;
        }
        // A scaled plain copy likewise: Skia's linear sampling writes the same pixels, several times slower.
        if (passFilter is null && colorFilter is null && !sameSize && !key.Nearest && source is RenderTexture scaled && dest.TryScaleFrom(scaled, Scaler))
        {
            dest.Remember(key);
            return;
        }
        var canvas = dest.BeginDraw().Canvas;
        Paint.ColorFilter = colorFilter;
        Paint.ImageFilter = passFilter;
        canvas.Clear(SKColors.Transparent);
        canvas.Save();
        if (source.RowsBottomUp)
            canvas.Scale(1, -1, 0, dest.Height / 2f);
        var sampling = key.Nearest ? Nearest : Linear;
        // Same size: no resampling, which Skia draws markedly faster, and a render texture needs no image of itself.
        if (sameSize && source is RenderTexture same)
            same.DrawAtOrigin(canvas, sampling, Paint);
        else if (sameSize)
            canvas.DrawImage(source.GetImage(), 0, 0, sampling, Paint);
        else
            canvas.DrawImage(source.GetImage(), new SKRect(0, 0, dest.Width, dest.Height), sampling, Paint);
        canvas.Restore();
        canvas.Flush();
        Paint.ColorFilter = null;
        Paint.ImageFilter = null;
        dest.Remember(key);
    }
}
