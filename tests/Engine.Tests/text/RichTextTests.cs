/*
 * Checks how TextGenerator treats markup in a text: which tags change colour, size or reserve a
 * box, and which stay visible as characters. A tag's characters keep their places in the output,
 * so vertex and character arrays are indexed by position in the source string, tags included. The
 * tests therefore count offsets through the markup to find the character they examine. The fixed
 * test font makes the expected advances simple: half the font size per glyph.
 */
using System.Numerics;
using GameEngine.UI;
using static GameEngine.Tests.text.TextFixtures;

namespace GameEngine.Tests.text;

public sealed class RichTextTests
{
    private readonly Font _font = Font.CreateFixedMetrics();
    private readonly TextGenerator _generator = new();

    [Theory]
    [InlineData("<color=#FF000080>a</color>b", 255, 0, 0, 128)]
    [InlineData("<color=#00FF00>a</color>b", 0, 255, 0, 255)]
    [InlineData("<color=blue>a</color>b", 0, 0, 255, 255)]
    [InlineData("<color=\"#0000FF\">a</color>b", 0, 0, 255, 255)]
    public void Colour_tags_colour_their_characters_and_take_no_room(string text, byte r, byte g, byte b, byte a)
    {
        _generator.Populate(text, Settings(_font));

        // The first '>' ends the opening tag, so the next index is the coloured character; the
        // last index is the uncoloured b.
        var open = text.IndexOf('>') + 1;
        var after = text.Length - 1;
        Assert.Equal(text.Length * 4, _generator.vertexCount);
        Assert.Equal(new Color32(r, g, b, a), _generator.verts[open * 4].color);
        Assert.Equal(Color32.White, _generator.verts[after * 4].color);
        Assert.Equal(0f, _generator.characters[0].cursorPos.X);
        Assert.Equal(0f, _generator.characters[open].cursorPos.X);
        // Only the coloured a has advanced the cursor, by 5, although both tags lie before this
        // character.
        Assert.Equal(5f, _generator.characters[after].cursorPos.X);
        for (var i = 0; i < open; i++)
            Assert.Equal(0f, _generator.characters[i].charWidth);
    }

    [Fact]
    public void Nested_colour_tags_restore_the_outer_colour_when_they_end()
    {
        // The letters a, b, c and d stand at indices 11, 24, 33 and 42 once the 11, 12, 8 and 8
        // tag characters between them are counted.
        const string text = "<color=red>a<color=blue>b</color>c</color>d";
        _generator.Populate(text, Settings(_font));

        Color32 At(int i) => _generator.verts[i * 4].color;
        Assert.Equal(new Color32(255, 0, 0, 255), At(11));
        Assert.Equal(new Color32(0, 0, 255, 255), At(24));
        Assert.Equal(new Color32(255, 0, 0, 255), At(33));
        Assert.Equal(Color32.White, At(42));
    }

    [Fact]
    public void Size_tags_change_glyph_size_and_line_height()
    {
        // Here b is at index 10 and c at 18. Size 20 gives b an advance of 10, an ascent of 16 and
        // a descent of 4, hence the line height of 20. The small a has its top at 50 - 16 + 8 =
        // 42.
        _generator.Populate("a<size=20>b</size>c", Settings(_font));

        Assert.Equal(10f, _generator.characters[10].charWidth);
        Assert.Equal(20f, _generator.lines[0].height);
        // Both glyphs stand on one baseline 16 below the top (the larger ascent).
        Assert.Equal(new Vector2(5, 50), Corner(_generator, 10, 0));
        Assert.Equal(new Vector2(15, 30), Corner(_generator, 10, 2));
        Assert.Equal(new Vector2(0, 42), Corner(_generator, 0, 0));
        // A cursor position has the top of the line as its Y, not the top of its own smaller
        // glyph, which would be 42.
        Assert.Equal(new Vector2(15, 50), _generator.characters[18].cursorPos);
    }

