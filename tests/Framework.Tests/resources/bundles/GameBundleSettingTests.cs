/*
 * Covers GameBundleSetting: packing versions into integers, comparing them with the stored one,
 * looking up and editing bundle records, saving, and the shared INSTANCE. Most tests build a table
 * from JSON through Table, so loading is exercised along with the calls under test. Edits act on a
 * working list and index, while group hashes keep the state from loading. The constructor points
 * ContentPaths.Root at a temporary folder and registers the document types before any table is
 * read.
 */
using Framework.Tests.support;

namespace Framework.Tests.resources.bundles;

[Collection(EngineCollection.Name)]
public sealed class GameBundleSettingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _folder = new();

    public GameBundleSettingTests()
    {
        ContentPaths.Root = _folder.Path;
        TypeRegistry.RegisterAssembly(typeof(GameBundleSetting).Assembly);
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    private static GameBundleSetting Table(string version, params (string Bundle, string Manifest, string Hash)[] records)
    {
        var bundles = string.Join(",", records.Select(r =>
            $$"""{ "bundleName": "{{r.Bundle}}", "manifestName": "{{r.Manifest}}", "hash": "{{r.Hash}}", "size": 10 }"""));
        return (GameBundleSetting)DocumentReader.ReadDataAsset(
            $$"""{ "type": "GameBundleSetting", "humanReadableVersion": "{{version}}", "bundles": [ {{bundles}} ] }""", "bundleSetting.json");
    }

    [Theory]
    [InlineData("1.2.3.4", 0x01020304)]
    [InlineData("1.2.3.4.5", 0x01020304)]
    [InlineData("1.x.3.4", 0x01000304)]
    [InlineData("1.300.0.0", 300 << 16)]
    [InlineData("200.0.0.1", unchecked((int)0xC8000001))]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Versions_pack_into_one_integer(string? text, int packed) =>
        Assert.Equal(packed, GameBundleSetting.ToIntegerVersion(text));

    [Theory]
    [InlineData(0x01020304, "1.2.3.4")]
    [InlineData(0x01000304, "1.0.3.4")]
    [InlineData(300 << 16, "1.44.0.0")]
    [InlineData(-1, "255.255.255.255")]
    public void Packed_versions_unpack_byte_by_byte(int packed, string text) =>
        Assert.Equal(text, GameBundleSetting.ToHumanReadableVersion(packed));

    [Theory]
    [InlineData("1.2.3")]
    [InlineData("7")]
    public void Versions_of_fewer_than_four_parts_are_refused_also_when_a_table_loads(string text)
    {
        Assert.Throws<FormatException>(() => GameBundleSetting.ToIntegerVersion(text));
        // While a table loads, the same format error arrives wrapped in a DocumentException that
        // names the document.
        var e = Assert.Throws<DocumentException>(() => Table(text));
        Assert.Equal("bundleSetting.json", e.File);
        Assert.IsType<FormatException>(e.InnerException);
    }

    [Theory]
    [InlineData(null, "1.2.3.4", true)]
    [InlineData("abc", "1.2.3.4", true)]
    [InlineData("16909059", "1.2.3.4", true)] // 1.2.3.3
    [InlineData("16909060", "1.2.3.4", false)] // equal
    [InlineData("16909061", "1.2.3.4", false)] // 1.2.3.5
    [InlineData(null, "128.0.0.0", true)]
    [InlineData(null, "200.0.0.1", true)]
    [InlineData("-939524095", "200.0.0.2", true)] // 200.0.0.1 stored as saved
    [InlineData("-939524095", "1.0.0.0", false)]
    public void Package_is_newest_when_the_stored_version_is_lower_as_unsigned(string? stored, string package, bool newest)
    {
        if (stored is not null)
            GameLocalStorage.INSTANCE.SetValue("BundleVersion", stored);
        Assert.Equal(newest, Table(package).IsNewestVersion());
    }

    [Fact]
    public void Saved_version_is_stored_in_decimal_and_is_no_longer_newer()
    {
        var table = Table("200.0.0.1");
        table.SaveVersion();
        Assert.Equal("-939524095", GameLocalStorage.INSTANCE.GetValue("BundleVersion"));
        Assert.False(table.IsNewestVersion());

        table.UpdateVersion(GameBundleSetting.ToIntegerVersion("200.0.0.2"));
        Assert.True(table.IsNewestVersion());
    }

    [Fact]
    public void Records_are_found_by_pack_name_and_checked_against_a_given_manifest()
    {
        // Two records share the name "ui". The later one wins in the index, so asking for "ui"
        // with manifest "main" finds nothing, yet the list keeps all three records.
        var table = Table("1.0.0.0", ("ui", "main", "aa"), ("dlls", "main", "bb"), ("ui", "extra", "cc"));

        Assert.Equal("cc", table.GetBundle("ui")!.hash);
        Assert.Equal("cc", table.GetBundleHash("ui", "extra"));
        Assert.Null(table.GetBundle("ui", "main"));
        // An unknown pack gives an empty hash, not null.
        Assert.Equal("", table.GetBundleHash("missing"));
        Assert.Equal("1.0.0.0", table.HumanReadableVersion);
        Assert.Equal(3, table.GetAllPackageBundles().Length);
    }

    [Fact]
    public void Group_hashes_leave_out_the_manifest_pack_and_ignore_later_edits()
    {
        // The record whose bundle and manifest names are both "main" is left out of its group, and
        // of the two "ui" records the later hash counts.
        var table = Table("1.0.0.0", ("main", "main", "m0"), ("ui", "main", "aa"), ("dlls", "main", "bb"), ("ui", "main", "a2"), ("fx", "other", "cc"));
        table.SetBundle("late", "main", "ll", 1);
        table.SetBundle("fx", "other", "changed", 1);
        table.RemoveBundle("main", "dlls");

        // The groups still show the loaded records: "late" is absent, "dlls" is present and "fx"
        // keeps "cc", while GetBundleHash sees the edit.
        Assert.Equal(new Dictionary<string, string> { ["ui"] = "a2", ["dlls"] = "bb" }, table.GetAllBundleHashes("main"));
        Assert.Equal(new Dictionary<string, string> { ["fx"] = "cc" }, table.GetAllBundleHashes("other"));
        Assert.Equal("changed", table.GetBundleHash("fx"));
    }

    [Fact]
    public void Same_hash_check_is_false_for_an_empty_hash_and_logs_every_time()
    {
        var table = Table("1.0.0.0", ("ui", "main", "aa"), ("blank", "main", ""));
        using var log = new LogCapture();

        Assert.True(table.IsBundleSameHash("aa", "ui"));
        // Both hashes are empty and so equal, but an empty hash never counts as a match.
        Assert.False(table.IsBundleSameHash("", "blank"));
        Assert.False(table.IsBundleSameHash("zz", "ui", "main"));

        Assert.Equal(
        [
            "[Default][Check Bundle[][ui] Hash Input[aa] Setting[aa] Same[True]]",
            "[Default][Check Bundle[][blank] Hash Input[] Setting[] Same[False]]",
            "[Default][Check Bundle[main][ui] Hash Input[zz] Setting[aa] Same[False]]",
        ], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Edits_change_the_working_list_and_index()
    {
        var table = Table("1.0.0.0", ("a", "main", "1"), ("b", "main", "2"), ("c", "other", "3"), ("d", "main", "4"));

        // An existing pack is replaced in place, manifest included, and keeps its position; an
        // unknown one is appended.
        table.SetBundle("a", "moved", "9", 5);
        table.SetBundle("e", "main", "5", 1);
        Assert.Equal("9", table.GetBundleHash("a", "moved"));
        Assert.Equal(["a", "b", "c", "d", "e"], table.GetAllPackageBundles().Select(b => b.bundleName));

        // With one argument the manifest name selects what goes: b, d and e are removed, while a
        // stays because it was moved to another manifest.
        table.RemoveBundle("main");
        Assert.Equal(["a", "c"], table.GetAllPackageBundles().Select(b => b.bundleName));
        Assert.Null(table.GetBundle("b"));

        // With two arguments both manifest and pack must match. No pack "x" exists, so c remains.
        table.RemoveBundle("other", "x");
        Assert.NotNull(table.GetBundle("c"));

        table.RemoveAll();
        Assert.Empty(table.GetAllPackageBundles());
        Assert.Null(table.GetBundle("a"));
    }

    [Fact]
    public void Saving_writes_the_working_list_and_the_version_text()
    {
        var table = Table("1.0.0.0", ("a", "main", "1"));
        table.SetBundle("b", "main", "2", 3);
        table.UpdateVersion(GameBundleSetting.ToIntegerVersion("2.1.0.7"));

        // A round trip through text shows that the edited list and the updated version are
        // written, not the loaded values.
        var reloaded = (GameBundleSetting)DocumentReader.ReadDataAsset(DocumentWriter.WriteDataAsset(table), "bundleSetting.json");

        Assert.Equal("2.1.0.7", reloaded.HumanReadableVersion);
        Assert.Equal(table.Version, reloaded.Version);
        Assert.Equal(["a", "b"], reloaded.GetAllPackageBundles().Select(b => b.bundleName));
    }

    [Fact]
    public void Instance_reads_the_table_from_the_built_in_resources_once_and_is_null_without_one()
    {
        // The missing table is not remembered: once the file exists, the next access reads it.
        Assert.Null(GameBundleSetting.INSTANCE);

        Directory.CreateDirectory(_folder.File("Resources"));
        File.WriteAllText(_folder.File("Resources/bundleSetting.json"),
            """{ "type": "GameBundleSetting", "humanReadableVersion": "3.0.0.1", "bundles": [ { "bundleName": "ui", "manifestName": "main", "hash": "aa" } ] }""");

        var table = GameBundleSetting.INSTANCE;
        Assert.NotNull(table);
        Assert.Same(table, GameBundleSetting.INSTANCE);
        Assert.Equal(GameBundleSetting.ToIntegerVersion("3.0.0.1"), table.Version);
        Assert.Equal("aa", table.GetBundleHash("ui"));

        Objects.DestroyImmediate(table);
        // A destroyed table is not handed out again; the next access gives a different result.
        Assert.NotSame(table, GameBundleSetting.INSTANCE);
    }
}
