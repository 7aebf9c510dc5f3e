/*
 * Checks texture requests from send to decoded image, over a loopback HTTP server and from local
 * files. Each test makes its bytes, serves them or writes them to the temporary folder, and passes
 * the request through Send, which steps the host until the operation is done. The result then
 * tells where it failed: ConnectionError when the source could not be read, DataProcessingError
 * when bytes were there but were refused or could not be decoded. Limits are tried at the edge
 * value and one past it, which shows that they are inclusive.
 */
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.web;

/// <summary>
/// ImageDecodeLimits is static and some tests change it, so these tests must not overlap with
/// others that decode images; the shared collection makes them run in turn.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TextureRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Blocks the test by stepping the host until the request completes, then returns the same
    /// request so that the caller can hold it in a using declaration.
    /// </summary>
    private WebRequest Send(WebRequest request)
    {
        _host.PumpUntilDone(request.SendWebRequest());
        return request;
    }

    /// <summary>
    /// Null means that no image was decoded. The cast fails for a request without a texture
    /// handler, so use it with GetTexture requests.
    /// </summary>
    private static Texture2D? Texture(WebRequest request) => ((DownloadHandlerTexture)request.downloadHandler).texture;

    private string WriteFile(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder.Path, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_file_address_reads_the_local_image_and_a_missing_file_is_a_connection_error()
    {
        var source = new Texture2D(5, 3);
        // The sides differ and the marked pixel is off centre, so swapped axes or upside-down rows
        // would move the red pixel away from (1, 2).
        source.SetPixel(1, 2, Color.Red);
        source.Apply();
        // The file name has no extension, so the image must be recognised from its content.
        var path = WriteFile("cached", source.EncodeToPNG());

        using var good = Send(WebRequest.GetTexture("file://" + path));
        using var missing = Send(WebRequest.GetTexture("file://" + path + "-gone"));

        Assert.Equal(WebRequestResult.Success, good.result);
        Assert.Equal((5, 3), (Texture(good)!.Width, Texture(good)!.Height));
        Assert.Equal(Color.Red.ToColor32(), Texture(good)!.GetPixel32(1, 2));
        Assert.Equal(WebRequestResult.ConnectionError, missing.result);
        Assert.Null(Texture(missing));
    }

    /// <summary>
    /// The first address has "relative" where a host would stand, so it names no absolute local
    /// path. Both are refused when the request is created, before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("file://relative/path.png")]
    [InlineData("ftp://127.0.0.1/a.png")]
    public void Other_schemes_and_relative_files_are_refused(string url) =>
        Assert.Throws<ArgumentException>(() => WebRequest.GetTexture(url));

    [Fact]
    public void Garbage_in_a_file_is_a_data_error()
    {
        // The file exists and can be read, so the failure has to come from decoding and not from
        // the connection.
        var path = WriteFile("garbage", "not an image at all"u8.ToArray());
        using var request = Send(WebRequest.GetTexture("file://" + path));
        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Null(Texture(request));
    }

    [Fact]
    public void Images_past_the_side_limit_are_data_errors_and_the_limit_can_be_changed()
    {
        _server.Answer("/wide", 200, new Texture2D(ImageDecodeLimits.DefaultMaxSide + 1, 1).EncodeToPNG(), "image/png");
        _server.Answer("/edge", 200, new Texture2D(ImageDecodeLimits.DefaultMaxSide, 1).EncodeToPNG(), "image/png");
        _server.Answer("/small", 200, new Texture2D(40, 30).EncodeToPNG(), "image/png");

        using var wide = Send(WebRequest.GetTexture(_server.Url("/wide")));
        using var edge = Send(WebRequest.GetTexture(_server.Url("/edge")));
        Assert.Equal(WebRequestResult.DataProcessingError, wide.result);
        // The message names the offending width, which is DefaultMaxSide plus one.
        Assert.Contains("8193", wide.error);
        Assert.Equal(WebRequestResult.Success, edge.result);

        // The image is 40 by 30. A limit of 20 refuses its height and a limit of exactly 30
        // accepts it; the width of 40 plays no part, as it has its own limit.
        ImageDecodeLimits.MaxHeight = 20;
        using var tall = Send(WebRequest.GetTexture(_server.Url("/small")));
        Assert.Equal(WebRequestResult.DataProcessingError, tall.result);
        ImageDecodeLimits.MaxHeight = 30;
        using var fits = Send(WebRequest.GetTexture(_server.Url("/small")));
        Assert.Equal(WebRequestResult.Success, fits.result);
    }

    [Fact]
    public void Bodies_past_the_encoded_limit_are_data_errors_over_http_and_from_files()
    {
        // Read before the limit is changed below, so this is the default: 33,554,432 bytes.
        Assert.Equal(32L * 1024 * 1024, WebRequest.GetTexture(_server.Url("/x")).maxDownloadBytes);
        var png = new Texture2D(64, 64).EncodeToPNG();
        _server.Answer("/img", 200, png, "image/png");
        var path = WriteFile("img", png);

        // One byte less than the PNG needs, so both sources must refuse it. Raising the limit to
        // the exact length lets the same file through.
        ImageDecodeLimits.MaxEncodedBytes = png.Length - 1;
        using var overHttp = Send(WebRequest.GetTexture(_server.Url("/img")));
        using var overFile = Send(WebRequest.GetTexture("file://" + path));
        ImageDecodeLimits.MaxEncodedBytes = png.Length;
        using var fits = Send(WebRequest.GetTexture("file://" + path));

        Assert.Equal(WebRequestResult.DataProcessingError, overHttp.result);
        Assert.Equal(WebRequestResult.DataProcessingError, overFile.result);
        Assert.Null(Texture(overFile));
        Assert.Equal(WebRequestResult.Success, fits.result);
    }
}
