namespace GameEngine.UI;

/// <summary>A parsed rich-text tag: its kind, its length in UTF-16 units and its value.</summary>
internal struct RichTextTag
{
    public RichTextTagKind Kind;
    public int Length;
    public Color32 Color;
    public float Size;
    public float QuadWidth;
    public float QuadHeight;
}
