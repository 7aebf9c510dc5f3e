using SkiaSharp;

namespace GameEngine;

/// <summary>
/// The skeleton shaders: the world one (grey through the float "_Grey", as every shader) and the UI one, which adds
/// "UI_GLOW" to the built-in grey. Both come back after an engine reset on their next use.
/// </summary>
public static class SkeletonShaders
{
    public const string WorldName = "Skeleton/World";
    public const string UIName = "Skeleton/UI";
    public const string GlowKeyword = "UI_GLOW";

    /// <summary>How much "UI_GLOW" multiplies the colour by.</summary>
    public const float GlowGain = 1.5f;

    private static readonly GlowEffect Glow = new();

    /// <summary>The world skeleton shader.</summary>
    public static Shader World => Shader.Find(WorldName) ?? Shader.Create(WorldName);

    /// <summary>The UI skeleton shader, with its glow effect registered.</summary>
    public static Shader UI
    {
        get
        {
            if (Shader.Find(UIName) is { } shader)
                return shader;
            MaterialEffects.Register(UIName, Glow);
            return Shader.Create(UIName);
        }
    }

    private sealed class GlowEffect : MaterialEffect
    {
        public override SKColorFilter? CreateColorFilter(Material material)
        {
            if (!material.IsKeywordEnabled(GlowKeyword))
                return null;
            const float k = GlowGain;
            return SKColorFilter.CreateColorMatrix(
            [
                k, 0, 0, 0, 0,
                0, k, 0, 0, 0,
                0, 0, k, 0, 0,
                0, 0, 0, 1, 0,
            ]);
        }
    }
}
