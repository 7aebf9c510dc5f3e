using GameEngine.UI;

/// <summary>Measures for UI components.</summary>
public static class ComponentUtils
{
    /// <summary>The pixel width of the string in the text's font and size: the sum of each unit's integer advance.</summary>
    public static float CalcTextLength(string textContent, Text text)
    {
        var font = text.font;
        if (string.IsNullOrEmpty(textContent) || font is null)
            return 0;
        font.RequestCharactersInTexture(textContent, text.fontSize, text.fontStyle);
        var width = 0;
        foreach (var c in textContent)
        {
            if (font.GetCharacterInfo(c, out var info, text.fontSize))
                width += info.Advance;
        }
        return width;
    }
}
