using System.Numerics;

namespace GameEngine;

/// <summary>Where a glyph's ink box lies in the atlas texture: texel box and texture coordinates (v up).</summary>
internal readonly record struct GlyphRegion(int X, int Y, int Width, int Height, Vector2 UvMin, Vector2 UvMax);
