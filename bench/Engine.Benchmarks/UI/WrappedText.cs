using System.Numerics;
using GameEngine.UI;

namespace GameEngine.Benchmarks.UI;

/// <summary>The layout settings of the text benchmarks: rich text in a font and size, wrapped within a 1280×720 screen and free to run below it.</summary>
internal static class WrappedText
{
    public static TextGenerationSettings Settings(Font font, int fontSize) => new()
    {
        font = font,
        color = Color.White,
        fontSize = fontSize,
        lineSpacing = 1,
        richText = true,
        scaleFactor = 1,
        horizontalOverflow = HorizontalWrapMode.Wrap,
        verticalOverflow = VerticalWrapMode.Overflow,
        generationExtents = new Vector2(1280, 720),
    };
}
