/*
 * Checks that the glyph atlas of a font can grow without losing glyphs, and that a text laid out
 * before the growth picks up new texture coordinates on its next Populate.
 */
using GameEngine.UI;
using static GameEngine.Tests.text.TextFixtures;

namespace GameEngine.Tests.text;

public sealed class GlyphAtlasTests
{
    [Fact]
    public void A_full_atlas_grows_keeps_its_glyphs_and_tells_listeners()
    {
        var font = Font.CreateFixedMetrics();
        var rebuilt = 0;
        font.TextureRebuilt += _ => rebuilt++;
        var characters = new string(Enumerable.Range(0, 60).Select(i => (char)('A' + i)).ToArray());

        // At size 60 a glyph box is 30 by 60, so 60 of them need 108,000 texels, more than the
        // 65,536 of a 256 by 256 atlas.
        font.RequestCharactersInTexture(characters, 60);

        Assert.True(rebuilt > 0);
        Assert.True(font.Texture.Width > 256);
        foreach (var c in characters)
        {
            Assert.True(font.GetCharacterInfo(c, out var info, 60));
            Assert.Equal(30, info.GlyphWidth);
            // The midpoint of the two UV corners, scaled to texels, lands inside the glyph, so
            // opaque alpha there shows its pixels survived the growth.
            var x = (int)((info.UvBottomLeft.X + info.UvTopRight.X) * 0.5f * font.Texture.Width);
            var y = (int)((info.UvBottomLeft.Y + info.UvTopRight.Y) * 0.5f * font.Texture.Height);
            Assert.Equal(255, font.Texture.GetPixel32(x, y).A);
        }
    }

    [Fact]
    public void A_text_populated_before_the_atlas_grew_lays_out_again()
    {
        var font = Font.CreateFixedMetrics();
        var generator = new TextGenerator();
        var settings = Settings(font);
        generator.Populate("ab", settings);
        var before = generator.verts[0].uv0;

        font.RequestCharactersInTexture(new string(Enumerable.Range(0, 200).Select(i => (char)(0x100 + i)).ToArray()), 40);
        generator.Populate("ab", settings);

        Assert.NotEqual(before, generator.verts[0].uv0);
        var uv = generator.verts[1].uv0;
        // Vertex 1 is the top-right corner, so one texel back on both axes lands inside the glyph.
        Assert.Equal(255, font.Texture.GetPixel32((int)(uv.X * font.Texture.Width) - 1, (int)(uv.Y * font.Texture.Height) - 1).A);
    }
}
