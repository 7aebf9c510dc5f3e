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
    /// Makes <paramref name="child"/> a child of <paramref name="parent"/> over the placeholder whose cursor position is
    /// <paramref name="at"/>: the layout's cursor positions are at the top of their line, so the child hangs below it.
    /// </summary>
    public static void Place(RectTransform child, Transform parent, Vector2 at, Vector2 size)
    {
        child.SetParent(parent, false);
        child.pivot = Vector2.Zero;
        child.LocalScale = Vector3.One;
        child.LocalPosition = new Vector3(at.X, at.Y - size.Y, 0);
        child.sizeDelta = size;
    }
}
