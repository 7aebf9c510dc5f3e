using SkiaSharp;

namespace GameEngine;

/// <summary>
/// Alpha masks: the graphic's texture with its alpha multiplied by the alpha of each named mask texture of the
/// material, sampled at uv × the texture's scale + its offset (edges clamped). A mask property with no texture set
/// masks nothing.
/// </summary>
public sealed class AlphaMaskEffect : MaterialEffect
{
    private readonly string[] _maskProperties;

    public AlphaMaskEffect(params string[] maskProperties)
    {
        ArgumentNullException.ThrowIfNull(maskProperties);
        if (maskProperties.Length == 0)
            throw new ArgumentException("An alpha mask needs at least one texture property.", nameof(maskProperties));
        _maskProperties = (string[])maskProperties.Clone();
    }

    public IReadOnlyList<string> MaskProperties => _maskProperties;

    public override SKShader? CreatePaintShader(Material material, SKShader mainTexture)
    {
        SKShader? painted = null;
        foreach (var property in _maskProperties)
        {
            var mask = material.GetTexture(property);
            if (!mask.IsAlive())
                continue;
            using var maskShader = MaskShader(mask, material.GetTextureOffset(property), material.GetTextureScale(property));
            var below = painted ?? mainTexture;
            var next = SKShader.CreateBlend(SKBlendMode.DstIn, below, maskShader);
            painted?.Dispose();
            painted = next;
        }
        return painted;
    }

    // Shader space is the graphic's uv; the mask is read at uv × scale + offset, so uv = (maskUv − offset) / scale.
    private static SKShader MaskShader(Texture mask, System.Numerics.Vector2 offset, System.Numerics.Vector2 scale)
    {
        var toMaskUv = mask.RowsBottomUp
            ? SKMatrix.CreateScale(1f / mask.Width, 1f / mask.Height)
            : new SKMatrix { ScaleX = 1f / mask.Width, ScaleY = -1f / mask.Height, TransY = 1f, Persp2 = 1f };
        var sx = scale.X == 0 ? 1e-6f : scale.X;
        var sy = scale.Y == 0 ? 1e-6f : scale.Y;
        var toUv = SKMatrix.Concat(SKMatrix.CreateScale(1f / sx, 1f / sy), SKMatrix.CreateTranslation(-offset.X, -offset.Y));
        var local = SKMatrix.Concat(toUv, toMaskUv);
        return mask.GetImage().ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear), local);
    }
}
