using SkiaSharp;

namespace GameEngine;

/// <summary>
/// A blur in blit passes: pass 0 copies (a smaller destination downsamples), pass 1 blurs across, pass 2 down,
/// each with the float property named at construction as the Gaussian's sigma in destination pixels.
/// </summary>
public sealed class SeparableBlurEffect : MaterialEffect
{
    private readonly string _spreadProperty;

    public SeparableBlurEffect(string spreadProperty)
    {
        ArgumentException.ThrowIfNullOrEmpty(spreadProperty);
        _spreadProperty = spreadProperty;
    }

    public override SKImageFilter? CreatePassFilter(Material material, int pass)
    {
        var sigma = Math.Max(0f, material.GetFloat(_spreadProperty));
        if (sigma == 0f)
            return null;
        return pass switch
        {
            1 => SKImageFilter.CreateBlur(sigma, 0f, SKShaderTileMode.Clamp),
            2 => SKImageFilter.CreateBlur(0f, sigma, SKShaderTileMode.Clamp),
            _ => null,
        };
    }
}
