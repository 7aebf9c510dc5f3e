/*
 * Exercises PackCache, which stores pack files under a root folder by pack name and content hash,
 * and the path rules of PackPaths. Tests make small text packs in memory, add them to a cache in a
 * temporary folder, then look at both the cache's answers and the files on disk. The refusal tests
 * check that a bad copy leaves the good one untouched and that a pack name cannot point outside
 * the root.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.assets.packs;

[Collection(EngineCollection.Name)]
public sealed class PackCacheTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Versions_are_added_verified_and_cleared_by_name_and_hash()
    {
        var cache = new PackCache(Path.Combine(_folder.Path, "cache"));
        var v1 = PackFixtures.TextPack("sample", ("a.txt", "one"));
        var v2 = PackFixtures.TextPack("sample", ("a.txt", "two"));
        // Both packs share a name and differ only in their text, so the hash alone tells the
        // versions apart.
        var h1 = v1.BuildManifest().Hash;
        var h2 = v2.BuildManifest().Hash;

        var path = cache.Add("sample", h1, v1.ToArray());
        cache.Add("sample", h2, v2.ToArray());

        Assert.Equal(Path.Combine(cache.RootFolder, "sample", h1.ToString()), path);
        Assert.True(cache.IsVersionCached("sample", h1));
        Assert.Equal("one", ResourcePack.LoadFromFile(path, h1).LoadAsset<TextAsset>("a.txt")!.text);
        // Only the version passed in is kept; the result is the number removed, here just the
        // first one.
        Assert.Equal(1, cache.ClearOtherCachedVersions("sample", h2));
        Assert.Equal([h2], cache.GetCachedVersions("sample"));
        Assert.True(cache.ClearCachedVersion("sample", h2));
        // Clearing a version that is already gone is no error and returns false.
        Assert.False(cache.ClearCachedVersion("sample", h2));
        Assert.False(cache.IsVersionCached("sample", h2));
    }

    [Fact]
    public void The_default_cache_lives_in_the_persistent_data_folder()
    {
        // This must come before the assignment below, which replaces the static default.
        Assert.Equal(Path.Combine(Application.persistentDataPath, PackCache.DefaultFolderName), PackCache.Default.RootFolder);
        var custom = new PackCache(Path.Combine(_folder.Path, "elsewhere"));
        PackCache.Default = custom;
        Assert.Same(custom, PackCache.Default);
    }

    [Theory]
    [InlineData("wrong hash")]
    [InlineData("wrong name")]
    [InlineData("partial")]
    public void A_bad_copy_never_replaces_the_cached_version(string fault)
    {
        var cache = new PackCache(Path.Combine(_folder.Path, "cache"));
        var good = PackFixtures.TextPack("sample", ("a.txt", "good"));
        var hash = good.BuildManifest().Hash;
        var goodBytes = good.ToArray();
        cache.Add("sample", hash, goodBytes);
        // Each bad copy is offered under the good hash: one has other text, one another pack name,
        // and the last lacks its final 10 bytes, which cuts into the zip's closing record.
        var bad = fault switch
        {
            "wrong hash" => PackFixtures.TextPack("sample", ("a.txt", "evil")).ToArray(),
            "wrong name" => PackFixtures.TextPack("other", ("a.txt", "good")).ToArray(),
            _ => goodBytes[..(goodBytes.Length - 10)],
        };

        Assert.Throws<InvalidDataException>(() => cache.Add("sample", hash, bad));

        Assert.Equal(goodBytes, File.ReadAllBytes(cache.GetVersionPath("sample", hash)));
        // One file in the pack's folder means the refused copy left no temporary or partial file
        // behind.
        Assert.Single(Directory.GetFiles(Path.Combine(cache.RootFolder, "sample")));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("/etc")]
    [InlineData("")]
    public void Pack_names_that_could_leave_the_cache_folder_are_refused(string name)
    {
        var cache = new PackCache(Path.Combine(_folder.Path, "cache"));
        Assert.Throws<ArgumentException>(() => cache.IsVersionCached(name, default));
        // A single byte is no pack, yet the error must be exactly ArgumentException: the name is
        // judged, not the content.
        Assert.Throws<ArgumentException>(() => cache.Add(name, default, [1]));
    }

    /// <summary>
    /// A valid path uses forward slashes and stays below its root. Refused are parent steps, even
    /// in the middle, a leading slash, backslashes, the empty segment of a doubled slash, and drive
    /// letters.
    /// </summary>
    [Theory]
    [InlineData("Assets/Game/ui/icon.png", true)]
    [InlineData("a.txt", true)]
    [InlineData("../a.txt", false)]
    [InlineData("Assets/../../a.txt", false)]
    [InlineData("/Assets/a.txt", false)]
    [InlineData("Assets\\a.txt", false)]
    [InlineData("Assets//a.txt", false)]
    [InlineData("C:/a.txt", false)]
    public void Asset_paths_must_be_relative_and_plain(string path, bool valid) => Assert.Equal(valid, PackPaths.IsValidAssetPath(path));
}
