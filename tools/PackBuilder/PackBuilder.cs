using GameEngine;

namespace GameTools;

/// <summary>
/// Builds every sub-folder of a packs folder ("content/packs/&lt;name&gt;/") into a pack file named &lt;name&gt;
/// (no extension: the pack name is the file name everywhere packs are looked up) in the output folder,
/// with asset paths relative to the pack folder in ordinal order (hidden files and folders left out), and
/// writes the build report beside them.
/// </summary>
public static class PackBuilder
{
    public static PackBuildReport BuildAll(string packsFolder, string outputFolder)
    {
        if (!Directory.Exists(packsFolder))
            throw new DirectoryNotFoundException($"The packs folder '{packsFolder}' does not exist.");
        Directory.CreateDirectory(outputFolder);
        var report = new PackBuildReport();
        var folders = Directory.GetDirectories(packsFolder);
        Array.Sort(folders, StringComparer.Ordinal);
        foreach (var folder in folders)
            report.Packs.Add(Build(folder, outputFolder));
        report.WriteTo(Path.Combine(outputFolder, PackBuildReport.FileName));
        return report;
    }

    /// <summary>
    /// Builds one pack folder; the folder's name is the pack's name. <paramref name="generated"/> assets follow the
    /// folder's own; one that has the path of a source file is an error.
    /// </summary>
    public static BuiltPack Build(string packFolder, string outputFolder, IReadOnlyList<GeneratedAsset>? generated = null)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(packFolder));
        if (!PackPaths.IsValidPackName(name))
            throw new InvalidDataException($"The pack folder '{packFolder}' does not have a valid pack name.");
        var writer = new PackWriter(name);
        foreach (var (assetPath, file) in ListSources(packFolder))
            writer.Add(assetPath, PackAssetTypes.TypeFor(file), File.ReadAllBytes(file), PackAssetTypes.ShouldCompress(file));
        foreach (var asset in generated ?? [])
            writer.Add(asset.Path, asset.Type, asset.Content);
        var target = PackPaths.ResolveInside(outputFolder, name);
        var manifest = writer.WriteToFile(target);
        return new BuiltPack(target, manifest, new FileInfo(target).Length);
    }

    /// <summary>The folder's asset paths, relative and '/'-separated in ordinal order, with their files; hidden files and folders are left out.</summary>
    public static List<(string AssetPath, string File)> ListSources(string packFolder)
    {
        var files = Directory.GetFiles(packFolder, "*", SearchOption.AllDirectories);
        var paths = new List<(string AssetPath, string File)>(files.Length);
        foreach (var file in files)
        {
            var assetPath = Path.GetRelativePath(packFolder, file).Replace(Path.DirectorySeparatorChar, '/');
            if (assetPath.StartsWith('.') || assetPath.Contains("/.", StringComparison.Ordinal))
                continue;
            paths.Add((assetPath, file));
        }
        paths.Sort(static (a, b) => string.CompareOrdinal(a.AssetPath, b.AssetPath));
        return paths;
    }
}
