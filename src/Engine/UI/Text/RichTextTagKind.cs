namespace GameEngine.UI;

/// <summary>The rich-text tags the generator understands.</summary>
internal enum RichTextTagKind : byte
{
    None,
    Bold,
    BoldEnd,
    Italic,
    ItalicEnd,
    Size,
    SizeEnd,
    Color,
    ColorEnd,
    Material,
    MaterialEnd,
    Quad,
}
