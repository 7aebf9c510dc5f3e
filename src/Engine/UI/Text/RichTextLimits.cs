namespace GameEngine.UI;

/// <summary>
/// The sizes a rich-text tag may ask for. A text can come from anywhere (a server, a translation), and a size past
/// these would lay out far off screen or overflow the layout's integer metrics; a tag asking for one is not a tag.
/// </summary>
public static class RichTextLimits
{
    /// <summary>The largest size, quad height or quad width a tag may give, in text units.</summary>
    public const float MaxTagSize = 1024f;

    /// <summary>True for a finite size from zero to <see cref="MaxTagSize"/>.</summary>
    public static bool IsSaneSize(float size) => size is >= 0f and <= MaxTagSize;
}
