/*
 * Checks that the image loader downloads an address, caches the picture on disk and shows it. Most
 * tests set up answers on a loopback server, create a loader with an image, load an address and
 * then compare the picture, the cache file, the server's request count and the recorded callbacks.
 * A begin entry is recorded for a download and a complete entry for a picture that was shown, so a
 * cache hit leaves only complete. Pictures differ in size or colour so that a check can tell which
 * answer it sees.
 */
using Framework.Tests.support;
using GameEngine.UI;
using TestSupport;

namespace Framework.Tests.animation.media;

[Collection(EngineCollection.Name)]
public sealed class UIImageLoaderTests : IDisposable
{
    /// <summary>
    /// The folder outlives a single host, which lets the cache survive Restart; the host and the
    /// log are replaced there and so cannot be readonly.
    /// </summary>
    private readonly TempFolder _root = new();
    private readonly LoopbackHttpServer _server = new();
    private HeadlessHost _host;
    private LogCapture _log;
    private readonly List<string> _calls = new();

    public UIImageLoaderTests()
    {
        _host = new HeadlessHost(root: _root.Path);
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _server.Dispose();
        _root.Dispose();
    }

    private static byte[] Png(int width, int height, Color32 colour)
    {
        var texture = new Texture2D(width, height);
        texture.GetPixels32().Fill(colour);
        texture.Apply();
        return texture.EncodeToPNG();
    }

    /// <summary>A loader past its first frame, so its own start-up load (of no address) is behind it.</summary>
    private (UIImageLoader Loader, Image Image) NewLoader(bool started = true)
    {
        var obj = new SceneObject("web image");
        var image = obj.AddComponent<Image>();
        var loader = obj.AddComponent<UIImageLoader>();
        // Every loader made here writes to the same list, so the entries of several loaders appear
        // in the order in which they happened.
        loader.onDownloadBegin = () => _calls.Add("begin");
        loader.onLoadComplete = () => _calls.Add("complete");
        if (started)
            _host.Step();
        return (loader, image);
    }

    /// <summary>
    /// The condition never holds, so the pump does not stop at the first success. Failed loads,
    /// which give no signal of their own, can use the same helper.
    /// </summary>
    private void Load(UIImageLoader loader, string url)
    {
        loader.LoadImage(url);
        _host.PumpUntil(() => false, maxFrames: 3);
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpg")]
    public void An_address_is_downloaded_once_and_cached_as_a_png_named_by_its_hash(string kind)
    {
        var picture = new Texture2D(6, 4);
        picture.GetPixels32().Fill(new Color32(200, 10, 10, 255));
        picture.Apply();
        _server.Answer("/pic", 200, kind == "png" ? picture.EncodeToPNG() : picture.EncodeToJPG(95), "image/" + kind);
        var url = _server.Url("/pic");
        var (loader, image) = NewLoader();

        Load(loader, url);
        Assert.Equal(["begin", "complete"], _calls);
        var sprite = image.sprite!;
        Assert.Equal((6, 4), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 6, 4), sprite.Rect);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
        var file = Application.persistentDataPath + "/UIImageLoaderCache/" + StableTextHash.Compute(url);
        Assert.True(Texture2D.Decode(File.ReadAllBytes(file)) is { Width: 6, Height: 4 });
        // 0x89 is the first byte of the PNG signature, whereas a JPEG starts with 0xFF, so the jpg
        // case shows that the picture is encoded anew before it is cached.
        Assert.Equal(0x89, File.ReadAllBytes(file)[0]);

        var (second, secondImage) = NewLoader();
        Load(second, url);
        Assert.Equal(1, _server.RequestCount("/pic"));
        Assert.Equal(6, secondImage.sprite!.Texture.Width);
        // The second loader adds only complete, as its picture comes from the file and no download
        // begins.
        Assert.Equal(["begin", "complete", "complete"], _calls);
    }

    /// <summary>
    /// The root must be the one used before if the cache is to be found again. The log is closed
    /// before its host and opened after the new one, as in the constructor and Dispose.
    /// </summary>
    private void Restart(string root)
    {
        _log.Dispose();
        _host.Dispose();
        _host = new HeadlessHost(root: root);
        _log = new LogCapture();
    }

    // Before, a '#' (read as a fragment) or a '%' (read as an escape) in the data folder made the cache file
    // unreadable through its address, so every start downloaded the image again.
    [Theory]
    [InlineData("")]
    [InlineData("da#ta")]
    [InlineData("50%20off")]
    public void A_restarted_engine_reads_the_cache_without_a_request(string folder)
    {
        // Combining with an empty name returns the root itself, so the first case covers a plain
        // folder.
        var root = Path.Combine(_root.Path, folder);
        Restart(root);
        _server.Answer("/pic", 200, Png(3, 3, new Color32(1, 2, 3, 255)), "image/png");
        var url = _server.Url("/pic");
        Load(NewLoader().Loader, url);

        Restart(root);
        // Entries of the first run are dropped, so the check below sees only what the restarted
        // engine did.
        _calls.Clear();
        var (loader, image) = NewLoader();
        Load(loader, url);

        Assert.Equal(1, _server.RequestCount("/pic"));
        Assert.Equal(["complete"], _calls);
        Assert.Equal(new Color32(1, 2, 3, 255), image.sprite!.Texture.GetPixel32(1, 1));
    }

