namespace GameEngine.UI;

/// <summary>One UTF-16 unit of a text as laid out: kind, glyph and its atlas box, pixel size, style, colour and advance.</summary>
internal struct TextUnit
{
    public TextUnitKind Kind;
    public int CodePoint;
    public int Size;
    public FontStyle Style;
    public Color32 Color;
    public float Advance;
    public float QuadWidth;
    public float QuadHeight;
    public GlyphMetrics Glyph;
    public GlyphRegion Region;

    public readonly GlyphKey Key => new(CodePoint, Size, Style);
}
