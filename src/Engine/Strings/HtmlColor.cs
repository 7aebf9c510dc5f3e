/*
 * Converts between colours and hexadecimal text. Parsing checks the "#", picks the short or long
 * form by the number of digits, builds a Color32 from the bytes and converts that to Color.
 * Writing goes the other way through Color32, so channels are limited to byte precision. The
 * written text has no "#", so it must be prefixed before TryParse accepts it.
 */
namespace GameEngine;

/// <summary>
/// HTML colour text: <c>#RGB</c>, <c>#RGBA</c>, <c>#RRGGBB</c> and <c>#RRGGBBAA</c> (hexadecimal, either case).
/// Anything else — no "#", other lengths, non-hex digits, spaces, colour names — does not parse.
/// </summary>
public static class HtmlColor
{
    /// <summary>
    /// Null text becomes an empty span and so returns false without throwing.
    /// </summary>
    public static bool TryParse(string? text, out Color color) => TryParse(text.AsSpan(), out color);

    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // Stays the result on every failing path; callers must look at the return value.
        color = default;
        if (text.Length < 2 || text[0] != '#')
            return false;
        var digits = text[1..];
        // Alpha stays 255, fully opaque, unless a fourth channel is given.
        byte r, g, b, a = 255;
        switch (digits.Length)
        {
            case 3:
            case 4:
                if (!TryShort(digits[0], out r) || !TryShort(digits[1], out g) || !TryShort(digits[2], out b))
                    return false;
                if (digits.Length == 4 && !TryShort(digits[3], out a))
                    return false;
                break;
            case 6:
            case 8:
                if (!TryPair(digits[0..2], out r) || !TryPair(digits[2..4], out g) || !TryPair(digits[4..6], out b))
                    return false;
                if (digits.Length == 8 && !TryPair(digits[6..8], out a))
                    return false;
                break;
            default:
                return false;
        }
        color = new Color32(r, g, b, a).ToColor();
        return true;
    }

    /// <summary>"RRGGBB" in upper-case hexadecimal, without "#".</summary>
    public static string ToHtmlStringRGB(Color color) => ToHex(color.ToColor32(), 6);

    /// <summary>"RRGGBBAA" in upper-case hexadecimal, without "#".</summary>
    public static string ToHtmlStringRGBA(Color color) => ToHex(color.ToColor32(), 8);

    /// <summary>
    /// Length must be 6 or 8; alpha is written only for 8.
    /// </summary>
    private static string ToHex(Color32 color, int length) =>
        string.Create(length, color, static (span, c) =>
        {
            WritePair(span, 0, c.R);
            WritePair(span, 2, c.G);
            WritePair(span, 4, c.B);
            if (span.Length == 8)
                WritePair(span, 6, c.A);
        });

    private static bool TryShort(char digit, out byte value)
    {
        var ok = TryHex(digit, out var v);
        // Times 17 repeats the digit: A is 10, giving 170, which is AA. The value means something
        // only when ok is true.
        value = (byte)(v * 17);
        return ok;
    }

    private static bool TryPair(ReadOnlySpan<char> pair, out byte value)
    {
        // The single & evaluates both sides, so low is assigned even when the first digit is bad.
        // "7F" gives 7 * 16 + 15 = 127.
        var ok = TryHex(pair[0], out var high) & TryHex(pair[1], out var low);
        value = (byte)(high * 16 + low);
        return ok;
    }

    private static bool TryHex(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }

    private static void WritePair(Span<char> span, int at, byte value)
    {
        const string Digits = "0123456789ABCDEF";
        // The high four bits come first: 200 splits into 12 and 8 and is written "C8".
        span[at] = Digits[value >> 4];
        span[at + 1] = Digits[value & 15];
    }
}
