using SkiaSharp;

namespace GameEngine;

/// <summary>
/// A blur in blit passes: pass 0 copies (a smaller destination downsamples), pass 1 blurs across, pass 2 down,
/// each with the float property named at construction as the Gaussian's sigma in destination pixels. Filters and
/// their pixel kernels are kept per pass and sigma, so blits repeated every frame make none.
/// </summary>
public sealed class SeparableBlurEffect : MaterialEffect
{
    // Bounds what a sigma animated through many values can hold.
    private const int MaxKeptPasses = 32;

    private readonly string _spreadProperty;
    private readonly Dictionary<(int Pass, float Sigma), GaussianBlurPass> _passes = new();

    public SeparableBlurEffect(string spreadProperty)
    {
        ArgumentException.ThrowIfNullOrEmpty(spreadProperty);
        _spreadProperty = spreadProperty;
    }

    public override SKImageFilter? CreatePassFilter(Material material, int pass) => Pass(material, pass)?.Filter;

    public override PixelPass? CreatePixelPass(Material material, int pass) => Pass(material, pass);

    private GaussianBlurPass? Pass(Material material, int pass)
    {
        var sigma = Math.Max(0f, material.GetFloat(_spreadProperty));
        // Skia makes no blur of a spread that is not finite; a copy, as its missing filter draws, is what such a pass shows.
        if (sigma == 0f || !float.IsFinite(sigma) || pass is not (1 or 2))
            return null;
        if (_passes.TryGetValue((pass, sigma), out var kept))
            return kept;
        if (_passes.Count >= MaxKeptPasses)
        {
            foreach (var old in _passes.Values)
                old.Dispose();
            _passes.Clear();
        }
        var made = new GaussianBlurPass(sigma, across: pass == 1);
        _passes[(pass, sigma)] = made;
        return made;
    }
}
