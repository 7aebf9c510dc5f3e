using System.Numerics;
using GameEngine.UI;

namespace GameEngine.Tests.text;

/// <summary>Settings over the fixed test font: at size 10 every glyph advances 5, ascent 8, descent 2, line height 10.</summary>
internal static class TextFixtures
{
    public static TextGenerationSettings Settings(Font font, float width = 100, float height = 50, TextAnchor anchor = TextAnchor.UpperLeft, int size = 10) => new()
    {
        font = font,
        color = Color.White,
        fontSize = size,
        lineSpacing = 1,
        richText = true,
        scaleFactor = 1,
        textAnchor = anchor,
        horizontalOverflow = HorizontalWrapMode.Wrap,
        verticalOverflow = VerticalWrapMode.Overflow,
        generationExtents = new Vector2(width, height),
        pivot = Vector2.Zero,
    };

    /// <summary>Vertex k (0 top-left, 1 top-right, 2 bottom-right, 3 bottom-left) of the quad of UTF-16 unit i.</summary>
    public static Vector2 Corner(TextGenerator generator, int i, int k)
    {
        var p = generator.verts[i * 4 + k].position;
        return new Vector2(p.X, p.Y);
    }
}
