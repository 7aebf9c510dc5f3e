/*
 * Tests the lookup tables that link asset paths, identifiers, short names and packs, both as built
 * into the boot pack and as read from small JSON documents. Each table is reached through a static
 * accessor that finds it by way of the loader and raises an error when no loaded pack holds it.
 * Reading a location or identifier table from JSON makes it current at once, whereas the pack
 * table has to come through the loader. Tables lean on each other: short names and light
 * references need the others before they can give a path.
 */
using Framework.Tests.support;
using GameTools;

namespace Framework.Tests.resources.location;

[Collection(EngineCollection.Name)]
public sealed class LocationCacheTests : ResourceTestBase
{
    /// <summary>
    /// Parses a table without any pack. For some types this has a side effect, as the new object
    /// becomes the current instance, so a result may be dropped on purpose.
    /// </summary>
    private static T Read<T>(string json) where T : DataAsset => (T)DocumentReader.ReadDataAsset(json, "cache.asset");

    [Fact]
    public void Built_location_pack_maps_assets_packs_and_identifiers_of_the_package()
    {
        // Only boot is loaded, yet its tables describe the assets of ui and dlls too, so a path
        // can be traced to its pack before that pack is loaded.
        Assert.True(Load("boot", Package.HashOf("boot")));
        var guid = LocationCaches.GuidOf(PackageFixture.TitlePath);

        var locations = AssetLocationCache.Instance;
        Assert.Equal("ui", locations.GetAssetBundleName(PackageFixture.TitlePath));
        Assert.Equal("dlls", locations.GetAssetBundleName(PackageFixture.LoaderPath));
        Assert.Equal("boot", locations.GetAssetBundleName(AssetLocationCache.AssetLocationCachePath));
        Assert.Equal(PackageFixture.TitlePath, locations.GetLocationInfoByAssetGuid(guid)!.assetPath);
        Assert.False(locations.IsAsyncAsset(PackageFixture.TitlePath));

        var packs = AssetBundleLocationCache.Instance;
        Assert.Equal(Package.HashOf("ui"), packs.GetAssetBundleLocation("ui")!.hash);
        Assert.Equal(PackageFixture.Manifest, packs.GetAssetBundleLocation("dlls")!.manifest);
        // The asset table knows boot as the home of the location cache, but the pack table has no
        // entry for boot itself.
        Assert.Null(packs.GetAssetBundleLocation("boot"));

        Assert.Equal(PackageFixture.TitlePath, AssetGuidCache.GuidToPath(guid));
        Assert.NotNull(AssetBundleLoadList.Instance);

        var reference = new ObjectLightRef(guid);
        Assert.Equal(PackageFixture.TitlePath, reference.assetPath);
        Assert.Equal("title", reference.fileNameWithoutExtension);
        Assert.False(reference.isSceneObject);
        // With the tables loaded an unknown identifier gives empty strings; without them the same
        // read raises an error, as the next test shows.
        Assert.Equal(("", ""), (new ObjectLightRef("unknown").assetPath, new ObjectLightRef("unknown").fileNameWithoutExtension));
    }

    [Fact]
    public void Caches_that_no_loaded_pack_holds_raise_after_the_loaders_warning_and_are_tried_again()
    {
        using var log = new LogCapture();

        Assert.Equal("AssetLocationCache should be loaded first", Assert.Throws<InvalidOperationException>(() => AssetLocationCache.Instance).Message);
        Assert.Equal("AssetBundleLocationCache should be loaded first", Assert.Throws<InvalidOperationException>(() => AssetBundleLocationCache.Instance).Message);
        Assert.Equal("AssetBundleLoadList should be loaded first", Assert.Throws<InvalidOperationException>(() => AssetBundleLoadList.Instance).Message);
        Assert.Equal("AssetGuidCache should be loaded first", Assert.Throws<InvalidOperationException>(() => AssetGuidCache.Singleton).Message);
        Assert.Throws<InvalidOperationException>(() => new ObjectLightRef("x").assetPath);
        // The failed load is logged before the error is raised, so the warning names the missing
        // asset path.
        Assert.Equal("[Default][Load Res Failed [Assets/assetLocationCache.asset]]", log.Entries[0].Message);

        Assert.True(Load("boot", Package.HashOf("boot")));
        // The earlier failure must not be remembered: once boot is loaded the same accessor
        // succeeds.
        Assert.NotNull(AssetBundleLocationCache.Instance);
    }

