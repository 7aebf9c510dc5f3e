/*
 * Checks the ways the loader hands out an asset: by callback, by awaited task and from the
 * built-in resources folder, together with the rule that completes short paths. Most tests call
 * LoadPackage first, since awaited loads need the location cache and the packs it brings in.
 * Awaited loads are started through Host.OnEngine, and Await then runs frames until the task is
 * done. Failures are expected as null plus an exact log message, except for a missing location
 * cache, which faults the task.
 */
using Framework.Tests.support;

namespace Framework.Tests.resources.loader;

[Collection(EngineCollection.Name)]
public sealed class AssetLoadTests : ResourceTestBase
{
    /// <summary>
    /// The tasks finish only while frames run, so blocking on one directly would hang. GetResult
    /// rethrows the original exception and not an AggregateException, which the missing-cache test
    /// relies on.
    /// </summary>
    private T? Await<T>(Task<T?> task) where T : class
    {
        Assert.True(Host.PumpUntil(() => task.IsCompleted));
        return task.GetAwaiter().GetResult();
    }

    private void LoadPackage()
    {
        Assert.True(Load("boot", Package.HashOf("boot")));
        Assert.True(Load("ui", Package.HashOf("ui")));
    }

    /// <summary>
    /// A path that contains an Assets folder is kept as it is, even when the folder is not at the
    /// start, as in Packs/Assets/x.png. Others get the game folder in front: ui/icon.png becomes
    /// Assets/Game/ui/icon.png.
    /// </summary>
    [Theory]
    [InlineData("ui/icon.png", "Assets/Game/ui/icon.png")]
    [InlineData("Assets/Other/x.png", "Assets/Other/x.png")]
    [InlineData("Packs/Assets/x.png", "Packs/Assets/x.png")]
    [InlineData("Assets/Game/ui/a.png", "Assets/Game/ui/a.png")]
    public void Paths_without_an_assets_folder_are_taken_from_the_game_folder(string path, string expected)
    {
        Assert.Equal(expected, Loader.ToAssetPath(path));
        // The same string object must come back on a second call, so a completed path is kept and
        // not joined anew each time.
        Assert.Same(Loader.ToAssetPath(path), Loader.ToAssetPath(path));
    }

    [Fact]
    public void A_callback_load_delivers_the_asset_in_a_later_frame_and_null_at_once_for_an_unknown_path()
    {
        LoadPackage();
        TextAsset? title = null;
        var missing = new List<Asset?>();
        var wrongType = new List<Asset?>();

        Loader.LoadResAsync<TextAsset>("ui/title.txt", a => title = a);
        // No pack holds this path, so the callback gets null before the call returns. The next
        // load names a real asset with the wrong type, and its null comes only after frames have
        // run.
        Loader.LoadResAsync("ui/nothing.txt", typeof(TextAsset), missing.Add);
        Loader.LoadResAsync("ui/body.txt", typeof(Texture2D), wrongType.Add);

        // No frame has run since the calls, so a title here would mean that the callback was
        // called too early.
        Assert.Null(title);
        Assert.Equal([null], missing);
        Assert.True(Host.PumpUntil(() => title is not null && wrongType.Count == 1));
        Assert.Equal("Title", title!.text);
        Assert.Equal([null], wrongType);
    }

    [Fact]
    public void An_awaited_load_finds_the_pack_through_the_location_cache_and_remembers_the_path()
    {
        LoadPackage();
        using var log = new LogCapture();

        var title = Await(Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>("ui/title.txt")));
        var wrongType = Await(Host.OnEngine(() => Loader.LoadAssetAsync<Texture2D>("ui/body.txt")));

