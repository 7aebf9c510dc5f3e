using SkiaSharp;

namespace GameEngine;

/// <summary>
/// Colour effect of the advanced UI shaders: "UI_GLOW" brightens by the float "_GlowFactor", "UI_COVER" tints
/// toward the colour "_ColorCover" by its alpha. Grey and saturation come from the keyword effects every shader has.
/// </summary>
public sealed class GlowCoverEffect : MaterialEffect
{
    public const string GlowKeyword = "UI_GLOW";
    public const string CoverKeyword = "UI_COVER";
    public const string GlowFactorProperty = "_GlowFactor";
    public const string ColorCoverProperty = "_ColorCover";

    /// <summary>Properties a shader drawn by this effect declares.</summary>
    public static readonly string[] Properties = [GlowFactorProperty, ColorCoverProperty];

    public override SKColorFilter? CreateColorFilter(Material material)
    {
        var glow = material.IsKeywordEnabled(GlowKeyword);
        var cover = material.IsKeywordEnabled(CoverKeyword);
        if (!glow && !cover)
            return null;
        var gain = glow ? material.GetFloat(GlowFactorProperty) : 1f;
        var tint = cover ? material.GetColor(ColorCoverProperty) : default;
        var keep = cover ? 1f - Math.Clamp(tint.A, 0f, 1f) : 1f;
        // rgb' = rgb × gain × (1 − a) + cover × a; alpha untouched. Skia's matrix offsets are in 0..1.
        var k = gain * keep;
        var a = 1f - keep;
        return SKColorFilter.CreateColorMatrix(
        [
            k, 0, 0, 0, tint.R * a,
            0, k, 0, 0, tint.G * a,
            0, 0, k, 0, tint.B * a,
            0, 0, 0, 1, 0,
        ]);
    }
}