    [Fact]
    public void Unloading_the_pack_with_its_objects_makes_the_cache_load_again()
    {
        Assert.True(Load("boot", Package.HashOf("boot")));
        var first = AssetBundleLocationCache.Instance;

        // unloadAll destroys the table object itself, so the accessor may not go on returning the
        // instance it held.
        Loader.UnLoadAssetBundle("", "boot", unloadAll: true);
        Assert.Throws<InvalidOperationException>(() => AssetBundleLocationCache.Instance);

        Assert.True(Load("boot", Package.HashOf("boot")));
        Assert.NotSame(first, AssetBundleLocationCache.Instance);
    }

    [Fact]
    public void Asset_locations_added_at_run_time_keep_a_known_paths_identifier()
    {
        // The path a.png appears twice and the later entry wins, giving g2 and p2. An empty
        // identifier is accepted and can be looked up.
        var cache = Read<AssetLocationCache>("""
            { "type": "AssetLocationCache", "_caches": [
              { "assetPath": "Assets/Game/a.png", "guid": "g1", "abName": "p1" },
              { "assetPath": "Assets/Game/b.png", "guid": "", "abName": "p1" },
              { "assetPath": "Assets/Game/a.png", "guid": "g2", "abName": "p2" } ] }
            """);
        Assert.Same(cache, AssetLocationCache.Instance);
        Assert.Equal("p2", cache.GetAssetBundleName("Assets/Game/a.png"));
        Assert.Equal("Assets/Game/b.png", cache.GetLocationInfoByAssetGuid("")!.assetPath);

        // For a known path only the pack changes: a.png moves from p2 to p3 but keeps g2, so g3
        // leads nowhere.
        cache.AddAssetLocation("Assets/Game/a.png", "g3", "p3");
        cache.AddAssetLocation("Assets/Game/c.png", "g4", "p4");
        // An empty path is ignored without an error, which the last check confirms.
        cache.AddAssetLocation("", "g5", "p5");

        Assert.Equal("g2", cache.GetLocationInfoByAssetPath("Assets/Game/a.png")!.guid);
        Assert.Equal("p3", cache.GetAssetBundleName("Assets/Game/a.png"));
        Assert.Null(cache.GetLocationInfoByAssetGuid("g3"));
        Assert.Equal("p4", cache.GetLocationInfoByAssetGuid("g4")!.abName);
        Assert.Equal("", cache.GetAssetBundleName("Assets/Game/none.png"));
        Assert.False(cache.ContainsAsset(""));
    }