        Assert.Equal("Title", title!.text);
        Assert.True(Loader.HasAssetLoaded(PackageFixture.TitlePath));
        Assert.Null(wrongType);
        // A load that failed on its type is not remembered, even though the pack does hold the
        // path.
        Assert.False(Loader.HasAssetLoaded("Assets/Game/ui/body.txt"));
        Assert.Equal(["[Default][Load asset[Assets/Game/ui/body.txt] with type[Texture2D] failed]"], log.Messages);
    }

    [Fact]
    public void A_path_loaded_before_whose_pack_went_is_searched_again_and_fails_with_both_warnings()
    {
        LoadPackage();
        // This success makes the loader remember the path. After the unload, the remembered path
        // fails first and then the search fails too, giving two messages, while body.txt was never
        // loaded and gives only the second kind.
        Assert.NotNull(Await(Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>(PackageFixture.TitlePath))));
        Loader.UnLoadAssetBundle("", "ui");
        using var log = new LogCapture();

        Assert.Null(Await(Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>(PackageFixture.TitlePath))));
        Assert.Null(Await(Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>("Assets/Game/ui/body.txt"))));

        Assert.Equal(
        [
            $"[Default][Load Res Failed [{PackageFixture.TitlePath}]]",
            $"[Default][Load AssetBundle for asset [{PackageFixture.TitlePath}] failed.]",
            "[Default][Load AssetBundle for asset [Assets/Game/ui/body.txt] failed.]",
        ], log.Messages);
    }

    [Fact]
    public void Assets_the_location_cache_does_not_know_fail_with_an_error_and_no_cache_fails_the_task()
    {
        // LoadPackage has not run yet. The call itself returns normally and the exception is
        // stored in the task, so it surfaces in Await.
        var noCache = Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>("ui/title.txt"));
        Assert.Equal("AssetLocationCache should be loaded first",
            Assert.Throws<InvalidOperationException>(() => Await(noCache)).Message);

        LoadPackage();
        using var log = new LogCapture();
        Assert.Null(Await(Host.OnEngine(() => Loader.LoadAssetAsync<TextAsset>("ui/unknown.txt"))));
        Assert.Equal(["[Default][Cannot find AssetBundleName for asset[Assets/Game/ui/unknown.txt].]"], log.Messages);
    }

    [Fact]
    public void Built_in_resources_load_by_callback_and_by_await()
    {
        Directory.CreateDirectory(ContentPaths.ResourcesFolder);
        // Stored as hello.txt but asked for as hello: built-in resources are named without their
        // extension.
        File.WriteAllText(Path.Combine(ContentPaths.ResourcesFolder, "hello.txt"), "hi");
        var loaded = new List<Asset?>();

        Loader.LoadResourcesAysnc("hello", loaded.Add);
        Loader.LoadResourcesAysnc("absent", loaded.Add);
        var awaited = Await(Host.OnEngine(() => Loader.LoadResourceAsync("hello")));

        Assert.True(Host.PumpUntil(() => loaded.Count == 2));
        Assert.Equal("hi", ((TextAsset)awaited!).text);
        // Picks the results by content, because the order in which the two callbacks arrive is not
        // fixed here.
        Assert.Equal("hi", ((TextAsset)loaded.Single(a => a is not null)!).text);
        Assert.Contains(null, loaded);
    }

    [Fact]
    public void A_throwing_load_callback_is_logged_and_neither_the_caller_nor_the_other_loads_are_stopped()
    {
        LoadPackage();
        using var log = new LogCapture();
        TextAsset? title = null;

        // The three throwing callbacks cover an unknown path, a pack asset and a built-in
        // resource. The fourth load is requested after them and must still deliver its title.
        Loader.LoadResAsync("ui/nothing.txt", typeof(TextAsset), static _ => throw new InvalidOperationException("missing callback broke"));
        Loader.LoadResAsync("ui/body.txt", typeof(TextAsset), static _ => throw new InvalidOperationException("pack callback broke"));
        Loader.LoadResourcesAysnc("absent", static _ => throw new InvalidOperationException("built-in callback broke"));
        Loader.LoadResAsync<TextAsset>("ui/title.txt", a => title = a);

        Assert.True(Host.PumpUntil(() => title is not null && log.Errors.Count() == 3));
        Assert.Equal("Title", title!.text);
        Assert.All(log.Errors, e => Assert.Contains("callback broke", e, StringComparison.Ordinal));
    }
}
