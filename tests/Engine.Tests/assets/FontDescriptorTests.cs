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
}
