namespace GameEngine;

/// <summary>The colour format asked of a render texture; each maps to the nearest Skia colour type.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    ARGBHalf = 2,
    RGB111110Float = 22,
    Default = 7,
}
