using System.Numerics;
using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Preferred sizes of a string under a text's settings in an area of 1000 × 1000, in the text's units.</summary>
internal static class TagMeasure
{
    private static readonly Vector2 Area = new(1000, 1000);

    public static float PreferredHeight(TextGenerator generator, Text text, string s) =>
        generator.GetPreferredHeight(s, text.GetGenerationSettings(Area)) / text.pixelsPerUnit;

    public static float PreferredWidth(TextGenerator generator, Text text, string s) =>
        generator.GetPreferredWidth(s, text.GetGenerationSettings(Area)) / text.pixelsPerUnit;

    /// <summary>
    /// Makes <paramref name="child"/> a child of <paramref name="parent"/> with its lower-left corner at
    /// <paramref name="at"/>, a placeholder's corner on the line's baseline.
    /// </summary>
    public static void Place(RectTransform child, Transform parent, Vector2 at, Vector2 size)
    {
        child.SetParent(parent, false);
        child.pivot = Vector2.Zero;
        child.LocalScale = Vector3.One;
        child.LocalPosition = new Vector3(at.X, at.Y, 0);
        child.sizeDelta = size;
    }

    /// <summary>
    /// How far above the bottom of its box a line of <paramref name="text"/> set at the box's bottom has its baseline,
    /// in units of <paramref name="pixelsPerUnit"/>: the line's height (the font's line height, or its ascent and
    /// descent when they are more) less the ascent, at the pixel size the text generator uses.
    /// </summary>
    public static float BaselineAboveBottom(Text text, float pixelsPerUnit)
    {
        var metrics = text.font!.GetMetrics(Math.Max(1, (int)MathF.Round(text.fontSize * pixelsPerUnit)), text.fontStyle);
        return (Math.Max(metrics.LineHeight, metrics.Ascent + metrics.Descent) - metrics.Ascent) / pixelsPerUnit;
    }
}