    [Fact]
    public void Pack_locations_skip_the_manifest_pack_and_update_addresses_of_known_packs()
    {
        var packs = Read<AssetBundleLocationCache>("""
            { "type": "AssetBundleLocationCache", "_caches": [ { "abName": "fx", "manifest": "main", "hash": "h1", "isAsync": true } ] }
            """);
        var locations = Read<AssetLocationCache>("""
            { "type": "AssetLocationCache", "_caches": [ { "assetPath": "Assets/Game/fx/a.png", "guid": "g", "abName": "fx" } ] }
            """);
        // Only the location cache makes itself current when loaded; the pack cache is found through the loader.
        Assert.Throws<InvalidOperationException>(() => locations.IsAsyncAsset("Assets/Game/fx/a.png"));
        // An unknown path has no pack to ask about, so the answer is false and the absent pack
        // table is not needed.
        Assert.False(locations.IsAsyncAsset("Assets/Game/none.png"));

        using var log = new LogCapture();
        // The pack name equals the manifest name, so this entry is skipped and does not show up
        // among the keys below.
        packs.AddAssetBundleLocation("main", "main", "m", false);
        packs.AddAssetBundleLocation("main", "ui", "h2", false);
        packs.UpdateAssetBundleUrl("ui", "h3", "http://cdn/ui");
        // An unknown pack is neither added nor logged; the single log line below belongs to ui.
        packs.UpdateAssetBundleUrl("missing", "h", "http://cdn/missing");

        Assert.Equal(["fx", "ui"], packs.GetAssetBundleMap().Keys);
        Assert.True(packs.IsAsyncAssetBundle("fx"));
        Assert.False(packs.IsAsyncAssetBundle("missing"));
        Assert.Equal(("http://cdn/ui", "h3"), (packs.GetAssetBundleLocation("ui")!.url, packs.GetAssetBundleLocation("ui")!.hash));
        Assert.Equal(["[Default][Update ui url=http://cdn/ui hash=h3]"], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Identifier_cache_refuses_duplicates_and_logs_unknown_identifiers()
    {
        // A duplicate or a null identifier is a fault of the document, reported at it.
        foreach (var pairs in new[] { """{ "guid": "g", "path": "a" }, { "guid": "g", "path": "b" }""", """{ "guid": null, "path": "a" }""" })
        {
            // With two dollar signs, only doubled braces insert a value, so the single braces of
            // the JSON can stand as they are.
            var e = Assert.Throws<DocumentException>(() => Read<AssetGuidCache>($$"""{ "type": "AssetGuidCache", "_caches": [ {{pairs}} ] }"""));
            Assert.StartsWith("cache.asset:1:1:", e.Message);
            // Accepts derived types as well, since a null key raises ArgumentNullException and a
            // duplicate raises ArgumentException.
            Assert.IsAssignableFrom<ArgumentException>(e.InnerException);
        }
        var cache = Read<AssetGuidCache>("""{ "type": "AssetGuidCache", "_caches": [ { "guid": "g", "path": "Assets/a.png" } ] }""");
        using var log = new LogCapture();

        Assert.Same(cache, AssetGuidCache.Singleton);
        // An unknown identifier gives null and an error in the log, not an exception. The later
        // Contains call on a removed one logs nothing.
        Assert.Null(AssetGuidCache.GuidToPath("x"));
        cache.Add("h", "Assets/b.png");
        // The refused duplicate leaves the first path in place, as the lookup of h below shows.
        Assert.Throws<ArgumentException>(() => cache.Add("h", "Assets/c.png"));
        cache.Remove("g");

        Assert.Equal("Assets/b.png", AssetGuidCache.GuidToPath("h"));
        Assert.False(cache.Contains("g"));
        Assert.Equal([("[Default][Cannot find asset path with guid[x]]", LogType.Error)], log.Entries.Select(e => (e.Message, e.Type)));
        // Entries added at run time must be written out too, not only those read from the
        // document.
        Assert.Contains("\"guid\": \"h\"", DocumentWriter.WriteDataAsset(cache));
    }

    [Fact]
    public void Short_names_resolve_through_the_location_cache()
    {
        // Has to be current before a name is resolved: the name table knows only identifiers, and
        // this table turns g1 into a path.
        Read<AssetLocationCache>("""{ "type": "AssetLocationCache", "_caches": [ { "assetPath": "Assets/Game/a.ogg", "guid": "g1", "abName": "audio" } ] }""");
        var names = Read<AssetNameCache>("""
            { "type": "AssetNameCache", "_typeName": "AudioClip", "_configs": [
              { "name": "click", "guid": "g1" }, { "name": "lost", "guid": "g9" }, { "name": "tap", "guid": "g1" } ] }
            """);

        Assert.Equal("Assets/Game/a.ogg", names.GetAssetPath("click"));
        // A known name whose identifier has no location gives an empty string, while an unknown
        // name gives null.
        Assert.Equal("", names.GetAssetPath("lost"));
        Assert.Null(names.GetAssetPath("none"));
        // click and tap share g1; the reverse lookup returns the one listed first.
        Assert.Equal("click", names.GetName("g1"));
        Assert.Null(names.GetName("g0"));
        Assert.Equal("AudioClip", names.typeName);
    }
}
