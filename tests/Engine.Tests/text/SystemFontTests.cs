/*
 * Checks fonts built from families installed on the machine: real glyph shapes, bold weight,
 * metrics, atlas boxes and the fallback for an unknown family. Tests that need a particular family
 * use SystemFontFact and are skipped where it is absent. Real outlines have no fixed expected
 * pixels, so Coverage reads the atlas alpha under a character's quad and the tests compare those
 * values with each other.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;
using static GameEngine.Tests.text.TextFixtures;

namespace GameEngine.Tests.text;

[Collection(EngineCollection.Name)]
public sealed class SystemFontTests
{
    /// <summary>
    /// The names are constants because attribute arguments must be, which lets the skip condition
    /// and the font request share one spelling.
    /// </summary>
    private const string Latin = "DejaVu Sans";
    private const string Cjk = "WenQuanYi Micro Hei";

    [SystemFontFact(Latin, Cjk)]
    public void Latin_chinese_and_arabic_presentation_forms_draw_distinct_real_glyphs()
    {
        // Only the Latin family is requested, and it has no Chinese ideographs, so those must come
        // from another installed family. That is why the attribute asks for both.
        var font = Font.CreateDynamicFontFromOSFont(Latin);
        var generator = new TextGenerator();
        // Seen initial, lam-alef ligature, meem: pre-shaped Arabic as the framework hands it over.
        const string text = "Hg中文\uFEB3\uFEFC\uFEE1";
        var settings = Settings(font, width: 1000, height: 100, size: 24);

        generator.Populate(text, settings);

        var coverages = new List<long[]>();
        for (var i = 0; i < text.Length; i++)
        {
            Assert.True(font.HasCharacter(text[i]), $"no glyph for U+{(int)text[i]:X4}");
            // Coverage is read after Populate, which has put the glyphs in the atlas and given the
            // vertices their UVs.
            coverages.Add(Coverage(font.Texture, generator, i));
            Assert.True(coverages[i].Sum() > 0, $"U+{(int)text[i]:X4} has no coverage in the atlas");
        }
        // A missing glyph would draw the same box for every character.
        Assert.NotEqual(coverages[2], coverages[3]);
        // Indices 4, 5 and 6 are the three Arabic forms; 2 and 3 are the Chinese characters.
        Assert.NotEqual(coverages[4], coverages[5]);
        Assert.NotEqual(coverages[5], coverages[6]);
    }

    [SystemFontFact(Latin)]
    public void Bold_draws_heavier_than_normal_and_metrics_follow_the_size()
    {
        var font = Font.CreateDynamicFontFromOSFont(Latin);
        var generator = new TextGenerator();

        generator.Populate("<b>W</b>W", Settings(font, size: 24));
        // The bold W is at index 3, after the opening tag, and the normal one at index 8, after
        // the closing tag. Heavier strokes give a larger alpha sum.
        var bold = Coverage(font.Texture, generator, 3).Sum();
        var normal = Coverage(font.Texture, generator, 8).Sum();

        Assert.True(bold > normal, $"bold {bold} <= normal {normal}");
        var small = font.GetMetrics(12);
        var large = font.GetMetrics(48);
        // 48 is four times 12; the range of three to five times leaves room for rounding and
        // hinting at the small size.
        Assert.InRange(large.LineHeight, small.LineHeight * 3, small.LineHeight * 5);
        Assert.True(large.Ascent > large.Descent && large.Descent > 0);
    }

    [SystemFontFact(Latin)]
    public void Requested_characters_report_integer_advances_and_atlas_boxes()
    {
        var font = Font.CreateDynamicFontFromOSFont(Latin);

        // The lookup fails until the character has been requested at that size; it does not add
        // the glyph itself.
        Assert.False(font.GetCharacterInfo('\uFEB3', out _, 20));
        font.RequestCharactersInTexture("\uFEB3 a", 20);

        Assert.True(font.GetCharacterInfo('\uFEB3', out var seen, 20));
        Assert.True(font.GetCharacterInfo(' ', out var space, 20));
        Assert.True(seen.Advance > 0 && space.Advance > 0);
        // A space moves the cursor but has no pixels, so its box is empty while its advance is
        // positive.
        Assert.Equal(0, space.GlyphWidth);
        Assert.True(seen.UvTopRight.X > seen.UvBottomLeft.X && seen.UvTopRight.Y > seen.UvBottomLeft.Y);
    }

    [Fact]
    public void A_missing_family_falls_back_to_an_installed_one_with_a_warning()
    {
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        void Record(string message, string stack, LogType type)
        {
            if (type == LogType.Warning)
                warnings.Add(message);
        }
        // The event is static and outlives the test, so the finally block must detach the handler
        // or it would go on recording messages from later tests.
        EngineLog.MessageReceivedThreaded += Record;
        try
        {
            var font = Font.CreateDynamicFontFromOSFont("No Such Family 12345");

            // The requested name stays first even though it is not installed, and the second entry
            // is the family that stands in for it.
            Assert.Equal("No Such Family 12345", font.FontNames[0]);
            Assert.Equal(2, font.FontNames.Length);
            Assert.Contains(warnings, w => w.Contains("'No Such Family 12345' is not installed"));
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= Record;
        }
    }

    /// <summary>Alpha of the atlas under unit i's quad, row by row.</summary>
    internal static long[] Coverage(Texture2D texture, TextGenerator generator, int i)
    {
        var bl = generator.verts[i * 4 + 3].uv0;
        var tr = generator.verts[i * 4 + 1].uv0;
        // UV times texture size can fall just short of a whole texel in floating point, so it is
        // rounded rather than truncated.
        int x0 = (int)MathF.Round(bl.X * texture.Width), y0 = (int)MathF.Round(bl.Y * texture.Height);
        int x1 = (int)MathF.Round(tr.X * texture.Width), y1 = (int)MathF.Round(tr.Y * texture.Height);
        var values = new List<long>();
        // The upper bounds are exclusive, so a zero-sized quad yields an empty array with a sum of
        // 0.
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                values.Add(texture.GetPixel32(x, y).A);
        return values.ToArray();
    }
}
