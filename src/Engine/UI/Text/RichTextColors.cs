/*
 * Turns a colour tag's value into a Color32: the HTML colour parser is asked first and a small
 * name table second, and RichTextParser leaves the tag as text when both fail.
 */
namespace GameEngine.UI;

/// <summary>Colour values of rich-text colour tags: HTML hex colours (#RGB … #RRGGBBAA) or a colour name.</summary>
internal static class RichTextColors
{
    public static bool TryParse(ReadOnlySpan<char> value, out Color32 color)
    {
        if (HtmlColor.TryParse(value, out var parsed))
        {
            color = parsed.ToColor32();
            return true;
        }
        foreach (var (name, rgba) in Named)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                // Red sits in the top byte and alpha in the lowest, so orange, 0xFFA500FF, unpacks
                // to 255, 165, 0, 255.
                color = new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
                return true;
            }
        }
        color = default;
        return false;
    }

    /// <summary>
    /// Names match whole and in any letter case; each entry must carry its alpha byte, FF for
    /// opaque.
    /// </summary>
    private static readonly (string Name, uint Rgba)[] Named =
    [
        ("aqua", 0x00FFFFFF), ("black", 0x000000FF), ("blue", 0x0000FFFF), ("brown", 0xA52A2AFF),
        ("cyan", 0x00FFFFFF), ("darkblue", 0x0000A0FF), ("fuchsia", 0xFF00FFFF), ("green", 0x008000FF),
        ("grey", 0x808080FF), ("gray", 0x808080FF), ("lightblue", 0xADD8E6FF), ("lime", 0x00FF00FF),
        ("magenta", 0xFF00FFFF), ("maroon", 0x800000FF), ("navy", 0x000080FF), ("olive", 0x808000FF),
        ("orange", 0xFFA500FF), ("purple", 0x800080FF), ("red", 0xFF0000FF), ("silver", 0xC0C0C0FF),
        ("teal", 0x008080FF), ("white", 0xFFFFFFFF), ("yellow", 0xFFFF00FF),
    ];
}
