using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.assets;

[Collection(EngineCollection.Name)]
public sealed class Texture2DDecodeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Texture2D Noise(int width, int height)
    {
        var texture = new Texture2D(width, height);
        var random = new Random(7);
        var pixels = texture.GetPixels32();
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        return texture;
    }

    [Fact]
    public void Good_png_and_jpeg_decode_to_their_pixels()
    {
        var original = Noise(37, 23);

        var png = Texture2D.Decode(original.EncodeToPNG(), "noise");
        Assert.Equal(original.GetPixels32().ToArray(), png.GetPixels32().ToArray());

        var jpeg = Texture2D.Decode(original.EncodeToJPG(90), "noise");
        Assert.Equal((37, 23), (jpeg.Width, jpeg.Height));
    }

    [Fact]
    public void A_header_declaring_huge_dimensions_is_refused_before_decoding()
    {
        var bytes = DamagedInput.Read("png-bomb.png");

        var error = DamagedInput.EndsWithin(() => Record.Exception(() => Texture2D.Decode(bytes, "bomb")));

        var invalid = Assert.IsType<InvalidDataException>(error);
        Assert.Contains("'bomb'", invalid.Message);
        Assert.Contains("16384×16384", invalid.Message);
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpeg")]
    public void Image_data_that_ends_early_is_a_failed_decode_and_leaves_the_texture_unchanged(string format)
    {
        var noise = Noise(64, 64);
        var whole = format == "png" ? noise.EncodeToPNG() : noise.EncodeToJPG(90);
        var cut = whole[..(whole.Length * 3 / 5)];
        var texture = new Texture2D(2, 2);

        Assert.False(texture.LoadImage(cut));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode(cut, "cut"));
    }

    [Fact]
    public void The_size_limits_are_settings_that_a_reset_restores()
    {
        var png = Noise(3, 2).EncodeToPNG();
        ImageDecodeLimits.MaxWidth = 2;
        Assert.Contains("past the limit of 2×8192", Assert.Throws<InvalidDataException>(() => Texture2D.Decode(png)).Message);
        ImageDecodeLimits.MaxWidth = 3;
        ImageDecodeLimits.MaxPixels = 5;
        Assert.Contains("more than the limit of 5", Assert.Throws<InvalidDataException>(() => Texture2D.Decode(png)).Message);

        Engine.Reset();

        Assert.Equal(3, Texture2D.Decode(png).Width);
    }
}
