using SkiaSharp;

namespace GameEngine;

/// <summary>Immediate drawing outside the frame's renderer: copying textures through a material.</summary>
public static class Graphics
{
    /// <summary>Draws <paramref name="source"/> over all of <paramref name="dest"/>, through the material's effects when given.</summary>
    public static void Blit(Texture source, RenderTexture dest, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dest);
        var image = source.GetImage();
        var canvas = dest.BeginDraw().Canvas;
        using var paint = new SKPaint();
        paint.BlendMode = SKBlendMode.Src;
        paint.ColorFilter = material?.GetEffectFilter();
        canvas.Clear(SKColors.Transparent);
        canvas.Save();
        if (source.RowsBottomUp)
            canvas.Scale(1, -1, 0, dest.Height / 2f);
        canvas.DrawImage(image, new SKRect(0, 0, dest.Width, dest.Height), new SKSamplingOptions(SKFilterMode.Linear), paint);
        canvas.Restore();
        canvas.Flush();
    }
}
