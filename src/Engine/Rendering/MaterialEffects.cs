using SkiaSharp;

namespace GameEngine;

/// <summary>Turns a material's effect keywords and values into one Skia colour filter.</summary>
internal static class MaterialEffects
{
    public const string GreyKeyword = "UI_GREY";
    public const string SaturationKeyword = "UI_SATURATION";
    public const string GreyProperty = "_Grey";
    public const string SaturationProperty = "_Saturation";

    // Luma weights used for both grey and saturation, so a saturation of 0 equals full grey.
    private const float Lr = 0.299f, Lg = 0.587f, Lb = 0.114f;

    public static SKColorFilter? BuildFilter(Material material)
    {
        var saturation = 1f;
        if (material.IsKeywordEnabled(SaturationKeyword))
            saturation = material.GetFloat(SaturationProperty);
        var grey = material.IsKeywordEnabled(GreyKeyword) ? 1f : Math.Clamp(material.GetFloat(GreyProperty), 0f, 1f);
        // Grey blends towards saturation 0: s' = s × (1 − grey).
        saturation *= 1 - grey;
        if (saturation == 1f)
            return null;
        return SKColorFilter.CreateColorMatrix(SaturationMatrix(saturation));
    }

    /// <summary>Colour matrix that scales saturation by <paramref name="s"/> around the luma of each pixel.</summary>
    public static float[] SaturationMatrix(float s)
    {
        var i = 1 - s;
        return
        [
            Lr * i + s, Lg * i, Lb * i, 0, 0,
            Lr * i, Lg * i + s, Lb * i, 0, 0,
            Lr * i, Lg * i, Lb * i + s, 0, 0,
            0, 0, 0, 1, 0,
        ];
    }
}
