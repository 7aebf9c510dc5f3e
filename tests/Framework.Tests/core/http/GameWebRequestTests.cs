/*
 * Covers downloads over HTTP against a loopback server: asset pack requests with and without
 * sharing, and images saved to the temporary cache folder. Shared pack requests are counted by
 * cacheTimes and keyed by address and hash, and the transfer is disposed when the last holder lets
 * go. Image downloads report through a callback, so those tests pump the host until the result
 * arrives and then inspect the folder. The last test also holds screenshots to the same rule for
 * file names.
 */
using Framework.Tests.resources;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.core.http;

[Collection(EngineCollection.Name)]
public sealed class GameWebRequestTests : ResourceTestBase
{
    private readonly LoopbackHttpServer _server = new();

    public override void Dispose()
    {
        // The server goes first, then the base class tears down what it set up.
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds a pack on disk, serves its bytes and returns its hash, which a request needs along
    /// with the address.
    /// </summary>
    private PackHash ServeExtraPack()
    {
        var hash = Package.BuildPersistent("extra", ("Assets/Game/extra/a.txt", "a"));
        _server.Answer("/packs/extra", 200, File.ReadAllBytes(Path.Combine(Application.persistentDataPath, "extra")));
        return PackHash.Parse(hash);
    }

    [Fact]
    public void Cached_requests_are_shared_and_disposed_with_their_last_release()
    {
        var hash = ServeExtraPack();
        var url = _server.Url("/packs/extra");
        using var log = new LogCapture();

        var first = GameWebRequest.SendAssetBundleWebRequest(url, hash, needCache: true);
        var second = GameWebRequest.SendAssetBundleWebRequest(url, hash, needCache: true);
        Assert.Same(first, second);
        // Each send adds one holder, so two sends need two releases.
        Assert.Equal(2, first.cacheTimes);
        // Waits for the transfer to finish before releasing it; otherwise neither the result nor
        // the cached version could be checked.
        Assert.True(Host.PumpUntil(() => first.request!.isDone));
        Assert.Equal(WebRequestResult.Success, first.request!.result);
        Assert.True(PackCache.Default.IsVersionCached("extra", hash));

        GameWebRequest.DestroyAssetBundleWebRequest(first);
        // The first release only lowers the count from 2 to 1, so the transfer must still be
        // there. The second, made through Dispose, ends it and clears the request for both
        // variables, as they are one object.
        Assert.NotNull(first.request);
        second.Dispose();
        Assert.Null(first.request);

        var key = url + "_" + hash;
        // One create line and one dispose line for two sends and two releases: the log follows the
        // transfer and not its holders.
        Assert.Equal([$"[Default][[GameWebRequest Create] [{key}]]", $"[Default][[GameWebRequest Dispose] [{key}]]"],
            log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message));
        Assert.Equal(1, _server.RequestCount("/packs/extra"));
    }

    [Fact]
    public void A_reset_disposes_the_cached_requests_instead_of_forgetting_them()
    {
        // A stalled route keeps the transfer unfinished, so the reset meets a request still in
        // flight.
        _server.Stall("/packs/slow");
        var cached = GameWebRequest.SendAssetBundleWebRequest(_server.Url("/packs/slow"), PackHash.Parse(new string('a', 32)), needCache: true);
        // Kept aside because the reset clears cached.request; the transfer itself is needed to
        // prove that it was disposed and not merely dropped.
        var transfer = cached.request!;

        Engine.Reset();

        Assert.Null(cached.request);
        Assert.Throws<ObjectDisposedException>(() => transfer.SendWebRequest());
    }

    [Fact]
    public void Uncached_requests_are_never_shared_and_are_disposed_at_once()
    {
        var hash = ServeExtraPack();
        var url = _server.Url("/packs/extra");

        var first = GameWebRequest.SendAssetBundleWebRequest(url, hash);
        var second = GameWebRequest.SendAssetBundleWebRequest(url, hash);
        Assert.NotSame(first, second);
        // Zero marks a request outside the cache, so one release is enough to dispose it and the
        // other request is unaffected.
        Assert.Equal(0, first.cacheTimes);

        GameWebRequest.DestroyAssetBundleWebRequest(first);
        Assert.Null(first.request);
        Assert.NotNull(second.request);
        second.Dispose();
        Assert.Null(second.request);
    }

