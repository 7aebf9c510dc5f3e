/*
 * Recognises a single tag at a given position and reports its kind, length and value, keeping no
 * state between calls. TryParse cuts out the body between the angle brackets, tries the fixed
 * tags, then the ones with a value through TryValue, and hands quads to TryQuad. False means the
 * characters are ordinary text, whatever the tag then holds.
 */
using System.Globalization;

namespace GameEngine.UI;

/// <summary>
/// Reads one rich-text tag at a '&lt;': &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#RRGGBB[AA] | name&gt;,
/// &lt;material=N&gt; (accepted, no effect: a text draws with one material) and their end tags, and
/// &lt;quad size=N width=W height=H x=.. y=.. material=..&gt; (optionally "/&gt;"), a placeholder size units high and
/// size × width / height wide. Anything else is not a tag and stays text, as is a tag whose sizes or length are not
/// within <see cref="RichTextLimits"/>. Values may be quoted.
/// </summary>
internal static class RichTextParser
{
    public static bool TryParse(string text, int start, out RichTextTag tag)
    {
        tag = default;
        // The search covers at most 255 characters after the '<', so a tag including both brackets
        // is 256 long at most. The start must index a character of the text, or IndexOf throws.
        var close = text.IndexOf('>', start + 1, Math.Min(text.Length - start - 1, RichTextLimits.MaxTagLength - 1));
        if (close < 0)
            return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        tag.Length = close - start + 1;
        // The match is exact and case-sensitive, so "<B>" or "<b >" stays text.
        tag.Kind = body switch
        {
            "b" => RichTextTagKind.Bold,
            "/b" => RichTextTagKind.BoldEnd,
            "i" => RichTextTagKind.Italic,
            "/i" => RichTextTagKind.ItalicEnd,
            "/size" => RichTextTagKind.SizeEnd,
            "/color" => RichTextTagKind.ColorEnd,
            "/material" => RichTextTagKind.MaterialEnd,
            _ => RichTextTagKind.None,
        };
        if (tag.Kind != RichTextTagKind.None)
            return true;
        if (TryValue(body, "size=", out var value))
        {
            // Zero passes IsSaneSize but is refused here, while a quad may have size zero.
            if (!TryNumber(value, out tag.Size) || tag.Size <= 0 || !RichTextLimits.IsSaneSize(tag.Size))
                return false;
            tag.Kind = RichTextTagKind.Size;
            return true;
        }
        if (TryValue(body, "color=", out value))
        {
            if (!RichTextColors.TryParse(value, out tag.Color))
                return false;
            tag.Kind = RichTextTagKind.Color;
            return true;
        }
        if (TryValue(body, "material=", out _))
        {
            tag.Kind = RichTextTagKind.Material;
            return true;
        }
        // The character after the name is checked so that a longer word such as "quadx" is not
        // taken for a quad.
        if (body.StartsWith("quad") && (body.Length == 4 || body[4] == ' ' || body[4] == '/'))
            return TryQuad(body[4..], ref tag);
        return false;
    }

    /// <summary>
    /// Without attributes the quad has size 0 and ratio 1. Height only feeds the ratio: size=20
    /// width=3 height=2 gives a box 20 high and 30 wide.
    /// </summary>
    private static bool TryQuad(ReadOnlySpan<char> attributes, ref RichTextTag tag)
    {
        float size = 0, width = 1, height = 1;
        while (true)
        {
            attributes = attributes.TrimStart(' ');
            if (attributes.IsEmpty || attributes.SequenceEqual("/"))
                break;
            var equals = attributes.IndexOf('=');
            // A bare word or a missing name rejects the whole tag.
            if (equals <= 0)
                return false;
            var name = attributes[..equals];
            attributes = attributes[(equals + 1)..];
            int end;
            ReadOnlySpan<char> value;
            if (attributes.Length > 0 && attributes[0] == '"')
            {
                end = attributes[1..].IndexOf('"');
                if (end < 0)
                    return false;
                value = attributes.Slice(1, end);
                // The index was counted after the opening quote, so two more steps pass both
                // quotes: for "20" in quotes it goes from 2 to 4.
                end += 2;
            }
            else
            {
                // A slash also ends an unquoted value, so a value containing one must be quoted.
                end = attributes.IndexOfAny(' ', '/');
                if (end < 0)
                    end = attributes.Length;
                value = attributes[..end];
            }
            attributes = attributes[end..];
            // Other names, such as x or material, are skipped unread; a repeated attribute keeps
            // its last value.
            if (name.SequenceEqual("size") && !TryNumber(value, out size))
                return false;
            if (name.SequenceEqual("width") && !TryNumber(value, out width))
                return false;
            if (name.SequenceEqual("height") && !TryNumber(value, out height))
                return false;
        }
        // A height of zero or less yields width 0 instead of a division; a negative or overflowing
        // result fails the check below.
        var quadWidth = height > 0 ? size * width / height : 0f;
        if (!RichTextLimits.IsSaneSize(size) || !RichTextLimits.IsSaneSize(quadWidth))
            return false;
        tag.Kind = RichTextTagKind.Quad;
        tag.Size = size;
        tag.QuadHeight = size;
        tag.QuadWidth = quadWidth;
        return true;
    }

    private static bool TryValue(ReadOnlySpan<char> body, string prefix, out ReadOnlySpan<char> value)
    {
        if (!body.StartsWith(prefix))
        {
            value = default;
            return false;
        }
        value = body[prefix.Length..];
        // The length test keeps a lone quote from being sliced as a pair.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            value = value[1..^1];
        return true;
    }

    /// <summary>
    /// The invariant culture makes "1.5" read alike on every system; NaN and infinities are
    /// refused.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> value, out float number) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);
}
