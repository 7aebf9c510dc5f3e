namespace GameEngine.UI;

/// <summary>What one UTF-16 unit of a text becomes in the layout.</summary>
internal enum TextUnitKind : byte
{
    /// <summary>A character drawn from the font (its box may be empty).</summary>
    Glyph,

    /// <summary>Whitespace: advances, a place to wrap.</summary>
    Space,

    /// <summary>'\n': ends the line.</summary>
    LineBreak,

    /// <summary>Takes no room: rich-text tag characters, the low half of a surrogate pair, controls.</summary>
    Hidden,

    /// <summary>The first character of a quad tag: an invisible placeholder box.</summary>
    Quad,
}
