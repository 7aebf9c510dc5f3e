/*
 * Parses font descriptors, small JSON documents naming a font family, and checks the resulting
 * font or the error. Failures must be InvalidDataException with the file name in the message; for
 * invalid UTF-8 an inner DocumentException also carries the position, and sprite descriptors are
 * held to the same rule.
 */
using System.Text;
using GameEngine.Tests.support;

namespace GameEngine.Tests.assets;

[Collection(EngineCollection.Name)]
public sealed class FontDescriptorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Descriptor_names_an_installed_family()
    {
        var font = Font.FromDescriptor(Encoding.UTF8.GetBytes("{ \"family\": \"DejaVu Sans\" }"), "Fonts/Default");
        Assert.Equal("Fonts/Default", font.Name);
        Assert.Equal("DejaVu Sans", font.FontNames[0]);
        Assert.True(font.HasCharacter('A'));
    }

    /// <summary>
    /// The rows are text that is not JSON, a missing family, a family that is not a string, and a
    /// root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{ }")]
    [InlineData("{ \"family\": 3 }")]
    [InlineData("[ \"DejaVu Sans\" ]")]
    public void Malformed_descriptor_is_a_clear_error(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => Font.FromDescriptor(Encoding.UTF8.GetBytes(text), "bad.font"));
        Assert.Contains("bad.font", e.Message);
    }

    [Theory]
    [InlineData("font")]
    [InlineData("sprite")]
    public void Descriptors_with_invalid_utf8_are_positioned_errors_naming_the_file(string kind)
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte, so the string
        // value cannot be decoded.
        byte[] text = [.. "{\n  \"family\": \"Deja"u8, 0xC3, 0x28, .. "\",\n  \"texture\": \"a\"\n}"u8];
        text = kind == "font" ? text : [.. "{\n  \"texture\": \"Deja"u8, 0xC3, 0x28, .. "\"\n}"u8];

        var e = Assert.Throws<InvalidDataException>(() =>
        {
            if (kind == "font")
                Font.FromDescriptor(text, "Fonts/bad.font");
            else
                SpriteDescriptor.Parse(text, "ui/bad.sprite", "The sprite 'ui/bad.sprite'");
        });

        var position = Assert.IsType<DocumentException>(e.InnerException);
        // The column is that of the value's opening quote, not of the bad byte: two spaces,
        // "family" in quotes (8), a colon and a space put it at 13, and "texture" is one letter
        // longer, giving 14.
        Assert.Equal((2, kind == "font" ? 13 : 14), (position.Line, position.Column));
        Assert.Contains(kind == "font" ? "Fonts/bad.font:2:13:" : "ui/bad.sprite:2:14:", e.Message);
    }
}
