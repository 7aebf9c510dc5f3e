/*
 * Checks packs that are fetched only when one of their assets is first wanted. The constructor
 * puts the extra pack on a loopback server, removes the local file and registers its asset and
 * bundle in the location caches, so a download is the only way to get it. Tests pass _info to
 * GameAsyncLoader.Init and then ask for the asset through the loader, or wait for its pack with
 * DownloadAssetAsync. Request counts on the server show whether callers shared a download.
 */
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.resources.loader;

[Collection(EngineCollection.Name)]
public sealed class OnDemandPackTests : ResourceTestBase
{
    private const string AssetPath = "Assets/Game/extra/a.txt";
    private readonly LoopbackHttpServer _server = new();
    /// <summary>
    /// Tests change its urls before calling Init, to point the pack at an address that fails or
    /// stalls.
    /// </summary>
    private readonly GameAsyncResInfo _info;

    public OnDemandPackTests()
    {
        // The location caches have to be there before the entries below can be added to them.
        Assert.True(Load("boot", Package.HashOf("boot")));
        var hash = Package.BuildPersistent("extra", (AssetPath, "on demand"));
        var file = Path.Combine(Application.persistentDataPath, "extra");
        _server.Answer("/packs/extra", 200, File.ReadAllBytes(file));
        // Once the server has the bytes the local copy goes, or the pack could be loaded without a
        // request.
        File.Delete(file);
        AssetLocationCache.Instance.AddAssetLocation(AssetPath, "extra-a", "extra");
        // isAsync marks the bundle as on demand, and the entry above ties the asset path to it.
        AssetBundleLocationCache.Instance.AddAssetBundleLocation(PackageFixture.Manifest, "extra", hash, isAsync: true);
        _info = new GameAsyncResInfo { bundleName = "extra", manifestName = PackageFixture.Manifest, hash = hash, urls = [_server.Url("/packs/extra")] };
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private T Await<T>(Task<T> task)
    {
        Assert.True(Host.PumpUntil(() => task.IsCompleted));
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void Loads_of_an_on_demand_pack_share_one_download_and_get_the_same_asset()
    {
        GameAsyncLoader.INSTANCE.Init([_info]);
        using var log = new LogCapture();

        var first = Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>("extra/a.txt"));
        var second = Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>(AssetPath));

        Assert.Equal("on demand", Await(first)!.text);
        // Awaiting the first task again is harmless, as it has completed and only returns its
        // result.
        Assert.Same(Await(first), Await(second));
        Assert.Equal(1, _server.RequestCount("/packs/extra"));
        Assert.True(GameAsyncLoader.INSTANCE.IsAssetAsync(AssetPath));
        // Each load logs its own attempt, so two lines go with the single request counted above.
        Assert.Equal(2, log.Messages.Count(m => m == $"[Default][Try to load async AsssetBundle for asset[{AssetPath}]]"));
        Assert.Contains($"[Default][Start downloading async bundle [extra] from [{_server.Url("/packs/extra")}]]", log.Messages);
    }