    [Theory]
    [InlineData("404")]
    [InlineData("refused")]
    [InlineData("garbage")]
    [InlineData("oversized")]
    public void A_failed_load_writes_nothing_and_leaves_the_image_as_it_was(string kind)
    {
        _server.Answer("/missing", 404, "no");
        _server.Answer("/garbage", 200, "<html>not an image</html>");
        // One pixel more than the permitted side, and only one pixel high, so it is the side limit
        // that refuses the picture and not its total size.
        _server.Answer("/huge", 200, Png(ImageDecodeLimits.DefaultMaxSide + 1, 1, default), "image/png");
        var url = kind switch
        {
            "404" => _server.Url("/missing"),
            "refused" => "http://127.0.0.1:" + LoopbackTransportPeer.RefusedTarget().Port + "/img.png",
            "garbage" => _server.Url("/garbage"),
            _ => _server.Url("/huge"),
        };
        var (loader, image) = NewLoader();
        var before = Sprite.Create(new Texture2D(2, 2));
        image.sprite = before;

        Load(loader, url);

        Assert.Same(before, image.sprite);
        // A begin without a complete is how a caller sees the failure. Even the answers with
        // status 200 must leave no file behind, so decoding has to succeed before anything is
        // cached.
        Assert.Equal(["begin"], _calls);
        Assert.Empty(Directory.GetFiles(UIImageLoader.cachePath));
        Assert.Contains(_log.Messages, m => m.Contains("UIImageLoader Download Failed [" + url + "]"));
    }

    [Fact]
    public void An_unreadable_cache_file_counts_as_absent_and_is_replaced()
    {
        _server.Answer("/pic", 200, Png(5, 5, new Color32(9, 9, 9, 255)), "image/png");
        var url = _server.Url("/pic");
        var (loader, image) = NewLoader();
        // Three bytes of the eight-byte PNG signature cannot be decoded. The file is planted after
        // the loader is created because the loader creates the cache folder, and the write would
        // throw without it.
        File.WriteAllBytes(UIImageLoader.CacheFileOf(url), [0x89, (byte)'P', (byte)'N']);

        Load(loader, url);

        Assert.Equal(5, image.sprite!.Texture.Width);
        Assert.Equal(1, _server.RequestCount("/pic"));
        Assert.Equal(5, Texture2D.Decode(File.ReadAllBytes(UIImageLoader.CacheFileOf(url))).Width);
    }

    /// <summary>Two paths of this server whose addresses share a cache file name: a birthday search over random paths meets one within some 10^5 tries.</summary>
    private (string First, string Second) CollidingPaths()
    {
        // The names come from a fixed seed, but the hash covers the whole address, including the
        // server's own part, so the colliding pair has to be searched for and cannot be written
        // down as a constant.
        var random = new Random(7);
        var seen = new Dictionary<int, string>();
        Span<char> name = stackalloc char[9];
        name[0] = '/';
        while (true)
        {
            for (var i = 1; i < name.Length; i++)
                name[i] = (char)('a' + random.Next(26));
            var path = new string(name);
            var hash = StableTextHash.Compute(_server.Url(path));
            // The same random name drawn twice also gives an equal hash, but that is no collision,
            // so the paths are compared too.
            if (seen.TryGetValue(hash, out var earlier) && earlier != path)
                return (earlier, path);
            seen[hash] = path;
        }
    }