    [Fact]
    public void A_quad_tag_is_a_placeholder_box_on_its_first_character()
    {
        const string text = "a<quad size=20 width=2 height=1/>b";
        _generator.Populate(text, Settings(_font));

        var end = text.IndexOf('>');
        // Width and height are factors of size: 20 × 2 = 40 wide and 20 × 1 = 20 high. The
        // following cursor is at 5 + 40 = 45.
        Assert.Equal(40f, _generator.characters[1].charWidth);
        Assert.Equal(new Vector2(45, 50), _generator.characters[end + 1].cursorPos);
        // On the baseline 20 below the top, 40 wide and 20 high.
        Assert.Equal(new Vector2(5, 50), Corner(_generator, 1, 0));
        Assert.Equal(new Vector2(45, 30), Corner(_generator, 1, 2));
        // The box raises the ascent to 20 while the surrounding text still contributes its descent
        // of 2.
        Assert.Equal(22f, _generator.lines[0].height);
        for (var i = 2; i <= end; i++)
            Assert.Equal(Corner(_generator, i, 0), Corner(_generator, i, 2));
        // Placeholders draw nothing: they sample the atlas's transparent corner.
        var uv = _generator.verts[4].uv0;
        var texture = _font.Texture;
        Assert.Equal(0, texture.GetPixel32((int)(uv.X * texture.Width), (int)(uv.Y * texture.Height)).A);
    }

    [Theory]
    [InlineData("<foo>a")]
    [InlineData("</b>a")]
    [InlineData("<color=nope>a")]
    [InlineData("<size=0>a")]
    [InlineData("a<b")]
    // Sizes past the limits, or below zero, leave the tag as text.
    [InlineData("<size=1e38>a")]
    [InlineData("<size=1025>a")]
    [InlineData("<size=-5>a")]
    [InlineData("<quad size=-50>a")]
    [InlineData("<quad size=1025/>a")]
    [InlineData("<quad size=20 width=-2 height=1/>a")]
    [InlineData("<quad size=20 width=1e6 height=1/>a")]
    [InlineData("<quad size=20 width=1 height=1e-30/>a")]
    [InlineData("<quad size=1e38 width=1e38 height=1>a")]
    public void Text_that_is_not_a_known_tag_stays_visible(string text)
    {
        _generator.Populate(text, Settings(_font));

        // An advance of 5 on each character means none was swallowed as markup or resized. Widths
        // are compared rather than positions because the longer cases wrap at 100. Take leaves out
        // the extra entry for the end cursor.
        Assert.All(_generator.characters.Take(text.Length), c => Assert.Equal(5f, c.charWidth));
    }

    [Theory]
    [InlineData("<size=1024>a</size>", 512f)]
    [InlineData("<quad size=1024 width=1 height=1/>a", 1029f)]
    public void Tag_sizes_at_the_limit_are_honoured(string text, float preferredWidth)
    {
        // At size 1024 a glyph advances 512. The quad case is 1024 for the box plus 5 for the a
        // after it.
        Assert.Equal(preferredWidth, _generator.GetPreferredWidth(text, Settings(_font)));
    }

    // A tag's end is looked for only that far, so a text of very many '<' without a '>' lays out in time linear
    // in its length (before, a megabyte of them took seconds). At the longest length a tag is one; one past, text.
    [Theory]
    [InlineData(RichTextLimits.MaxTagLength, 10f)]
    [InlineData(RichTextLimits.MaxTagLength + 1, 5f)]
    public void A_tag_is_no_longer_than_the_longest_tag_length(int length, float widthOfTheCharacterAfter)
    {
        // The opening part has 8 characters and the '>' is one more, so length - 9 spaces make the
        // tag exactly length characters long.
        var tag = "<size=20" + new string(' ', length - 9) + ">";

        _generator.Populate(tag + "a", Settings(_font, width: 10_000));

        // This index is the a right after the tag: 10 wide if size 20 took effect, 5 if the tag
        // was kept as text.
        Assert.Equal(widthOfTheCharacterAfter, _generator.characters[length].charWidth);
    }

    [Fact]
    public void Overflowing_tag_sizes_give_no_non_finite_vertex_and_a_sane_preferred_size()
    {
        var text = File.ReadAllText(DamagedInput.PathOf("richtext-quad-infinite.txt"));
        var settings = Settings(_font);

        _generator.Populate(text, settings);

        // IsFinite rejects NaN as well as both infinities, either of which can come out of
        // arithmetic on overflowing sizes.
        Assert.All(_generator.verts, v => Assert.True(float.IsFinite(v.position.X) && float.IsFinite(v.position.Y), $"vertex at {v.position}"));
        Assert.InRange(_generator.GetPreferredWidth(text, settings), 0f, 1000f);
        Assert.InRange(_generator.GetPreferredHeight(text, settings), 0f, 1000f);
    }

    [Fact]
    public void Tags_are_plain_text_when_rich_text_is_off()
    {
        var settings = Settings(_font);
        settings.richText = false;

        _generator.Populate("<b>a</b>", settings);

        // The last of the 8 characters comes after seven visible ones, 7 × 5 = 35. Had the tags
        // been parsed it would not be that far along.
        Assert.Equal(35f, _generator.characters[7].cursorPos.X);
    }
}
