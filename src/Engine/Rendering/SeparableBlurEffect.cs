using SkiaSharp;

namespace GameEngine;

/// <summary>
/// A blur in blit passes: pass 0 copies (a smaller destination downsamples), pass 1 blurs across, pass 2 down,
/// each with the float property named at construction as the Gaussian's sigma in destination pixels. Filters are
/// kept per pass and sigma, so blits repeated every frame make none.
/// </summary>
public sealed class SeparableBlurEffect : MaterialEffect
{
    // Bounds what a sigma animated through many values can hold.
    private const int MaxKeptFilters = 32;

    private readonly string _spreadProperty;
    private readonly Dictionary<(int Pass, float Sigma), SKImageFilter> _filters = new();

    public SeparableBlurEffect(string spreadProperty)
    {
        ArgumentException.ThrowIfNullOrEmpty(spreadProperty);
        _spreadProperty = spreadProperty;
    }

    public override SKImageFilter? CreatePassFilter(Material material, int pass)
    {
        var sigma = Math.Max(0f, material.GetFloat(_spreadProperty));
        if (sigma == 0f || pass is not (1 or 2))
            return null;
        if (_filters.TryGetValue((pass, sigma), out var kept))
            return kept;
        if (_filters.Count >= MaxKeptFilters)
        {
            foreach (var filter in _filters.Values)
                filter.Dispose();
            _filters.Clear();
        }
        var made = pass == 1
            ? SKImageFilter.CreateBlur(sigma, 0f, SKShaderTileMode.Clamp)
            : SKImageFilter.CreateBlur(0f, sigma, SKShaderTileMode.Clamp);
        _filters[(pass, sigma)] = made;
        return made;
    }
}
