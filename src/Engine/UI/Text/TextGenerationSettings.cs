/*
 * Carries the inputs of one layout by value and compares them, which lets TextGenerator.Populate
 * return its kept result when nothing changed. Text fills it in GetGenerationSettings, and the
 * generator's preferred-size methods alter their own copy before populating.
 */
using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Everything a text layout depends on. Sizes are in font units; the generator works in pixels of
/// <see cref="scaleFactor"/> per unit (extents and font sizes are multiplied by it).
/// </summary>
public struct TextGenerationSettings : IEquatable<TextGenerationSettings>
{
    public Font? font;
    public Color color;
    /// <summary>
    /// Not used for layout while best fit is on.
    /// </summary>
    public int fontSize;
    public float lineSpacing;
    public bool richText;
    /// <summary>
    /// The generator treats zero or less as 1.
    /// </summary>
    public float scaleFactor;
    public FontStyle fontStyle;
    public TextAnchor textAnchor;
    public bool alignByGeometry;
    public bool resizeTextForBestFit;
    /// <summary>
    /// A minimum above the maximum is lowered to it, and sizes start at 1: 50 and 40 try only 40.
    /// </summary>
    public int resizeTextMinSize;
    public int resizeTextMaxSize;
    public VerticalWrapMode verticalOverflow;
    public HorizontalWrapMode horizontalOverflow;
    public Vector2 generationExtents;
    public Vector2 pivot;

    /// <summary>
    /// A new field must be compared here, or changing it would leave a stale layout in use.
    /// Float.Equals lets NaN match itself, which == would not.
    /// </summary>
    public readonly bool Equals(TextGenerationSettings other) =>
        ReferenceEquals(font, other.font) && color == other.color && fontSize == other.fontSize &&
        lineSpacing.Equals(other.lineSpacing) && richText == other.richText && scaleFactor.Equals(other.scaleFactor) &&
        fontStyle == other.fontStyle && textAnchor == other.textAnchor && alignByGeometry == other.alignByGeometry &&
        resizeTextForBestFit == other.resizeTextForBestFit && resizeTextMinSize == other.resizeTextMinSize &&
        resizeTextMaxSize == other.resizeTextMaxSize && verticalOverflow == other.verticalOverflow &&
        horizontalOverflow == other.horizontalOverflow && generationExtents == other.generationExtents && pivot == other.pivot;

    public override readonly bool Equals(object? obj) => obj is TextGenerationSettings s && Equals(s);

    /// <summary>
    /// Hashing some of the fields is enough: settings differing only in the others collide, and
    /// Equals separates them.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(font, fontSize, textAnchor, generationExtents, pivot);

    public static bool operator ==(TextGenerationSettings a, TextGenerationSettings b) => a.Equals(b);
    public static bool operator !=(TextGenerationSettings a, TextGenerationSettings b) => !a.Equals(b);
}
