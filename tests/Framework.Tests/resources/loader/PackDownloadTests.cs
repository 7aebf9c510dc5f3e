/*
 * Covers pack downloads from start to finish: the order of addresses and retries, refused bodies,
 * crashes, stalls, parallel calls and the versioned copies in the pack cache. Tests build a pack,
 * move its bytes to a loopback server or into the cache, and run the loader by pumping the host.
 * They then compare three places that must agree: the file in the persistent folder, the hash
 * stored as its key and the pack held by the loader. Builds of one pack name share one file, so
 * the order of the build calls decides which version is on disk.
 */
using Framework.Tests.core.http;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.resources.loader;

[Collection(EngineCollection.Name)]
public sealed class PackDownloadTests : ResourceTestBase
{
    private const string ExtraAsset = "Assets/Game/extra/a.txt";
    private readonly LoopbackHttpServer _server = new();

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private static string PersistentFile(string name) => Path.Combine(Application.persistentDataPath, name);

    /// <summary>Builds a pack, serves its bytes at /packs/{name} and removes the built file, so only a download can bring it.</summary>
    private string ServePack(string name, string text)
    {
        var hash = Package.BuildPersistent(name, ($"Assets/Game/{name}/a.txt", text));
        _server.Answer("/packs/" + name, 200, File.ReadAllBytes(PersistentFile(name)));
        File.Delete(PersistentFile(name));
        return hash;
    }

    /// <summary>
    /// The retry count applies to each address, not to the whole list. Passing no address gives an
    /// empty array, which one test relies on.
    /// </summary>
    private GameResLoader.DownloadAssetBundleResult Download(string name, string hash, int retryTimes, params string[] urls) =>
        Host.PumpUntilDone(Host.OnEngine(() => Loader.DownloadAssetBundleAsync("", name, hash, urls, false, null, retryTimes)), 1000);

