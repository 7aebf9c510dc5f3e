using SkiaSharp;

namespace GameEngine;

/// <summary>
/// What a shader does beyond vertex colour × texture, registered by shader name with <see cref="MaterialEffects.Register"/>:
/// a colour filter on each draw and, where needed, an image filter the draw goes through on a layer of its own
/// (glow, blur), and the paint's shader built from the material's textures over the graphic's own (alpha masks).
/// Filters and shaders are made again only after the material changes; the renderer owns and disposes them.
/// </summary>
public abstract class MaterialEffect
{
    /// <summary>The colour filter for the material's current values, or null.</summary>
    public virtual SKColorFilter? CreateColorFilter(Material material) => null;

    /// <summary>The image filter over the draw's layer for the material's current values, or null.</summary>
    public virtual SKImageFilter? CreateImageFilter(Material material) => null;

    /// <summary>
    /// The shader a canvas graphic is painted with, in texture coordinates (0..1, v up), made from
    /// <paramref name="mainTexture"/> (the graphic's texture, or white) and the material's own textures; null keeps
    /// the graphic's texture alone. The result must not dispose <paramref name="mainTexture"/>, which the renderer keeps.
    /// </summary>
    public virtual SKShader? CreatePaintShader(Material material, SKShader mainTexture) => null;

    /// <summary>
    /// The image filter of one blit pass for the material's current values, or null. The effect owns it and should
    /// hand out the same filter for the same values: a blit whose inputs are all unchanged is not drawn again.
    /// </summary>
    public virtual SKImageFilter? CreatePassFilter(Material material, int pass) => null;

    /// <summary>
    /// The engine's own kernel for that pass, drawing what its filter draws, or null. A blit between render textures
    /// of one size and pixel layout runs it on their pixels instead of the filter. Owned by the effect, as the filter is.
    /// </summary>
    public virtual PixelPass? CreatePixelPass(Material material, int pass) => null;
}
