using SkiaSharp;

namespace GameEngine;

/// <summary>Immediate drawing outside the frame's renderer: copying textures through a material.</summary>
public static class Graphics
{
    /// <summary>What a blit to no texture draws into: the frame of the camera whose image effects are running.</summary>
    internal static RenderTexture? FrameDestination { get; set; }

    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="dest"/> (null: the frame, while a camera's image
    /// effects run), through the material's colour effects and, for a pass of 0 or more, that pass's image filter.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? dest, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        dest ??= FrameDestination ?? throw new InvalidOperationException("A blit to the frame needs a camera's image effects to be running.");
        var image = source.GetImage();
        var canvas = dest.BeginDraw().Canvas;
        using var paint = new SKPaint();
        paint.BlendMode = SKBlendMode.Src;
        paint.ColorFilter = material?.GetEffectFilter();
        using var passFilter = material is not null && pass >= 0 ? MaterialEffects.BuildPassFilter(material, pass) : null;
        paint.ImageFilter = passFilter;
        canvas.Clear(SKColors.Transparent);
        canvas.Save();
        if (source.RowsBottomUp)
            canvas.Scale(1, -1, 0, dest.Height / 2f);
        var sampling = source.filterMode == FilterMode.Point ? new SKSamplingOptions(SKFilterMode.Nearest) : new SKSamplingOptions(SKFilterMode.Linear);
        canvas.DrawImage(image, new SKRect(0, 0, dest.Width, dest.Height), sampling, paint);
        canvas.Restore();
        canvas.Flush();
    }
}