    [Fact]
    public void Attempts_go_through_each_address_in_turn_until_one_delivers_the_pack()
    {
        var hash = ServePack("extra", "downloaded");
        // Nothing listens on a closed port, so this address fails at connecting, while /missing
        // gets as far as a 404 answer.
        var refused = $"http://127.0.0.1:{HttpTests.ClosedPort()}/packs/extra";
        using var log = new LogCapture();

        // Two tries per address give refused, refused, missing, missing, then the pack at once.
        // The last address must stay untouched, because the fifth attempt has already delivered.
        var result = Download("extra", hash, 2, refused, _server.Url("/missing"), _server.Url("/packs/extra"), _server.Url("/never"));

        Assert.True(result.Success);
        Assert.Equal(2, _server.RequestCount("/missing"));
        Assert.Equal(1, _server.RequestCount("/packs/extra"));
        Assert.Equal(0, _server.RequestCount("/never"));
        Assert.Equal("downloaded", Loader.LoadRes<TextAsset>("extra/a.txt")!.text);
        Assert.Equal(Path.GetFullPath(PersistentFile("extra")), Loader.GetAssetBundle("extra")!.FilePath);
        Assert.Equal(hash, GameResLoader.GetLastBundleHash("extra"));
        var warnings = log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message).ToList();
        // The whole list is compared, so order counts: both tries of one address come before the
        // next address, and the number starts at 1 again for each.
        Assert.Equal(
        [
            $"[Default][Download[1] AssetBundle[extra] from [{refused}] failed due to error[Cannot connect to destination host]]",
            $"[Default][Download[2] AssetBundle[extra] from [{refused}] failed due to error[Cannot connect to destination host]]",
            $"[Default][Download[1] AssetBundle[extra] from [{_server.Url("/missing")}] failed due to error[HTTP/1.1 404 Not Found]]",
            $"[Default][Download[2] AssetBundle[extra] from [{_server.Url("/missing")}] failed due to error[HTTP/1.1 404 Not Found]]",
        ], warnings);
        Assert.Contains($"[Default][AssetBundle[extra][{hash}] is loaded from[{_server.Url("/packs/extra")}] and cached]", log.Messages);
    }

    [Fact]
    public void A_body_that_is_not_the_expected_pack_fails_and_leaves_the_old_file()
    {
        var newer = Package.BuildPersistent("extra", (ExtraAsset, "newer"));
        // Built second on purpose: both builds write the same file, and the older version has to
        // be the one left on disk.
        var older = Package.BuildPersistent("extra", (ExtraAsset, "older"));
        Assert.True(Load("extra", older));
        var oldBytes = File.ReadAllBytes(PersistentFile("extra"));
        // The old pack's bytes announced as the newer version, and a body cut short.
        _server.Answer("/packs/extra", 200, oldBytes);
        // Sends 100 bytes while announcing the full length, so the connection ends before the body
        // is complete.
        _server.CutShort("/packs/short", oldBytes[..100], oldBytes.Length);
        using var log = new LogCapture();

        var result = Download("extra", newer, 1, _server.Url("/packs/extra"), _server.Url("/packs/short"));

        Assert.Equal((int)GameResDownloadState.WAITING, result.Result);
        Assert.False(result.Success);
        Assert.Equal(oldBytes, File.ReadAllBytes(PersistentFile("extra")));
        Assert.False(File.Exists(PersistentFile("extra") + ".download"));
        // The file and its key survive the failed download, but the copy that was loaded before it
        // does not stay in the loader.
        Assert.Null(Loader.GetAssetBundle("extra"));
        Assert.Equal(older, GameResLoader.GetLastBundleHash("extra"));
        // A body that arrived in full but is refused logs an exception under number 0, while the
        // broken transfer below logs an error under number 1.
        Assert.StartsWith($"[Default][Download[0] AssetBundle[extra] from [{_server.Url("/packs/extra")}] occurs Exception[",
            log.Entries.Single(e => e.Message.Contains("/packs/extra] occurs")).Message);
        Assert.StartsWith($"[Default][Download[1] AssetBundle[extra] from [{_server.Url("/packs/short")}] failed due to error[",
            log.Entries.Single(e => e.Message.Contains("/packs/short]")).Message);
    }

    [Fact]
    public void A_pack_whose_manifest_names_another_pack_is_a_failed_attempt_and_the_real_one_still_loads()
    {
        // The hash covers content, not the name: "other" answers for "extra" with the very hash asked for.
        var hash = Package.BuildPersistent("other", ("Assets/Game/shared/a.txt", "same content"));
        _server.Answer("/packs/other", 200, File.ReadAllBytes(PersistentFile("other")));
        File.Delete(PersistentFile("other"));
        using var log = new LogCapture();

        var wrong = Download("extra", hash, 1, _server.Url("/packs/other"));

        Assert.False(wrong.Success);
        Assert.Null(Loader.GetAssetBundle("extra"));
        Assert.False(File.Exists(PersistentFile("extra")));
        // No key may be stored for the refused pack, or a later load would look for a file that
        // was never put in place.
        Assert.Equal("", GameResLoader.GetLastBundleHash("extra"));
        Assert.Contains(log.Messages, m => m.Contains("occurs Exception[The downloaded pack is named 'other', not 'extra'.]"));

        // Same bytes, same hash and same address succeed under the right name, so the name alone
        // caused the failure above.
        Assert.True(Download("other", hash, 1, _server.Url("/packs/other")).Success);
        Assert.Equal("other", Loader.GetAssetBundle("other")!.Name);
    }

    [Fact]
    public void A_crash_between_the_new_file_and_its_key_fails_the_next_load_and_the_pack_is_fetched_again()
    {
        // Must come before the older build: ServePack deletes the built file, and the older one
        // then takes its place on disk.
        var newer = ServePack("extra", "newer");
        var older = Package.BuildPersistent("extra", (ExtraAsset, "older"));
        Assert.True(Load("extra", older));
        // The key cannot be stored: the process might as well have died right after the file was replaced.
        var store = GameLocalStorage.INSTANCE.GetStorage<SqliteStorage>()!;
        store.TryCloseSQlite();
        // The result is ignored, since only the state left behind matters: the newer file next to
        // the older key.
        Download("extra", newer, 1, _server.Url("/packs/extra"));

        // The next start: nothing loaded, the store as the disk has it.
        Loader.UnLoadAllAssetBundles();
        store.TryOpenSQlite();
        Assert.Equal(older, GameResLoader.GetLastBundleHash("extra"));
        using var log = new LogCapture();

        // The key asks for the older hash but the file holds the newer content, so the load must
        // fail with InvalidDataException instead of serving the wrong version.
        Assert.False(Load("extra", older));
        Assert.Null(Loader.GetAssetBundle("extra"));
        Assert.Contains(log.Errors, m => m.Contains("Load AssetBundle[extra] from file[") && m.Contains("Exception[InvalidDataException]"));

        Assert.True(Download("extra", newer, 1, _server.Url("/packs/extra")).Success);
        Assert.Equal(newer, GameResLoader.GetLastBundleHash("extra"));
        // Cutting the prefix turns "Assets/Game/extra/a.txt" into "extra/a.txt", the relative form
        // that the loader completes.
        Assert.Equal("newer", Loader.LoadRes<TextAsset>(ExtraAsset["Assets/Game/".Length..])!.text);
    }

    [Fact]
    public void A_second_download_of_a_running_pack_returns_downloading_at_once()
    {
        var hash = ServePack("extra", "x");
        // Started but not pumped to its end, so it is still running when the second call comes.
        var first = Host.OnEngine(() => Loader.DownloadAssetBundleAsync("", "extra", hash, [_server.Url("/packs/extra")], false));
        using var log = new LogCapture();

        var second = Host.OnEngine(() => Loader.DownloadAssetBundleAsync("", "extra", hash, [_server.Url("/a"), _server.Url("/b")], false));

        // Nothing was pumped in between, so the second call must have finished by itself, without
        // waiting for the first.
        Assert.True(second.IsCompleted);
        Assert.True(second.Result.Downloading);
        Assert.Equal($"[Default][AssetBundle[extra][{hash}] from [{_server.Url("/a")},{_server.Url("/b")}] is downloading..]", Assert.Single(log.Messages));
        Assert.True(Host.PumpUntilDone(first, 1000).Success);
        Assert.Equal(0, _server.RequestCount("/a"));
    }

    [Fact]
    public void A_server_that_never_answers_ends_the_attempt_by_the_stall_guard_and_frees_the_pack_for_a_new_download()
    {
        var hash = ServePack("extra", "x");
        _server.Stall("/held");
        // The setting is static and covers both requests to the held address below, until the test
        // puts the default back.
        GameWebRequest.DownloadStallTimeout = TimeSpan.FromMilliseconds(200);
        using var log = new LogCapture();

        var stalled = Download("extra", hash, 1, _server.Url("/held"));

        Assert.False(stalled.Success);
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("No data arrived for 0.2 s"));
        // The shared request path is held to the same guard and must end as a connection error,
        // not hang.
        var shared = GameWebRequest.SendAssetBundleWebRequest(_server.Url("/held"), PackHash.Parse(hash), bundleName: "held");
        Assert.True(Host.PumpUntil(() => shared.request!.isDone));
        Assert.Equal(WebRequestResult.ConnectionError, shared.request!.result);
        shared.Dispose();

        // The fresh download gets the usual guard: a busy machine may well keep a live server quiet for 0.2 s.
        GameWebRequest.DownloadStallTimeout = GameWebRequest.DefaultDownloadStallTimeout;
        Assert.True(Download("extra", hash, 1, _server.Url("/packs/extra")).Success);
    }

    [Fact]
    public void An_empty_address_list_unloads_the_cached_copy_and_requests_nothing()
    {
        var hash = Package.HashOf("ui");
        Assert.True(Load("ui", hash));

        // No addresses follow the retry count, so the loader gets an empty list; the copy loaded
        // above is still dropped.
        var result = Download("ui", hash, 3);

        Assert.Equal(0, result.Result);
        Assert.Null(Loader.GetAssetBundle("ui"));
    }

    [Theory]
    [InlineData("video_intro", false)]
    [InlineData("extra", true)]
    public void Video_packs_download_with_compression_off_and_it_is_on_again_afterwards(string name, bool compressed)
    {
        var download = Host.OnEngine(() => Loader.DownloadAssetBundleAsync("", name, Package.HashOf("ui"), [_server.Url("/missing")], false, null, 1));

        // Read before any pumping: the switch has to be made within the call itself, ahead of the
        // first request.
        Assert.Equal(compressed, PackCache.Default.CompressionEnabled);
        Host.PumpUntilDone(download, 1000);
        // The address answers 404, so this also shows that compression comes back on after a
        // failed download.
        Assert.True(PackCache.Default.CompressionEnabled);
    }

    /// <summary>
    /// Either name would lead to a path outside the persistent folder or into a folder below it, so
    /// it is turned down before the address is used.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/pack")]
    public void Unsafe_pack_names_are_refused_without_a_request(string name)
    {
        var result = Download(name, Package.HashOf("ui"), 3, _server.Url("/packs/x"));

        Assert.Equal(0, result.Result);
        Assert.Equal(0, _server.RequestCount("/packs/x"));
    }

    /// <summary>
    /// Puts one version into the pack cache under its hash and deletes the built file, which leaves
    /// the cached copy as the only one on this machine.
    /// </summary>
    private string CacheVersion(string text)
    {
        var hash = Package.BuildPersistent("extra", (ExtraAsset, text));
        PackCache.Default.Add("extra", PackHash.Parse(hash), File.ReadAllBytes(PersistentFile("extra")));
        File.Delete(PersistentFile("extra"));
        return hash;
    }

    [Fact]
    public void A_pack_load_from_addresses_downloads_it_and_drops_other_versioned_copies()
    {
        CacheVersion("old");
        var hash = ServePack("extra", "new");

        Assert.True(Load("extra", hash, false, GameResLoadMode.None, _server.Url("/packs/extra")));

        Assert.Equal("new", Loader.LoadRes<TextAsset>(ExtraAsset)!.text);
        // The old version is gone and the new one is not in the cache either: the download lives
        // as a file in the persistent folder.
        Assert.Empty(PackCache.Default.GetCachedVersions("extra"));
    }

    [Fact]
    public void A_failed_pack_load_from_addresses_drops_that_versioned_copy()
    {
        // The cached copy has the very hash that is asked for, yet it does not rescue the load:
        // the failed download drops it.
        var hash = CacheVersion("old");
        using var log = new LogCapture();

        Assert.False(Load("extra", hash, false, GameResLoadMode.None, _server.Url("/missing")));

        Assert.False(PackCache.Default.IsVersionCached("extra", PackHash.Parse(hash)));
        Assert.Contains($"[Default][Download AssetBundle[extra][{hash}] from[{_server.Url("/missing")}] failed.]", log.Messages);
    }
}
