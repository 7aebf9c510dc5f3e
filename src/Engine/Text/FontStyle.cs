namespace GameEngine;

/// <summary>The style a font draws a glyph in.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