    [Fact]
    public void A_failed_on_demand_download_gives_every_load_null()
    {
        _info.urls = [_server.Url("/missing")];
        GameAsyncLoader.INSTANCE.Init([_info]);
        using var log = new LogCapture();

        var first = Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>(AssetPath));
        var second = Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>(AssetPath));

        Assert.Null(Await(first));
        Assert.Null(Await(second));
        // Two loads cause three requests in all, so the attempts belong to the one shared download
        // and are not repeated for each load.
        Assert.Equal(3, _server.RequestCount("/missing"));
        Assert.Equal(2, log.Messages.Count(m => m == $"[Default][Load AssetBundle for asset [{AssetPath}] failed.]"));
    }

    [Fact]
    public void A_waiter_that_throws_is_logged_and_the_waiters_after_it_are_still_answered()
    {
        GameAsyncLoader.INSTANCE.Init([_info]);
        using var log = new LogCapture();
        var answers = new List<bool>();

        // Registered first, so that its exception strikes while the load and the answer list are
        // still waiting behind it.
        Host.OnEngine(() => GameAsyncLoader.INSTANCE.DownloadAssetAsync(AssetPath, static _ => throw new InvalidOperationException("waiter broke")));
        var load = Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>(AssetPath));
        Host.OnEngine(() => GameAsyncLoader.INSTANCE.DownloadAssetAsync(AssetPath, answers.Add));

        Assert.Equal("on demand", Await(load)!.text);
        Assert.Equal([true], answers);
        Assert.Contains(log.Errors, e => e.Contains("waiter broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// Init is not called here. The bundle is marked as on demand, but no record gives its
    /// addresses, so the load ends in null without reaching the server.
    /// </summary>
    [Fact]
    public void Before_the_table_is_filled_an_on_demand_asset_has_no_record()
    {
        using var log = new LogCapture();

        Assert.Null(Await(Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>(AssetPath))));

        Assert.False(GameAsyncLoader.INSTANCE.IsAssetAsync(AssetPath));
        Assert.Contains($"[Default][Cannot find GameAsyncResInfo for [{AssetPath}]]", log.Messages);
        Assert.Equal(0, _server.RequestCount("/packs/extra"));
    }

    [Fact]
    public void A_cached_pack_answers_true_at_once_without_a_download()
    {
        GameAsyncLoader.INSTANCE.Init([_info]);
        // Loads the pack through the loader first, which accounts for the one request counted at
        // the end.
        Assert.True(Await(Host.OnEngine(() => Loader.DownloadAssetBundleAsync("", "extra", _info.hash, _info.urls, false))).Success);
        var answers = new List<bool>();

        Host.OnEngine(() => GameAsyncLoader.INSTANCE.DownloadAssetAsync(AssetPath, answers.Add));

        // No frame is pumped after the call, so the answer must come before DownloadAssetAsync
        // returns.
        Assert.Equal([true], answers);
        Assert.Equal(1, _server.RequestCount("/packs/extra"));
    }

    [Fact]
    public void Waiters_dropped_by_init_are_told_false()
    {
        _server.Stall("/stall");
        _info.urls = [_server.Url("/stall")];
        GameAsyncLoader.INSTANCE.Init([_info]);
        var answers = new List<bool>();
        Host.OnEngine(() => GameAsyncLoader.INSTANCE.DownloadAssetAsync(AssetPath, answers.Add));
        Host.PumpUntil(() => _server.RequestCount("/stall") == 1, settle: false);

        // A second Init drops the waiters of the stalled download and answers them inside the
        // call, so no caller is left waiting for a reply.
        GameAsyncLoader.INSTANCE.Init([_info]);

        Assert.Equal([false], answers);
    }

    [Fact]
    public void Waiters_are_answered_when_a_download_started_elsewhere_ends()
    {
        GameAsyncLoader.INSTANCE.Init([_info]);
        // Started on the loader itself, so GameAsyncLoader has to notice a download it did not
        // begin and answer its waiter when that one ends.
        var direct = Host.OnEngine(() => Loader.DownloadAssetBundleAsync("", "extra", _info.hash, _info.urls, false));
        var answers = new List<bool>();

        Host.OnEngine(() => GameAsyncLoader.INSTANCE.DownloadAssetAsync(AssetPath, answers.Add));

        Assert.True(Host.PumpUntil(() => answers.Count == 1 && direct.IsCompleted));
        Assert.Equal([true], answers);
        Assert.Equal(1, _server.RequestCount("/packs/extra"));
    }

    [Fact]
    public void Downloading_the_whole_table_fetches_cached_packs_again()
    {
        GameAsyncLoader.INSTANCE.Init([_info]);
        Assert.NotNull(Await(Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>(AssetPath))));

        Host.OnEngine(GameAsyncLoader.INSTANCE.StartDownloadAsync);

        // The first load made one request, and the second shows that a pack already in memory is
        // not skipped. Waiting for the bundle as well lets the new copy finish loading before the
        // test ends.
        Assert.True(Host.PumpUntil(() => _server.RequestCount("/packs/extra") == 2 && Loader.GetAssetBundle("extra") is not null));
        Assert.Equal(["extra"], GameAsyncLoader.INSTANCE.gameAsyncResList.GetAll().Select(i => i.bundleName));
    }
}
