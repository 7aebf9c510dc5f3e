/*
 * Covers three text helpers that need no engine host: HTML colour parsing and printing, URL
 * escaping, and string formatting that ignores the current culture. The tests call static methods
 * with literal input and compare the exact result, so the data rows spell out the accepted syntax.
 * Where two directions exist, the result is also fed back to show that it returns to the starting
 * value.
 */
namespace GameEngine.Tests.ui.text;

public sealed class TextTests
{
    /// <summary>
    /// Short forms double each digit: in "#0f08" the last digit 8 becomes 0x88 = 136. Three and six
    /// digits carry no alpha and get 255. Letter case does not matter.
    /// </summary>
    [Theory]
    [InlineData("#F00", 255, 0, 0, 255)]
    [InlineData("#0f08", 0, 255, 0, 136)]
    [InlineData("#1A2b3C", 26, 43, 60, 255)]
    [InlineData("#00000080", 0, 0, 0, 128)]
    [InlineData("#FFFFFF00", 255, 255, 255, 0)]
    public void Html_colours_in_the_four_hex_forms_parse(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(HtmlColor.TryParse(text, out var color));
        Assert.Equal(new Color32(r, g, b, a), color.ToColor32());
    }

    /// <summary>
    /// Rows such as "#GG0000", "# FF000" and "#+1+2+3" have six characters after the hash, so a
    /// length check alone would let them through; each character must be a hex digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF0000")]
    [InlineData("#FF")]
    [InlineData("#FF000")]
    [InlineData("#FF00000")]
    [InlineData("#FF0000000")]
    [InlineData("#GG0000")]
    [InlineData("# FF000")]
    [InlineData("#FF0000 ")]
    [InlineData("red")]
    [InlineData("#+1+2+3")]
    public void Anything_else_is_not_an_html_colour(string? text)
    {
        Assert.False(HtmlColor.TryParse(text, out var color));
        // A failed parse leaves the out value at its default, not at a partly read colour.
        Assert.Equal(default, color);
    }

    [Fact]
    public void Html_strings_are_upper_case_hex_without_hash_and_parse_back()
    {
        var color = new Color32(10, 200, 255, 77).ToColor();
        Assert.Equal("0AC8FF", HtmlColor.ToHtmlStringRGB(color));
        Assert.Equal("0AC8FF4D", HtmlColor.ToHtmlStringRGBA(color));
        // Components outside 0 to 1 are clamped before printing: 2 becomes FF and −1 becomes 00,
        // so no component wraps or takes more than two digits.
        Assert.Equal("FF0000", HtmlColor.ToHtmlStringRGB(new Color(2f, -1f, 0f)));
        Assert.True(HtmlColor.TryParse("#" + HtmlColor.ToHtmlStringRGBA(color), out var back));
        Assert.Equal(color, back);
    }

    /// <summary>
    /// Other characters are escaped byte by byte from their UTF-8 form: three bytes for a Chinese
    /// character, four for the emoji, whose two UTF-16 units must be encoded together.
    /// </summary>
    [Theory]
    [InlineData("abc-._~XYZ019", "abc-._~XYZ019")]
    [InlineData("a b", "a%20b")]
    [InlineData("a+b=c&d/e?f#g", "a%2Bb%3Dc%26d%2Fe%3Ff%23g")]
    [InlineData("100%", "100%25")]
    [InlineData("中文", "%E4%B8%AD%E6%96%87")]
    [InlineData("😀", "%F0%9F%98%80")]
    [InlineData("", "")]
    public void Escape_percent_encodes_everything_but_unreserved_characters_and_unescape_reverses_it(string text, string escaped)
    {
        Assert.Equal(escaped, UrlEncoding.Escape(text));
        Assert.Equal(text, UrlEncoding.Unescape(escaped));
    }

    /// <summary>
    /// A plus turns into a space only on request, and before escapes are decoded, so "x%2By+z"
    /// keeps its escaped plus. An escape without two hex digits stays as typed, while %FF is a
    /// well-formed escape but not valid UTF-8 and yields U+FFFD.
    /// </summary>
    [Theory]
    [InlineData("a+b", true, "a b")]
    [InlineData("a+b", false, "a+b")]
    [InlineData("%e4%b8%ad", true, "中")]
    [InlineData("100%", true, "100%")]
    [InlineData("%zz%4", true, "%zz%4")]
    [InlineData("%FF", true, "\uFFFD")]
    [InlineData("x%2By+z", true, "x+y z")]
    public void Unescape_reads_form_data_and_keeps_broken_escapes(string text, bool plusIsSpace, string expected)
    {
        Assert.Equal(expected, UrlEncoding.Unescape(text, plusIsSpace));
    }

    // Names, keys and paths are made with the formatter: a comma decimal or another minus sign would change them.
    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("fa-IR")]
    public void Formatter_formats_like_string_format_with_invariant_numbers_in_any_culture(string culture)
    {
        // The scope lasts until the method ends, so all four calls run under the given culture.
        using var scope = new CultureScope(culture);
        Assert.Equal("Ping_host_80_3", StringFormatter.Format("Ping_{0}_{1}_{2}", "host", 80, 3));
        Assert.Equal("x=1.50 n=-2.5 g=12,345", StringFormatter.Format("x={0:F2} n={1} g={2:N0}", 1.5, -2.5f, 12345));
        Assert.Equal("a1b-0.25", StringFormatter.Concat("a", 1, "b", -0.25));
        Assert.Equal("walk_-1.5", StringFormatter.FormatInterned("walk_{0}", -1.5));
    }
}
