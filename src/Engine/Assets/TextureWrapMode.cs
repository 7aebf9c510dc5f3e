namespace GameEngine;

/// <summary>What a texture shows for texture coordinates outside 0..1: its edge texels (clamp) or itself again (repeat).</summary>
public enum TextureWrapMode
{
    Clamp = 0,
    Repeat = 1,
}
