/*
 * Builds packages from a temporary source folder with PackageBuilder and checks the bundle table
 * and pack files it writes. Each test writes package.json and asset files through Write, then runs
 * Build, which reads "src" and puts packs into "out" and the table into "res". Refused input must
 * leave no table behind.
 */
using Framework.Tests.support;
using GameTools;

namespace Framework.Tests.resources.build;

[Collection(EngineCollection.Name)]
public sealed class PackageBuilderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    private void Write(string path, string text)
    {
        var full = _folder.File(Path.Combine("src", path));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private PackBuildReport Build() => PackageBuilder.Build(_folder.File("src"), _folder.File("out"), _folder.File("res"));

    [Fact]
    public void Table_lists_every_pack_with_its_built_hash_and_the_output_folder_as_group()
    {
        Write("package.json", """{ "version": "2.0.1.3", "locationPack": "boot" }""");
        Write("boot/Assets/x.txt", "x");
        Write("ui/Assets/Game/a.txt", "a");
        TypeRegistry.Register<GameBundleSetting>();

        var report = Build();

        var table = (GameBundleSetting)DocumentReader.ReadDataAsset(File.ReadAllText(_folder.File("res/bundleSetting.json")), "bundleSetting.json");
        Assert.Equal("2.0.1.3", table.HumanReadableVersion);
        Assert.Equal(["boot", "ui"], table.GetAllPackageBundles().Select(b => b.bundleName));
        foreach (var pack in report.Packs)
        {
            // The group under which a hash is found is the output folder's name, here "out".
            Assert.Equal(pack.Manifest.Hash.ToString(), table.GetBundleHash(pack.Manifest.Name, "out"));
            Assert.Equal(pack.Manifest.Hash, ResourcePack.LoadFromMemory(File.ReadAllBytes(pack.FilePath), pack.Manifest.Hash).Hash);
        }
        // The cache is in the first pack because package.json names "boot" as its location pack.
        Assert.Contains(LocationCaches.GuidCachePath, report.Packs[0].Manifest.Assets.Select(a => a.Path));
    }

    /// <summary>
    /// The refusals are, in order: a version with three parts, a part above 255, a pack name that
    /// leaves the folder, a location pack that does not exist, and a source file clashing with the
    /// guid cache added to the location pack.
    /// </summary>
    [Theory]
    [InlineData("""{ "version": "1.2.3" }""", "boot/Assets/x.txt", typeof(InvalidDataException))]
    [InlineData("""{ "version": "1.256.0.0" }""", "boot/Assets/x.txt", typeof(InvalidDataException))]
    [InlineData("""{ "version": "1.0.0.0", "locationPack": "../boot" }""", "boot/Assets/x.txt", typeof(InvalidDataException))]
    [InlineData("""{ "version": "1.0.0.0", "locationPack": "absent" }""", "boot/Assets/x.txt", typeof(InvalidDataException))]
    [InlineData("""{ "version": "1.0.0.0", "locationPack": "boot" }""", "boot/Assets/guidCache.asset", typeof(ArgumentException))]
    public void Inconsistent_package_descriptions_are_refused(string description, string source, Type error)
    {
        Write("package.json", description);
        Write(source, "{}");

        Assert.IsType(error, Record.Exception(Build));
        // The failure must come before the table is written, so no half-valid package looks
        // finished.
        Assert.False(File.Exists(_folder.File("res/bundleSetting.json")));
    }
}
