namespace GameEngine;

/// <summary>One glyph of a font: code point at a pixel size in a style.</summary>
internal readonly record struct GlyphKey(int CodePoint, int Size, FontStyle Style);