    [Fact]
    public void A_downloaded_image_is_written_once_and_served_from_the_file_afterwards()
    {
        _server.Answer("/img.png", 200, [1, 2, 3]);
        var results = new List<(string Path, bool Success)>();
        using var log = new LogCapture();

        // An empty image name falls back to a fixed file name in the temporary cache folder, the
        // path built below.
        GameWebRequest.DownloadImage("", _server.Url("/img.png"), (p, s) => results.Add((p, s)));
        Assert.True(Host.PumpUntil(() => results.Count == 1));
        GameWebRequest.DownloadImage("", _server.Url("/img.png"), (p, s) => results.Add((p, s)));
        Assert.True(Host.PumpUntil(() => results.Count == 2));

        var path = Application.temporaryCachePath + "/WeChatShare.png";
        Assert.Equal([(path, true), (path, true)], results);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        // Two successful results but one request: the second call found the file and did not
        // contact the server, which the second log line confirms.
        Assert.Equal(1, _server.RequestCount("/img.png"));
        Assert.Equal(["[Default][Screenshot saved: " + path + "]", "[Default][Path exist: " + path + "]"], log.Messages);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_share_image_is_written_new_for_the_owner_alone_never_through_a_planted_link()
    {
        _server.Answer("/img.png", 200, [1, 2, 3]);
        var path = Application.temporaryCachePath + "/shot.png";
        var precious = Folder.File("precious");
        File.WriteAllText(precious, "precious");
        // A link sits where the download's temporary file goes. Writing through it would overwrite
        // the text in precious, so the link itself has to be replaced.
        File.CreateSymbolicLink(path + ".tmp", precious);
        var results = new List<bool>();

        GameWebRequest.DownloadImage("shot.png", _server.Url("/img.png"), (_, s) => results.Add(s));
        Assert.True(Host.PumpUntil(() => results.Count == 1));

        Assert.True(results[0]);
        Assert.Equal("precious", File.ReadAllText(precious));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        // Read and write for the owner and no bits for group or others.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // The temporary name must be gone once the image is in place.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("/missing.png")]
    [InlineData("/short.png")]
    [InlineData("/stall.png")]
    public void A_failed_image_download_writes_nothing(string route)
    {
        _server.CutShort("/short.png", [1, 2], 10);
        // A server that accepts and never answers: only the stall guard ends the download.
        _server.Stall("/stall.png");
        // Shortened so that the stalled case ends quickly. The missing and cut-off routes fail
        // without needing it.
        GameWebRequest.DownloadStallTimeout = TimeSpan.FromMilliseconds(200);
        var results = new List<bool>();

        GameWebRequest.DownloadImage("shot.png", _server.Url(route), (_, s) => results.Add(s));
        Assert.True(Host.PumpUntil(() => results.Count == 1));

        Assert.False(results[0]);
        // The whole folder is checked, so a partial file under any name fails the test. A folder
        // that was never created counts as empty.
        Assert.Empty(Directory.Exists(Application.temporaryCachePath) ? Directory.GetFiles(Application.temporaryCachePath) : []);
    }

    [Theory]
    [InlineData("../escape.png")]
    [InlineData("sub/x.png")]
    [InlineData("..")]
    public void Image_names_must_be_plain_file_names(string imgKey)
    {
        // The exception comes straight from the call, before any download starts, so no host step
        // is needed. A parent step, a subfolder and a bare \"..\" are all refused, since each
        // would leave the cache folder or name something other than a file directly in it.
        Assert.Throws<ArgumentException>(() => GameWebRequest.DownloadImage(imgKey, _server.Url("/x"), null));
        Assert.Throws<ArgumentException>(() => GameUtils.CaptureScreenshot(imgKey, 75, null));
    }
}
