using SkiaSharp;

namespace GameEngine;

/// <summary>
/// The effect pipeline: every material's keyword effects (grey, saturation) first, then the effect registered for its
/// shader's name, if any. Registrations are forgotten on an engine reset.
/// </summary>
public static class MaterialEffects
{
    public const string GreyKeyword = "UI_GREY";
    public const string SaturationKeyword = "UI_SATURATION";
    public const string GreyProperty = "_Grey";
    public const string SaturationProperty = "_Saturation";

    // Luma weights used for both grey and saturation, so a saturation of 0 equals full grey.
    private const float Lr = 0.299f, Lg = 0.587f, Lb = 0.114f;

    private static readonly Dictionary<string, MaterialEffect> Registry = new(StringComparer.Ordinal);

    static MaterialEffects() => Engine.AddResetHandler(Registry.Clear);

    /// <summary>Makes <paramref name="effect"/> the effect of every material whose shader is named <paramref name="shaderName"/>.</summary>
    public static void Register(string shaderName, MaterialEffect effect)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ArgumentNullException.ThrowIfNull(effect);
        Registry[shaderName] = effect;
    }

    /// <summary>Removes the effect registered for that shader name.</summary>
    public static bool Unregister(string shaderName) => Registry.Remove(shaderName);

    /// <summary>The material's colour filter: keyword effects, then its shader's registered effect.</summary>
    internal static SKColorFilter? BuildFilter(Material material)
    {
        var keywords = BuildKeywordFilter(material);
        if (!Registry.TryGetValue(material.shader.Name, out var effect))
            return keywords;
        var own = effect.CreateColorFilter(material);
        if (own is null || keywords is null)
            return own ?? keywords;
        var composed = SKColorFilter.CreateCompose(own, keywords);
        own.Dispose();
        keywords.Dispose();
        return composed;
    }

    /// <summary>The image filter of the material's shader's registered effect, or null.</summary>
    internal static SKImageFilter? BuildImageFilter(Material material) =>
        Registry.TryGetValue(material.shader.Name, out var effect) ? effect.CreateImageFilter(material) : null;

    /// <summary>The paint shader of the material's shader's registered effect over the graphic's texture shader, or null.</summary>
    internal static SKShader? BuildPaintShader(Material material, SKShader mainTexture) =>
        Registry.TryGetValue(material.shader.Name, out var effect) ? effect.CreatePaintShader(material, mainTexture) : null;

    /// <summary>The image filter of one blit pass of the material's shader's registered effect, or null.</summary>
    internal static SKImageFilter? BuildPassFilter(Material material, int pass) =>
        Registry.TryGetValue(material.shader.Name, out var effect) ? effect.CreatePassFilter(material, pass) : null;

    /// <summary>The pixel kernel of one blit pass of the material's shader's registered effect, or null.</summary>
    internal static PixelPass? BuildPixelPass(Material material, int pass) =>
        Registry.TryGetValue(material.shader.Name, out var effect) ? effect.CreatePixelPass(material, pass) : null;

    private static SKColorFilter? BuildKeywordFilter(Material material)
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
