using System.Text;

namespace GameEngine;

/// <summary>
/// Percent-encoding of text as UTF-8 (RFC 3986): <see cref="Escape"/> leaves only the unreserved characters
/// (letters, digits, "-", ".", "_", "~") and writes every other byte as "%XX" in upper-case hexadecimal, a space
/// as "%20". <see cref="Unescape"/> reverses it and, as form data does, reads "+" as a space. Thread-safe.
/// </summary>
public static class UrlEncoding
{
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Uri.EscapeDataString(text);
    }

    /// <summary>
    /// Decodes "%XX" escapes as UTF-8 and, unless <paramref name="plusIsSpace"/> is false, "+" as a space.
    /// A "%" not followed by two hexadecimal digits stays as it is; bytes that are not UTF-8 become U+FFFD.
    /// </summary>
    public static string Unescape(string text, bool plusIsSpace = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.IndexOf('%') < 0 && (!plusIsSpace || text.IndexOf('+') < 0))
            return text;
        var bytes = new byte[Encoding.UTF8.GetMaxByteCount(text.Length)];
        var count = 0;
        var chars = text.AsSpan();
        for (var i = 0; i < chars.Length; i++)
        {
            var c = chars[i];
            if (c == '%' && i + 2 < chars.Length && IsHex(chars[i + 1]) && IsHex(chars[i + 2]))
            {
                bytes[count++] = (byte)(HexValue(chars[i + 1]) * 16 + HexValue(chars[i + 2]));
                i += 2;
            }
            else if (c == '+' && plusIsSpace)
            {
                bytes[count++] = (byte)' ';
            }
            else
            {
                // Copy a run of plain characters (a surrogate pair stays together).
                var start = i;
                while (i + 1 < chars.Length && chars[i + 1] != '%' && !(plusIsSpace && chars[i + 1] == '+'))
                    i++;
                count += Encoding.UTF8.GetBytes(chars[start..(i + 1)], bytes.AsSpan(count));
            }
        }
        return Encoding.UTF8.GetString(bytes, 0, count);
    }

    private static bool IsHex(char c) => char.IsAsciiHexDigit(c);

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
