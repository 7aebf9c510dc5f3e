/*
 * Checks that Texture2D decodes good PNG and JPEG bytes and refuses damaged, oversized or cut-off
 * ones with InvalidDataException. Inputs are either damaged sample files or seeded noise that a
 * test encodes and then spoils at fixed byte offsets. Decode throws on bad input, while LoadImage
 * reports it by returning false. The xUnit collection keeps these tests from running in parallel
 * with others in it, which matters because the decode limits are static settings; each test gets
 * its own host, disposed afterwards.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.assets;

[Collection(EngineCollection.Name)]
public sealed class Texture2DDecodeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds an opaque texture of random colours. The fixed seed gives the same pixels on each
    /// run, and noise hardly compresses, so the encoded files have a sizeable body to damage.
    /// </summary>
    private static Texture2D Noise(int width, int height)
    {
        var texture = new Texture2D(width, height);
        var random = new Random(7);
        // The loop writes straight into the texture's own pixels, so nothing has to be copied back
        // before the return.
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

        // JPEG is lossy, so only the size is compared here, not the pixels.
        var jpeg = Texture2D.Decode(original.EncodeToJPG(90), "noise");
        Assert.Equal((37, 23), (jpeg.Width, jpeg.Height));
    }

    [Fact]
    public void A_header_declaring_huge_dimensions_is_refused_before_decoding()
    {
        var bytes = DamagedInput.Read("png-bomb.png");

        // Record.Exception hands back what was thrown, or null, so a decode that wrongly succeeds
        // fails at the IsType check below.
        var error = DamagedInput.EndsWithin(() => Record.Exception(() => Texture2D.Decode(bytes, "bomb")));

        var invalid = Assert.IsType<InvalidDataException>(error);
        Assert.Contains("'bomb'", invalid.Message);
        Assert.Contains("16384×16384", invalid.Message);
    }

    // 109 bytes declaring 8192×4096 RGBA: the 128 MiB bitmap used to be allocated before the refusal. The codec
    // takes the first header; a second one after the image data, declaring 1×1, used to pass the check as well.
    [Theory]
    [InlineData("as it is")]
    [InlineData("with a 1×1 header after its image data")]
    public void A_png_too_short_for_its_rows_is_refused_from_its_chunk_headers_before_a_bitmap_is_allocated(string variant)
    {
        var bytes = DamagedInput.Read("img-png8192x4096rgba1row.png");
        // The last 12 bytes are the empty IEND chunk; the second header goes just before it. Its
        // data reads width 1, height 1, 8 bits per channel, colour type 6 (RGBA), then zeros for
        // compression, filter and interlace.
        if (variant.StartsWith("with", StringComparison.Ordinal))
            bytes = [.. bytes[..^12], .. PngChunk("IHDR", [0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0]), .. bytes[^12..]];

        var error = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(bytes, "cut"));

        Assert.Contains("'cut'", error.Message);
        // Each row is one filter byte plus 8192 × 4 bytes of pixels, so 4096 rows of 32769 bytes
        // make 134221824.
        Assert.Contains("cannot hold the 134221824 bytes of rows", error.Message);
    }

    /// <summary>
    /// Lays out a PNG chunk: 4 bytes of big-endian data length, 4 of type, the data, then a 4-byte
    /// CRC. The 13 header bytes thus give a chunk of 25.
    /// </summary>
    private static byte[] PngChunk(string type, byte[] data)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        // The CRC covers the type and the data but not the length field, hence the start at 4. It
        // must be right, or the chunk could be refused for its checksum instead.
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc32.HashToUInt32(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    // A good 37×23 PNG changed where a hostile file would: chunk lengths, the image data, the header's size.
    public static TheoryData<string, Func<byte[], byte[]>> HostilePngs => new()
    {
        { "cut after its header", b => b[..33] },
        { "no image data", b => [.. b[..33], .. b[^12..]] },
        { "image data length past the file", b => { var c = (byte[])b.Clone(); c[33] = 0x7F; return c; } },
        { "image data of zeros", b => { var c = (byte[])b.Clone(); Array.Clear(c, 41, c.Length - 41 - 12); return c; } },
        { "header declaring 8192×8192", b => { var c = (byte[])b.Clone(); c[16] = c[20] = 0; c[18] = c[22] = 0x20; c[19] = c[23] = 0; return c; } },
        { "signature only", b => b[..8] },
    };

    [Theory]
    [MemberData(nameof(HostilePngs))]
    public void A_hostile_png_is_refused_with_the_documented_error(string damage, Func<byte[], byte[]> spoil)
    {
        // The spoilers count on the PNG layout: an 8-byte signature and a 25-byte header chunk end
        // at 33, the next chunk's length is at 33 and its data at 41, and IEND fills the last 12
        // bytes. Width sits at 16 to 19 and height at 20 to 23, so 0x20 in the third byte of each
        // gives 0x2000, or 8192.
        var bytes = spoil(Noise(37, 23).EncodeToPNG());

        var error = DamagedInput.EndsWithin(() => Record.Exception(() => Texture2D.Decode(bytes, damage)));

        Assert.IsType<InvalidDataException>(error);
    }

    [Fact]
    public void A_png_that_compresses_nearly_as_far_as_deflate_can_still_decodes()
    {
        var solid = new Texture2D(2048, 1024);
        solid.GetPixels32().Fill(new Color32(10, 20, 30, 255));
        var png = solid.EncodeToPNG();

        // The pixels take 8388608 bytes, so the file must be at most 16777 bytes. That proves the
        // input really is extreme, close to deflate's limit of roughly 1000 to 1.
        Assert.InRange(png.Length, 1, solid.Width * solid.Height * 4 / 500);
        Assert.Equal(new Color32(10, 20, 30, 255), Texture2D.Decode(png).GetPixels32()[^1]);
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpeg")]
    public void Image_data_that_ends_early_is_a_failed_decode_and_leaves_the_texture_unchanged(string format)
    {
        var noise = Noise(64, 64);
        var whole = format == "png" ? noise.EncodeToPNG() : noise.EncodeToJPG(90);
        // Keeping the first three fifths leaves the header whole, so the failure comes from the
        // missing image data.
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
        // The width of 3 breaks the limit of 2; the 8192 in the message is the height limit, left
        // at its default.
        Assert.Contains("past the limit of 2×8192", Assert.Throws<InvalidDataException>(() => Texture2D.Decode(png)).Message);
        ImageDecodeLimits.MaxWidth = 3;
        // With the width now allowed, the 3 × 2 = 6 pixels run into the pixel limit of 5 instead.
        ImageDecodeLimits.MaxPixels = 5;
        Assert.Contains("more than the limit of 5", Assert.Throws<InvalidDataException>(() => Texture2D.Decode(png)).Message);

        Engine.Reset();

        Assert.Equal(3, Texture2D.Decode(png).Width);
    }
}
