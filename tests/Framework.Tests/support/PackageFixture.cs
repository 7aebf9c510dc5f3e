using GameTools;

namespace Framework.Tests.support;

/// <summary>
/// A small package built by the pack builder into the host's package folder: the location pack "boot", the
/// packs "dlls" and "ui", and the pack table in the built-in resources. Other versions of a pack can be built
/// into the persistent data folder, where downloads go.
/// </summary>
public sealed class PackageFixture : IDisposable
{
    public const string TitlePath = "Assets/Game/ui/title.txt";
    public const string LoaderPath = "Assets/Game/dlls/loader/HotfixLoader.dll.bytes";

    private readonly TempFolder _sources = new();

    public PackageFixture()
    {
        Write("package.json", """{ "version": "1.2.0.0", "locationPack": "boot" }""");
        Write("boot/Assets/Game/boot/readme.txt", "boot");
        Write("dlls/" + LoaderPath, "loader module");
        Write("ui/" + TitlePath, "Title");
        Write("ui/Assets/Game/ui/body.txt", "Body");
        Report = PackageBuilder.Build(_sources.Path, Application.packagePath, Path.Combine(Application.packagePath, "Resources"));
    }

    public PackBuildReport Report { get; }

    /// <summary>The group every pack of the package belongs to: the package folder's name.</summary>
    public static string Manifest => Path.GetFileName(Application.packagePath);

    public string HashOf(string pack) => Report.Packs.Single(p => p.Manifest.Name == pack).Manifest.Hash.ToString();

    /// <summary>Builds a pack of text assets into the persistent data folder; returns its hash.</summary>
    public string BuildPersistent(string pack, params (string Path, string Text)[] assets)
    {
        var folder = Path.Combine(_sources.Path, "persistent", pack);
        foreach (var (path, text) in assets)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, path))!);
            File.WriteAllText(Path.Combine(folder, path), text);
        }
        Directory.CreateDirectory(Application.persistentDataPath);
        return PackBuilder.Build(folder, Application.persistentDataPath).Manifest.Hash.ToString();
    }

    private void Write(string path, string text)
    {
        var full = _sources.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose() => _sources.Dispose();
}
