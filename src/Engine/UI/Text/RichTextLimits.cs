namespace GameEngine.UI;

/// <summary>
/// The sizes a rich-text tag may ask for, and how long a tag may be. A text can come from anywhere (a server, a
/// translation): a size past these would lay out far off screen or overflow the layout's integer metrics, and
/// looking for the end of every '&lt;' through the whole text would make laying out many of them quadratic. A tag
/// asking for such a size, or longer than that, is not a tag.
/// </summary>
public static class RichTextLimits
{
    /// <summary>The most characters a tag may have, its '&lt;' and '&gt;' included.</summary>
    public const int MaxTagLength = 256;

    /// <summary>The largest size, quad height or quad width a tag may give, in text units.</summary>
    public const float MaxTagSize = 1024f;

    /// <summary>True for a finite size from zero to <see cref="MaxTagSize"/>.</summary>
    public static bool IsSaneSize(float size) => size is >= 0f and <= MaxTagSize;
}
