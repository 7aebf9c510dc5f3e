using GameTools;

namespace Framework.Tests.support;

/// <summary>
/// The source folder of a test package, version "1.0.0.0" with the location pack "boot": a fixture writes or copies
/// its packs' files in, builds them by the pack builder into the host's package (the pack table into the built-in
/// resources) and loads the packs from there. The framework's component types are registered, so templates load.
/// </summary>
public sealed class PackSources : IDisposable
{
    private readonly TempFolder _folder = new();

    public PackSources()
    {
        TypeRegistry.RegisterAssembly(typeof(GameResLoader).Assembly);
        Write("package.json", """{ "version": "1.0.0.0", "locationPack": "boot" }""");
        Write("boot/Assets/Game/boot/readme.txt", "boot");
    }

    /// <summary>The full path of a file or folder of the sources ("{pack}/Assets/...").</summary>
    public string File(string path) => _folder.File(path);

    public void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string path, byte[] bytes)
    {
        var full = _folder.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, bytes);
    }

    /// <summary>Copies a folder's files into the sources under <paramref name="path"/>.</summary>
    public void Copy(string folder, string path) => FolderCopy.Copy(folder, _folder.File(path));

    /// <summary>Builds every pack into the host's package, without loading any.</summary>
    public PackBuildReport Build() => PackageBuilder.Build(_folder.Path, Application.packagePath, ContentPaths.ResourcesFolder);

    /// <summary>Builds every pack and loads each from the package, frame by frame.</summary>
    public PackBuildReport BuildAndLoad(HeadlessHost host)
    {
        var report = Build();
        foreach (var pack in report.Packs)
            Load(host, pack.Manifest);
        return report;
    }

    /// <summary>Loads a built pack from the package, frame by frame; a pack that does not load throws.</summary>
    public static void Load(HeadlessHost host, PackManifest manifest)
    {
        if (!host.PumpUntilDone(GameResLoader.INSTANCE.LoadAssetBundleAsync("", manifest.Name, manifest.Hash.ToString(), [], true)))
            throw new InvalidOperationException($"The pack {manifest.Name} did not load.");
    }

    public void Dispose() => _folder.Dispose();
}
