/*
 * Checks how the loader brings in packs as a group, swaps and unloads them, and finds assets by
 * path. Most tests load packs from the package fixture, change what is loaded and then read the
 * loader's own tables: bundleCache for loaded packs and assetCache for the pack in which a path
 * was last found. The second table can outlive the first, so a remembered pack has to be checked
 * before it is used. Captured logs are compared as well, so the message texts are part of what is
 * fixed here.
 */
using Framework.Tests.support;

namespace Framework.Tests.resources.loader;

[Collection(EngineCollection.Name)]
public sealed class PackGroupAndCacheTests : ResourceTestBase
{
    private bool LoadGroup(Dictionary<string, string>? hashes) =>
        Host.PumpUntilDone(Loader.LoadManifestBundlesAsync(PackageFixture.Manifest, hashes));

    [Fact]
    public void Group_without_hashes_loads_every_pack_of_the_package_table()
    {
        using var log = new LogCapture();

        // An empty map, not a null one, makes the loader take the hashes from GameBundleSetting,
        // as the first log entry confirms.
        Assert.True(LoadGroup(new Dictionary<string, string>()));

        foreach (var pack in new[] { "boot", "dlls", "ui" })
            Assert.True(Loader.IsAssetBundleLoaded("", pack, Package.HashOf(pack)));
        Assert.Equal($"[Default][Load [{PackageFixture.Manifest}] Hashes from GameBundleSetting]", log.Entries[0].Message);
        Assert.Contains($"[Default][Load bundle[{PackageFixture.Manifest}][ui][{Package.HashOf("ui")}] from package[True] successful]", log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Group_entries_named_with_their_own_hash_load_under_the_pack_name()
    {
        var hash = Package.HashOf("ui");

        // The entry "ui_" plus the hash must lose that suffix, or the pack would be cached under a
        // name nobody asks for.
        Assert.True(LoadGroup(new Dictionary<string, string> { ["ui_" + hash] = hash }));

        Assert.True(Loader.IsAssetBundleLoaded("", "ui", hash));
    }

    [Fact]
    public void Group_stops_at_the_first_failure_and_keeps_what_it_loaded()
    {
        using var log = new LogCapture();

        // Entry order matters: ui loads, dlls fails on a hash that is not its own, and boot is
        // never tried. Nothing is rolled back.
        Assert.False(LoadGroup(new Dictionary<string, string>
        {
            ["ui"] = Package.HashOf("ui"),
            ["dlls"] = "0123456789abcdef0123456789abcdef",
            ["boot"] = Package.HashOf("boot"),
        }));

        Assert.NotNull(Loader.GetAssetBundle("ui"));
        Assert.Null(Loader.GetAssetBundle("dlls"));
        Assert.Null(Loader.GetAssetBundle("boot"));
        Assert.Equal($"[Default][Load bundle[{PackageFixture.Manifest}][dlls][0123456789abcdef0123456789abcdef] from package[True] failed]", log.Entries[^1].Message);
    }

    [Fact]
    public void Entering_a_pack_unloads_any_other_copy_of_that_name_and_never_the_one_entered()
    {
        Assert.True(Load("ui", Package.HashOf("ui")));
        var first = Loader.GetAssetBundle("ui")!;
        var copyHash = Package.BuildPersistent("uicopy", (PackageFixture.TitlePath, "Copy"));
        // Loaded past the loader, so the loader learns of this pack only through
        // UpdateAssetBundle. It holds the same asset path as ui but other text.
        var copy = ResourcePack.LoadFromFile(Path.Combine(Application.persistentDataPath, "uicopy"));

        Loader.UpdateAssetBundle("", "ui", copyHash, copy);
        // Entering the same pack again must not treat it as the copy to replace, or the loader
        // would keep a pack it has just unloaded.
        Loader.UpdateAssetBundle("", "ui", copyHash, copy);

        Assert.False(first.IsLoaded);
        Assert.True(copy.IsLoaded);
        Assert.Same(copy, Loader.GetAssetBundle("ui"));
        Assert.Equal(copyHash, GameResLoader.GetLastBundleHash("ui"));
        Assert.Equal("Copy", Loader.LoadRes<TextAsset>(PackageFixture.TitlePath)!.text);
    }

    [Fact]
    public void Unloading_keeps_or_destroys_the_loaded_objects_and_ignores_packs_not_cached()
    {
        Assert.True(Load("ui", Package.HashOf("ui")));
        Assert.True(Load("dlls", Package.HashOf("dlls")));
        var title = Loader.LoadRes<TextAsset>(PackageFixture.TitlePath)!;
        var module = Loader.LoadRes<TextAsset>(PackageFixture.LoaderPath)!;
        using var log = new LogCapture();

        Loader.UnLoadAssetBundle("", "missing");
        Assert.Empty(log.Entries);

        Loader.UnLoadAssetBundle("", "dlls", unloadAll: true);
        Assert.False(module.IsAlive());
        // Without the flag the objects stay alive: title survives, while module was destroyed by
        // the unload with unloadAll.
        Loader.UnLoadAllAssetBundles();
        Assert.True(title.IsAlive());
        Assert.Empty(Loader.resCache.bundleCache);
        // One entry in all: neither the unknown pack nor the bulk unload writes a log line.
        Assert.Equal([$"[Default][Unload AssetBundle[dlls][{Package.HashOf("dlls")}]]"], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Asset_path_search_drops_a_memo_whose_pack_is_gone_and_searches_again()
    {
        Assert.True(Load("ui", Package.HashOf("ui")));
        Assert.Equal("Title", Loader.LoadRes<TextAsset>(PackageFixture.TitlePath)!.text);
        Assert.Equal("ui", Loader.resCache.assetCache[PackageFixture.TitlePath]);

        Loader.UnLoadAssetBundle("", "ui");
        var copy = Package.BuildPersistent("uicopy", (PackageFixture.TitlePath, "Copy"));
        Assert.True(Load("uicopy", copy));

        // The memo still names ui, which is no longer loaded, so the path has to be searched again
        // and is then found in uicopy.
        Assert.True(Loader.ContainsAsset(PackageFixture.TitlePath));
        Assert.Equal("Copy", Loader.LoadRes<TextAsset>(PackageFixture.TitlePath)!.text);
        Assert.Equal("uicopy", Loader.resCache.assetCache[PackageFixture.TitlePath]);
    }

    /// <summary>
    /// The third case shows that a path is also left alone when "Assets/" comes further in, not
    /// only at its start.
    /// </summary>
    [Theory]
    [InlineData("ui/icon.png", "Assets/Game/ui/icon.png")]
    [InlineData("Assets/Other/x.png", "Assets/Other/x.png")]
    [InlineData("Packs/Assets/x.png", "Packs/Assets/x.png")]
    public void Relative_paths_are_taken_from_the_default_folder(string path, string expected)
    {
        Assert.Equal(expected, Loader.ToAssetPath(path));
        // The same string object must come back on a repeated call, so an expanded path is not
        // built anew each time.
        Assert.Same(Loader.ToAssetPath(path), Loader.ToAssetPath(path));
    }

    [Fact]
    public void Synchronous_load_warns_about_missing_paths_and_types()
    {
        Assert.True(Load("ui", Package.HashOf("ui")));
        using var log = new LogCapture();

        Assert.Equal("Body", Loader.LoadRes<TextAsset>("ui/body.txt")!.text);
        Assert.Null(Loader.LoadRes("none.txt", typeof(TextAsset)));
        Assert.Null(Loader.LoadRes<Texture2D>("ui/body.txt"));
        // LoadRes completes a relative path but ContainsAsset takes it as given, so the file
        // loaded above is not found here.
        Assert.False(Loader.ContainsAsset("ui/body.txt"));

        Assert.Equal(
        [
            ("[Default][Load Res Failed [Assets/Game/none.txt]]", LogType.Warning),
            ("[Default][Load Res Failed [Assets/Game/ui/body.txt] Type[Texture2D]]", LogType.Warning),
        ], log.Entries.Select(e => (e.Message, e.Type)));
    }
}
