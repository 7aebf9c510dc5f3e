namespace GameEngine;

/// <summary>Pixel layout of a texture; the engine keeps every texture as 8-bit RGBA in memory.</summary>
public enum TextureFormat
{
    RGBA32,
}
