/*
 * Checks how the loader picks, verifies and caches a pack by name and hash. In release mode the
 * package folder serves the hash its table records, and the persistent folder serves other hashes
 * and packs the table lacks. Three kinds of state are followed: the packs in memory, the last hash
 * recorded for each name in local storage, and the versions held in PackCache. Log entries are
 * compared in order, since they show which step ran first.
 */
using Framework.Tests.support;

namespace Framework.Tests.resources.loader;

[Collection(EngineCollection.Name)]
public sealed class GameResLoaderTests : ResourceTestBase
{
    /// <summary>
    /// Well formed, with 32 hex digits, but not the hash of any pack these tests build, so a load
    /// that asks for it has to fail.
    /// </summary>
    private const string OtherHash = "0123456789abcdef0123456789abcdef";

    [Fact]
    public void Package_hash_loads_from_the_package_folder_and_is_recorded()
    {
        var hash = Package.HashOf("ui");
        using var log = new LogCapture();

        Assert.True(Load("ui", hash));

        var file = Path.Combine(Application.packagePath, "ui");
        // The pack keeps the full path of its file, while the log message below shows the folder
        // joined with a plain slash.
        Assert.Equal(Path.GetFullPath(file), Loader.GetAssetBundle("ui")!.FilePath);
        Assert.Equal(hash, GameResLoader.GetLastBundleHash("ui"));
        Assert.True(Loader.IsAssetBundleLoaded("", "ui", hash));
        Assert.Equal(
        [
            $"[Default][AssetBundle[ui][{hash}] is loaded from file[{Application.packagePath}/ui]]",
            $"[Default][Update AssetBundle cache[ui][{hash}]]",
        ], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Other_hashes_and_packs_missing_from_the_table_load_from_the_persistent_folder()
    {
        // The package folder also has a ui pack, but its table records another hash, so the loader
        // must pass over that copy. The downloaded title read below proves which file was used.
        var newer = Package.BuildPersistent("ui", (PackageFixture.TitlePath, "Downloaded title"));
        var extra = Package.BuildPersistent("extra", ("Assets/Game/extra/a.txt", "a"));

        Assert.True(Load("ui", newer));
        Assert.True(Load("extra", extra));

        Assert.Equal(Path.GetFullPath(Path.Combine(Application.persistentDataPath, "ui")), Loader.GetAssetBundle("ui")!.FilePath);
        Assert.Equal("Downloaded title", Loader.LoadRes<TextAsset>("ui/title.txt")!.text);
        Assert.Equal(newer, GameResLoader.GetLastBundleHash("ui"));
        Assert.Equal(Path.GetFullPath(Path.Combine(Application.persistentDataPath, "extra")), Loader.GetAssetBundle("extra")!.FilePath);
    }

    [Fact]
    public void Empty_hash_fails_quietly_and_the_cached_hash_succeeds_without_loading()
    {
        var hash = Package.HashOf("ui");
        Assert.True(Load("ui", hash));
        var pack = Loader.GetAssetBundle("ui");
        using var log = new LogCapture();

        // An empty hash is turned down before anything is touched: the loaded pack stays in place
        // and nothing is logged.
        Assert.False(Load("ui", ""));
        Assert.True(Load("ui", hash));

        Assert.Same(pack, Loader.GetAssetBundle("ui"));
        Assert.True(pack!.IsLoaded);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_failed_load_of_another_hash_leaves_the_pack_uncached_and_its_recorded_hash_alone()
    {
        var hash = Package.HashOf("ui");
        Assert.True(Load("ui", hash));
        var pack = Loader.GetAssetBundle("ui")!;
        using var log = new LogCapture();

        // The copy in memory has a different hash and is unloaded before the new file is tried.
        // The persistent folder has no ui file, so the load fails and the old pack is gone as
        // well. The recorded hash is written only by a successful load and keeps its old value.
        Assert.False(Load("ui", OtherHash));

        Assert.False(pack.IsLoaded);
        Assert.Null(Loader.GetAssetBundle("ui"));
        Assert.False(Loader.IsAssetBundleLoaded("", "ui"));
        Assert.Equal(hash, GameResLoader.GetLastBundleHash("ui"));
        var file = Application.persistentDataPath + "/ui";
        Assert.Equal($"[Default][Unload AssetBundle[ui][{hash}]]", log.Entries[0].Message);
        Assert.StartsWith($"[Default][Load AssetBundle[ui] from file[{file}] failed due to Exception[FileNotFoundException][", log.Entries[1].Message);
        Assert.Equal($"[Default][[Release]Load  AssetBundle ui with hash {OtherHash} from SA[True] URL[] failed.]", log.Entries[2].Message);
        Assert.Equal([LogType.Log, LogType.Error, LogType.Error], log.Entries.Select(e => e.Type));
    }

    [Fact]
    public void A_pack_whose_content_does_not_match_the_hash_is_a_failed_load()
    {
        // Here the file exists, unlike in the missing-file case, so the failure comes from
        // comparing its content with the hash and shows as InvalidDataException.
        Package.BuildPersistent("ui", (PackageFixture.TitlePath, "Tampered"));
        using var log = new LogCapture();

        Assert.False(Load("ui", OtherHash));

        Assert.Null(Loader.GetAssetBundle("ui"));
        Assert.Contains(log.Errors, e => e.StartsWith("[Default][Load AssetBundle[ui] from file[", StringComparison.Ordinal) && e.Contains("Exception[InvalidDataException]"));
        Assert.Empty(GameResLoader.GetLastBundleHash("ui"));
        Assert.Empty(ResourcePack.GetAllLoadedPacks());
    }

    [Theory]
    [InlineData(GameResLoadMode.Direct)]
    [InlineData(GameResLoadMode.LocalSimulation)]
    public void Modes_other_than_release_unload_a_differing_copy_and_load_nothing(GameResLoadMode mode)
    {
        // Loaded in the default release mode, so that the other mode has a copy to unload.
        Assert.True(Load("ui", Package.HashOf("ui")));
        using var log = new LogCapture();

        // The hash is the correct one and the pack is in the package folder, so only the mode can
        // be the reason for the failure.
        Assert.False(Load("dlls", Package.HashOf("dlls"), mode: mode));
        Assert.False(Load("ui", OtherHash, mode: mode));

        Assert.Null(Loader.GetAssetBundle("ui"));
        Assert.Null(Loader.GetAssetBundle("dlls"));
        Assert.Equal($"[Default][[{mode}]Load  AssetBundle ui with hash {OtherHash} from SA[True] URL[] failed.]", log.Entries[^1].Message);
    }

    [Theory]
    [InlineData("../ui")]
    [InlineData("sub/ui")]
    [InlineData("..")]
    public void Pack_names_that_would_leave_the_folder_are_refused(string name)
    {
        // Puts a real pack beside the persistent folder, where ../ui would lead. If the name were
        // followed, the file would be found with a matching hash and the load would succeed.
        var outside = Path.Combine(Path.GetDirectoryName(Application.persistentDataPath)!, "ui");
        File.Copy(Path.Combine(Application.packagePath, "ui"), outside, overwrite: true);
        using var log = new LogCapture();

        Assert.False(Load(name, Package.HashOf("ui")));

        Assert.Empty(ResourcePack.GetAllLoadedPacks());
        Assert.Contains(log.Errors, e => e.Contains("Exception[ArgumentException]"));
    }

    [Fact]
    public void A_failed_load_from_addresses_reports_the_first_address()
    {
        using var log = new LogCapture();

        // Both addresses fail, but the message names only the first. With fromPackage false the
        // log also shows SA[False].
        Assert.False(Load("ui", Package.HashOf("ui"), fromPackage: false, urls: ["http://127.0.0.1:9/ui", "http://127.0.0.1:9/b"]));

        Assert.Equal($"[Default][[Release]Load  AssetBundle ui with hash {Package.HashOf("ui")} from SA[False] URL[http://127.0.0.1:9/ui] failed.]", log.Entries[^1].Message);
    }

    [Fact]
    public void A_successful_load_drops_other_cached_versions_and_a_failed_one_drops_its_own()
    {
        var versions = PackCache.Default;
        var hash = Package.HashOf("ui");
        var package = Path.Combine(Application.packagePath, "ui");
        using (var file = File.OpenRead(package))
            versions.Add("ui", PackHash.Parse(hash), file);
        // Building this version also writes the persistent ui file, whose bytes are entered as a
        // second version next to the packaged one.
        var other = Package.BuildPersistent("ui", (PackageFixture.TitlePath, "Other"));
        using (var file = File.OpenRead(Path.Combine(Application.persistentDataPath, "ui")))
            versions.Add("ui", PackHash.Parse(other), file);

        Assert.True(Load("ui", hash));
        Assert.True(GameResLoader.IsVersionCached("ui", hash));
        Assert.False(GameResLoader.IsVersionCached("ui", other));

        File.Delete(package);
        // With the file deleted and the memory copy dropped, the next load has to fail. The
        // version still held in the cache does not stand in for the package file, and the failure
        // removes it too.
        Loader.UnLoadAllAssetBundles();
        Assert.False(Load("ui", hash));
        Assert.False(GameResLoader.IsVersionCached("ui", hash));
    }

    /// <summary>
    /// Null means that nothing was recorded. The stored value then reads as an empty string, yet an
    /// empty target must still not count as the last bundle.
    /// </summary>
    [Theory]
    [InlineData(null, "", false)]
    [InlineData(null, "aa", false)]
    [InlineData("aa", "aa", true)]
    [InlineData("aa", "bb", false)]
    public void Last_bundle_is_the_recorded_hash_only(string? stored, string target, bool expected)
    {
        if (stored is not null)
            GameResLoader.SetLastBundleHash("ui", stored);
        Assert.Equal(expected, GameResLoader.IsLastBundle("ui", target));
        Assert.Equal(stored ?? "", GameLocalStorage.INSTANCE.GetValue("ui_Hash"));
    }

    [Fact]
    public void Loader_lives_on_a_kept_object_and_unloads_its_packs_when_destroyed()
    {
        var loader = Loader;
        Assert.Equal("GameResLoader", loader.SceneObject.Name);
        Assert.Same(loader, GameResLoader.INSTANCE);
        Assert.True(Load("ui", Package.HashOf("ui")));
        // Fetched before the destruction, because afterwards INSTANCE is a new loader that does
        // not know this pack.
        var pack = loader.GetAssetBundle("ui")!;

        Objects.DestroyImmediate(loader.SceneObject);

        Assert.False(pack.IsLoaded);
        Assert.NotSame(loader, GameResLoader.INSTANCE);
    }

    [Fact]
    public void Destroying_a_loader_other_than_the_one_in_use_leaves_that_one_and_its_packs_alone()
    {
        var loader = Loader;
        Assert.True(Load("ui", Package.HashOf("ui")));
        var pack = loader.GetAssetBundle("ui")!;
        // The loader in use exists before these two are added, and adding them does not replace
        // it. Destroying the stray one must therefore leave both INSTANCE and the loaded pack
        // alone.
        new SceneObject("placed loader").AddComponent<GameResLoader>();
        var stray = new SceneObject("stray loader").AddComponent<GameResLoader>();

        Objects.DestroyImmediate(stray.SceneObject);

        Assert.True(pack.IsLoaded);
        Assert.Same(loader, GameResLoader.INSTANCE);
        Assert.Same(pack, GameResLoader.INSTANCE.GetAssetBundle("ui"));
    }
}