    [Theory]
    [InlineData("another address's file")]
    [InlineData("a file that keeps no address")]
    public void A_cache_file_that_does_not_carry_its_own_address_is_a_miss(string planted)
    {
        var (wanted, other) = CollidingPaths();
        _server.Answer(wanted, 200, Png(4, 4, new Color32(40, 0, 0, 255)), "image/png");
        _server.Answer(other, 200, Png(2, 2, new Color32(20, 0, 0, 255)), "image/png");
        var url = _server.Url(wanted);
        // The rest of the test depends on this: both addresses must lead to one cache file.
        Assert.Equal(UIImageLoader.CacheFileOf(url), UIImageLoader.CacheFileOf(_server.Url(other)));
        var (loader, image) = NewLoader();
        // Either way the shared file now holds a valid 2 × 2 picture with red 20. Only the missing
        // or different address can tell the loader that it is not the wanted one, which is 4 × 4
        // with red 40.
        if (planted == "another address's file")
            Load(loader, _server.Url(other));
        else
            File.WriteAllBytes(UIImageLoader.CacheFileOf(url), Png(2, 2, new Color32(20, 0, 0, 255)));
        _calls.Clear();

        Load(loader, url);
        Assert.Equal(new Color32(40, 0, 0, 255), image.sprite!.Texture.GetPixel32(1, 1));
        // A new loader reads the replaced file. The request count of one and the second complete
        // without a begin show that the file now carries the wanted address.
        Load(NewLoader().Loader, url);

        Assert.Equal(1, _server.RequestCount(wanted));
        Assert.Equal(["begin", "complete", "complete"], _calls);
        Assert.Equal(4, Texture2D.Decode(File.ReadAllBytes(UIImageLoader.CacheFileOf(url))).Width);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_cache_write_never_goes_through_a_link_planted_at_its_temporary_name()
    {
        _server.Answer("/pic", 200, Png(3, 3, new Color32(1, 2, 3, 255)), "image/png");
        var url = _server.Url("/pic");
        using var outside = new TempFolder();
        var precious = Path.Combine(outside.Path, "precious");
        File.WriteAllText(precious, "precious");
        var (loader, _) = NewLoader();
        // The link sits where the loader puts its temporary file. A write that followed it would
        // overwrite the text in the outside folder, which is checked below.
        File.CreateSymbolicLink(UIImageLoader.CacheFileOf(url) + ".tmp", precious);

        Load(loader, url);

        Assert.Equal("precious", File.ReadAllText(precious));
        Assert.Equal(3, Texture2D.Decode(File.ReadAllBytes(UIImageLoader.CacheFileOf(url))).Width);
        // Only the owner may read or write the file. The folder also needs the execute bit,
        // without which Unix does not let even its owner open files inside it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(UIImageLoader.CacheFileOf(url)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(UIImageLoader.cachePath));
    }

    [Fact]
    public void Of_two_overlapping_loads_on_one_image_the_later_request_shows()
    {
        _server.Chunked("/slow", Png(7, 7, new Color32(7, 0, 0, 255)), 1);
        _server.Answer("/fast", 200, Png(3, 3, new Color32(3, 0, 0, 255)), "image/png");
        var (loader, image) = NewLoader();

        // Both requests start before any frame runs, and the answer to the first is held back, so
        // the later request finishes first.
        loader.LoadImage(_server.Url("/slow"));
        loader.LoadImage(_server.Url("/fast"));
        Assert.True(_host.PumpUntil(() => image.sprite is not null, settle: false));
        Assert.Equal(3, image.sprite!.Texture.Width);

        _server.SendChunk("/slow");
        _server.SendChunk("/slow");
        // Waiting for the cache file shows that the slow download did finish. It is still cached,
        // but it neither replaces the picture nor raises complete.
        Assert.True(_host.PumpUntil(() => File.Exists(UIImageLoader.CacheFileOf(_server.Url("/slow")))));
        _host.RunFrames(3);
        Assert.Equal(3, image.sprite!.Texture.Width);
        Assert.Equal(["begin", "begin", "complete"], _calls);
    }

    [Fact]
    public void A_load_by_another_loader_after_a_later_request_on_the_same_image_sets_nothing()
    {
        _server.Chunked("/slow", Png(7, 7, new Color32(7, 0, 0, 255)), 1);
        _server.Answer("/fast", 200, Png(3, 3, new Color32(3, 0, 0, 255)), "image/png");
        var (first, image) = NewLoader();
        var second = new SceneObject("other loader").AddComponent<UIImageLoader>();
        _host.Step();

        first.LoadImage(_server.Url("/slow"));
        // The second loader sits on another object and is handed the first one's image. The order
        // of requests must therefore be kept per image, since neither loader alone knows of the
        // other's request.
        second.LoadImage(_server.Url("/fast"), image, null, null);
        Assert.True(_host.PumpUntil(() => image.sprite is not null, settle: false));
        _server.SendChunk("/slow");
        _server.SendChunk("/slow");
        Assert.True(_host.PumpUntil(() => File.Exists(UIImageLoader.CacheFileOf(_server.Url("/slow")))));
        _host.RunFrames(3);

        Assert.Equal(3, image.sprite!.Texture.Width);
    }

    [Fact]
    public void A_designer_set_address_loads_before_the_first_frame_and_empty_addresses_do_nothing()
    {
        _server.Answer("/pic", 200, Png(4, 2, default), "image/png");
        var (loader, image) = NewLoader(started: false);
        // Set before the loader's first frame, the address is loaded by the start-up load without
        // a call to LoadImage. The cache folder exists even earlier, as soon as the component has
        // been added.
        loader.imageUrl = _server.Url("/pic");
        Assert.True(Directory.Exists(UIImageLoader.cachePath));

        _host.PumpUntil(() => image.sprite is not null);
        Assert.Equal(4, image.sprite!.Texture.Width);

        loader.LoadImage("");
        var other = NewLoader();
        // With its image destroyed the loader has nothing to fill; the call must pass quietly and
        // send no further request.
        Objects.DestroyImmediate(other.Image);
        other.Loader.LoadImage(_server.Url("/pic"));
        _host.RunFrames(3);
        Assert.Equal(1, _server.RequestCount("/pic"));
    }
}
