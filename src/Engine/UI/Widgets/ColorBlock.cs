/*
 * Groups a widget's state tints with their multiplier and fade time as one plain value that can be
 * copied and compared. The equality members work together: both operators and the object overload
 * end in the typed Equals, which compares field by field.
 */
namespace GameEngine.UI;

/// <summary>The tints of a colour-tint transition, one per selection state, with a multiplier and a fade time.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;

    /// <summary>Multiplies every tint (above 1 brightens).</summary>
    public float colorMultiplier;

    /// <summary>Seconds (unscaled) a change of tint takes.</summary>
    public float fadeDuration;

    /// <summary>
    /// Builds a new value on every read, so changing the returned copy does not affect later reads.
    /// A block made with default is all zeros, including the multiplier, so usable tints start from
    /// here.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1f, 1f, 1f, 1f),
        highlightedColor = new Color(245 / 255f, 245 / 255f, 245 / 255f, 1f),
        pressedColor = new Color(200 / 255f, 200 / 255f, 200 / 255f, 1f),
        selectedColor = new Color(245 / 255f, 245 / 255f, 245 / 255f, 1f),
        disabledColor = new Color(200 / 255f, 200 / 255f, 200 / 255f, 128 / 255f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock other) =>
        normalColor == other.normalColor && highlightedColor == other.highlightedColor && pressedColor == other.pressedColor
        && selectedColor == other.selectedColor && disabledColor == other.disabledColor
        && colorMultiplier == other.colorMultiplier && fadeDuration == other.fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock other && Equals(other);

    /// <summary>
    /// Covers the same fields as Equals; a field added to one must be added to the other, or equal
    /// blocks could hash differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, selectedColor, disabledColor, colorMultiplier, fadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
