/*
 * Checks that Arabic text in typing order comes out shaped and reversed for display, and that the
 * steps beneath keep their rules. The shaping cases run a whole line through _FixLineAdvance. The
 * others call its helpers directly: taking diacritics out and putting them back, sorting
 * characters into classes, and wrapping a line by character widths.
 */
using System.Globalization;

namespace Framework.Tests.ui.scene.arabic;

public sealed class ArabicFixerToolTests
{
    /// <summary>
    /// Writes each UTF-16 unit as four hex digits, so a failed comparison shows order and combining
    /// marks that a console would reorder or hide.
    /// </summary>
    private static string Units(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Tags and Latin words keep their own reading order while the Arabic around them reverses, and
    /// brackets are mirrored. With showTashkeel on, shadda and fatha merge into FC60 in either
    /// typing order; with it off they stay two marks.
    /// </summary>
    [Theory]
    // seen lam alef meem: initial seen, medial lam-alef, the alef cell dropped, meem unjoined after the alef; reversed
    [InlineData("\u0633\u0644\u0627\u0645", false, false, "\u0645\uFEFC\uFEB3")]
    [InlineData("\u0644\u0627", false, false, "\uFEFB")]
    [InlineData("\u0628\u0644\u0627", false, false, "\uFEFC\uFE91")]
    [InlineData("\u0644\u0623", false, false, "\uFEF7")]
    [InlineData("\u067E\u0686", false, false, "\uFB7B\uFB58")]
    [InlineData("\u0698\u0628", false, false, "\u0628\u0698")]
    [InlineData("\u0628\u062A abc \u0628\u062A", false, false, "\uFE96\uFE91 abc \uFE96\uFE91")]
    [InlineData("\u0628 12", false, false, " 12\u0628")]
    [InlineData("12", false, true, "\u0662\u0661")]
    [InlineData("[\u0628", false, false, "\u0628]")]
    [InlineData("\u0628(", false, false, ")\u0628")]
    [InlineData("<color=red>\u0628\u062A</color>", false, false, "<color=red>\uFE96\uFE91</color>")]
    [InlineData("\u0628<quad/>\u062A", false, false, "\u062A<quad/>\u0628")]
    [InlineData("\u0628 > \u062A", false, false, "\u062A > \u0628")]
    [InlineData("\u0628\u064E\u062A", false, false, "\uFE96\u064E\uFE91")]
    [InlineData("\u0628\u064E\u062A", true, false, "\uFE96\u064E\uFE91")]
    [InlineData("\u0628\u0651\u064E", false, false, "\u064E\u0651\uFE91")]
    [InlineData("\u0628\u0651\u064E\u062A\u064F", true, false, "\u064F\uFE96\uFC60\uFE91")]
    [InlineData("\u0628\u064E\u0651\u062A", true, false, "\uFE96\uFC60\uFE91")]
    [InlineData("\u064E\u0628", true, false, "\u0628\u064E")]
    public void Shapes_logical_text_into_visual_order(string input, bool showTashkeel, bool useHinduNumbers, string expected)
    {
        Assert.Equal(Units(expected), Units(ArabicFixAdvance._FixLineAdvance(input, showTashkeel, useHinduNumbers)));
    }

    [Fact]
    public void Removed_diacritics_carry_their_index_in_the_rebuilt_string()
    {
        var marks = new List<TashkeelLocation>();

        // The merged pair takes one cell, so 064F, at index 4 in the input, is recorded at 3.
        var letters = ArabicFixerTool.RemoveTashkeel("\u0628\u0651\u064E\u062A\u064F\uFC61", marks);

        Assert.Equal("\u0628\u062A", letters);
        Assert.Equal([new('\uFC60', 1), new('\u064F', 3), new('\uFC61', 4)], marks);
        Assert.Equal("\u0628\uFC60\u062A\u064F\uFC61", new string(ArabicFixerTool.ReturnTashkeel(letters.ToCharArray(), marks)));
    }

    /// <summary>
    /// The classes overlap: the digit 0660 is in all three, the ligature FEFB is right-to-left
    /// only, and a space is in none.
    /// </summary>
    [Theory]
    [InlineData('\u05D0', true, false, false)]
    [InlineData('\u0628', true, true, false)]
    [InlineData('\u0660', true, true, true)]
    [InlineData('\uFEFB', true, false, false)]
    [InlineData('a', false, false, true)]
    [InlineData('(', false, false, true)]
    [InlineData(' ', false, false, false)]
    public void Character_classes(char c, bool rtl, bool arabic, bool order)
    {
        Assert.Equal((rtl, arabic, order), (ArabicFixerTool.IsRTL(c), ArabicFixerTool.IsArabicChar(c), ArabicFixerTool.IsOrderChar(c)));
    }

    [Theory]
    [InlineData("ab cd ef", 25f, "ab\ncd\nef")]
    [InlineData("abcdef", 25f, "abcdef")]
    [InlineData("a bc<i>d e", 25f, "a bc<i>d\ne")]
    [InlineData("ab cd ", 0f, "ab cd\n")]
    public void Sub_lines_break_at_spaces_measured_from_the_end(string line, float width, string expected)
    {
        // At 10 per character and a limit of 25, "ef" fits with 20 and the space before it makes
        // 30, so that space becomes the break. "abcdef" has no space and stays whole at 60.
        var widths = line.Select(_ => 10).ToList();

        Assert.Equal(expected, ArabicFixAdvance.InsertInSubLine(line, width, widths));
    }
}
