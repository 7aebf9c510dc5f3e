using System.Numerics;

namespace GameEngine;

/// <summary>
/// A glyph as it stands in its font's atlas: integer advance, ink box relative to the pen on the baseline
/// (y grows upwards) and the box's texture coordinates.
/// </summary>
public readonly record struct CharacterInfo(
    int Index,
    int Size,
    FontStyle Style,
    int Advance,
    int MinX,
    int MaxX,
    int MinY,
    int MaxY,
    Vector2 UvBottomLeft,
    Vector2 UvTopRight)
{
    public int GlyphWidth => MaxX - MinX;

    public int GlyphHeight => MaxY - MinY;
}
