using System.Numerics;
using GameEngine.UI;
using static GameEngine.Tests.text.TextFixtures;

namespace GameEngine.Tests.text;

public sealed class TextGeneratorLayoutTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no atlas or cached layout
    /// carries over between cases.
    /// </summary>
    private readonly Font _font = Font.CreateFixedMetrics();
    private readonly TextGenerator _generator = new();

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f, 0, 50)]
    [InlineData(TextAnchor.UpperCenter, 0f, 0f, 40, 50)]
    [InlineData(TextAnchor.UpperRight, 0f, 0f, 80, 50)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0f, 0, 30)]
    [InlineData(TextAnchor.MiddleCenter, 0f, 0f, 40, 30)]
    [InlineData(TextAnchor.MiddleRight, 0f, 0f, 80, 30)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f, 0, 10)]
    [InlineData(TextAnchor.LowerCenter, 0f, 0f, 40, 10)]
    [InlineData(TextAnchor.LowerRight, 0f, 0f, 80, 10)]
    [InlineData(TextAnchor.UpperLeft, 0.5f, 0.5f, -50, 25)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f, -20, -40)]
    public void Alignment_places_the_line_in_its_rectangle(TextAnchor anchor, float pivotX, float pivotY, float x, float top)
    {
        // The line is 20 by 10 in a rectangle of 100 by 50, so right alignment starts at 80 and
        // centring at 40, and the top is at 50, 30 or 10. The pivot then shifts everything by its
        // share of the rectangle: for LowerRight with pivot (1, 1), 80 - 100 = -20 and 10 - 50 =
        // -40.
        var settings = Settings(_font, anchor: anchor);
        settings.pivot = new Vector2(pivotX, pivotY);

        Assert.True(_generator.Populate("abcd", settings));

        Assert.Equal(new Vector2(x, top), _generator.characters[0].cursorPos);
        Assert.Equal(new Vector2(x + 15, top), _generator.characters[3].cursorPos);
        Assert.Equal(5f, _generator.characters[0].charWidth);
        // A glyph box spans the descent below the baseline to the ascent above it: here the whole line.
        Assert.Equal(new Vector2(x, top), Corner(_generator, 0, 0));
        Assert.Equal(new Vector2(x + 5, top - 10), Corner(_generator, 0, 2));
        Assert.Equal(new Rect(x, top - 10, 20, 10), _generator.rectExtents);
        Assert.Equal(top, _generator.lines[0].topY);
    }

    [Theory]
    [InlineData("aaa bbb ccc", 40f, new[] { 0, 8 })]
    [InlineData("aaaaaaaaaa", 22f, new[] { 0, 4, 8 })]
    [InlineData("中文字符", 12f, new[] { 0, 2 })]
    [InlineData("ab 中文字", 22f, new[] { 0, 4 })]
    [InlineData("ab\n\ncd", 100f, new[] { 0, 3, 4 })]
    [InlineData("ab\n", 100f, new[] { 0, 3 })]
    [InlineData("", 100f, new[] { 0 })]
    public void Lines_break_at_spaces_between_cjk_characters_inside_long_words_and_at_line_breaks(string text, float width, int[] starts)
    {
        // Eight characters fill a width of 40 exactly, so "aaa bbb " stays together and ccc starts
        // at 8. A width of 22 holds four characters, which splits a long word at 4 and 8. A break
        // between Chinese characters needs no space.
        _generator.Populate(text, Settings(_font, width: width, height: 100));

        Assert.Equal(starts, _generator.lines.Select(l => l.startCharIdx).ToArray());
        for (var l = 0; l < starts.Length; l++)
        {
            Assert.Equal(100 - 10 * l, _generator.lines[l].topY);
            Assert.Equal(10f, _generator.lines[l].height);
            // After a final line break, or in an empty text, the last line starts at the text's
            // length and has no character to check.
            if (starts[l] < text.Length)
                Assert.Equal(new Vector2(0, 100 - 10 * l), _generator.characters[starts[l]].cursorPos);
        }
    }

    [Fact]
    public void Every_utf16_unit_gets_a_quad_and_blanks_get_zero_sized_ones()
    {
        _generator.Populate("a b\nc", Settings(_font));

        Assert.Equal(5 * 4, _generator.vertexCount);
        // Visible here means laid out: the space and the line break are counted too.
        Assert.Equal(5, _generator.characterCountVisible);
        // The count is one more than the text's length because the list ends with an entry for the
        // cursor after the last character.
        Assert.Equal(6, _generator.characterCount);
        // Equal opposite corners mean a quad without area; index 1 is the space and index 3 the
        // line break.
        Assert.Equal(Corner(_generator, 1, 0), Corner(_generator, 1, 2));
        Assert.Equal(Corner(_generator, 3, 0), Corner(_generator, 3, 2));
        Assert.Equal(new Vector2(10, 50), _generator.characters[2].cursorPos);
        // The end cursor follows the last character.
        Assert.Equal(new Vector2(5, 40), _generator.characters[5].cursorPos);
    }

    [Fact]
    public void A_surrogate_pair_draws_once_on_its_high_half()
    {
        _generator.Populate("a\U0001F600b", Settings(_font));

        // The emoji takes two UTF-16 units, so the text has four units and 16 vertices. The low
        // half keeps an empty quad, which holds the indexing by unit intact.
        Assert.Equal(16, _generator.vertexCount);
        Assert.Equal(5f, _generator.characters[1].charWidth);
        Assert.Equal(0f, _generator.characters[2].charWidth);
        Assert.Equal(Corner(_generator, 2, 0), Corner(_generator, 2, 2));
        // The pair advances the cursor once, so b stands at 5 + 5 = 10 rather than 15.
        Assert.Equal(10f, _generator.characters[3].cursorPos.X);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        var settings = Settings(_font, height: 25);
        settings.verticalOverflow = VerticalWrapMode.Truncate;
        _generator.Populate("a\nb\nc", settings);
        // Two lines need 20 of the 25 available and a third would need 30. The kept part is
        // "a\nb\n", four units with 16 vertices.
        Assert.Equal(2, _generator.lineCount);
        Assert.Equal(4, _generator.characterCountVisible);
        Assert.Equal(16, _generator.vertexCount);

        // Text and generator stay the same, so the dropped line comes back only if the changed
        // overflow mode causes a new layout.
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        _generator.Populate("a\nb\nc", settings);
        Assert.Equal(3, _generator.lineCount);
        Assert.Equal(20, _generator.vertexCount);
    }

    [Fact]
    public void Preferred_sizes_measure_unwrapped_width_and_wrapped_height_in_pixels()
    {
        var settings = Settings(_font, width: 20, height: 0);

        // The longest line has six characters, 6 × 5 = 30; the width of 20 in the settings does
        // not limit it.
        Assert.Equal(30f, _generator.GetPreferredWidth("abc\nabcdef", settings));
        // Height does respect that width: abc takes one line and abcdef wraps after four
        // characters into two, giving 3 × 10. An empty text still measures one line.
        Assert.Equal(30f, _generator.GetPreferredHeight("abc\nabcdef", settings));
        Assert.Equal(10f, _generator.GetPreferredHeight("", settings));

        settings.scaleFactor = 2;
        // The result is in scaled pixels and is not divided back by the scale factor.
        Assert.Equal(60f, _generator.GetPreferredWidth("abc\nabcdef", settings));
    }

    [Fact]
    public void Trailing_spaces_do_not_count_towards_alignment()
    {
        _generator.Populate("ab  ", Settings(_font, anchor: TextAnchor.UpperRight));

        // Only ab counts, so it starts at 100 - 10 = 90. With the two spaces included it would
        // start at 80.
        Assert.Equal(90f, _generator.characters[0].cursorPos.X);
    }

    [Theory]
    [InlineData(HorizontalWrapMode.Overflow, 44f, 100f, 22)]
    [InlineData(HorizontalWrapMode.Wrap, 20f, 40f, 20)]
    [InlineData(HorizontalWrapMode.Overflow, 1f, 1f, 4)]
    public void Best_fit_picks_the_largest_size_that_fits(HorizontalWrapMode wrap, float width, float height, int expected)
    {
        var settings = Settings(_font, width: width, height: height);
        settings.horizontalOverflow = wrap;
        settings.resizeTextForBestFit = true;
        settings.resizeTextMinSize = 4;
        settings.resizeTextMaxSize = 40;

        // Four glyphs at size 22 are 4 × 11 = 44 wide, an exact fit. With wrapping, size 20 puts
        // two glyphs on each of two lines, filling 20 by 40. In the 1 by 1 rectangle nothing fits,
        // and the minimum of 4 is used.
        _generator.Populate("abcd", settings);

        Assert.Equal(expected, _generator.fontSizeUsedForBestFit);
        Assert.Equal(MathF.Round(expected * 0.5f), _generator.characters[0].charWidth);
    }

    [Fact]
    public void A_changed_setting_lays_out_again_after_a_cached_population()
    {
        var settings = Settings(_font);
        _generator.Populate("ab", settings);
        _generator.Populate("ab", settings);
        Assert.Equal(0f, _generator.characters[0].cursorPos.X);

        // The text is unchanged here, so the generator must notice the new anchor by itself; the
        // later call changes only the text.
        settings.textAnchor = TextAnchor.UpperRight;
        _generator.Populate("ab", settings);
        Assert.Equal(90f, _generator.characters[0].cursorPos.X);

        _generator.Populate("abcd", settings);
        Assert.Equal(80f, _generator.characters[0].cursorPos.X);
    }

    [Fact]
    public void Scale_factor_lays_out_in_pixels()
    {
        var settings = Settings(_font);
        settings.scaleFactor = 2;

        _generator.Populate("ab", settings);

        Assert.Equal(10f, _generator.characters[0].charWidth);
        // The rectangle is scaled along with the font: its top of 50 becomes 100 and the advance
        // of 5 becomes 10.
        Assert.Equal(new Vector2(10, 100), _generator.characters[1].cursorPos);
        Assert.Equal(20f, _generator.lines[0].height);
    }
}
