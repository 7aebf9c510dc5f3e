/*
 * Runs the package build in an order set by what depends on what. The settings are read first, the
 * ordinary packs are built next, and the location pack follows, because its generated caches are
 * made from the finished packs' results. The report and then the pack table are written at the end
 * from the same list of built packs, so an exception in an earlier step leaves the previous table
 * in place.
 */
using GameEngine;

namespace GameTools;

/// <summary>
/// Builds a whole package from a packs folder: every pack, the location caches inside the location pack named
/// by "package.json", and the pack table "bundleSetting" in the built-in resources folder, so the table's
/// hashes and the caches always describe the packs of the same build. The group (manifest) name of every
/// pack is the output folder's name.
/// </summary>
public static class PackageBuilder
{
    public const string TableFileName = "bundleSetting.json";

    public static PackBuildReport Build(string packsFolder, string outputFolder, string resourcesFolder)
    {
        if (!Directory.Exists(packsFolder))
            throw new DirectoryNotFoundException($"The packs folder '{packsFolder}' does not exist.");
        var settings = PackageSettings.Read(Path.Combine(packsFolder, PackageSettings.FileName));
        // The path is made absolute and its trailing separator dropped before the last part is
        // taken: "build/v1/" gives "v1", and "." gives the current folder's real name.
        var manifestName = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(outputFolder)));
        Directory.CreateDirectory(outputFolder);

        var folders = Directory.GetDirectories(packsFolder);
        Array.Sort(folders, StringComparer.Ordinal);
        string? locationFolder = null;
        var report = new PackBuildReport();
        foreach (var folder in folders)
        {
            // The match is case-sensitive. Without a location pack the setting is null, which
            // equals no folder name, so every folder is built here.
            if (Path.GetFileName(folder) == settings.LocationPack)
                locationFolder = folder;
            else
                report.Packs.Add(PackBuilder.Build(folder, outputFolder));
        }
        if (settings.LocationPack is not null)
        {
            if (locationFolder is null)
                throw new InvalidDataException($"The location pack '{settings.LocationPack}' has no folder in '{packsFolder}'.");
            // The location pack does not exist yet, so the caches get its source paths instead of
            // a manifest. ListSources also feeds Build, so both see the same files under the same
            // rules.
            var sources = PackBuilder.ListSources(locationFolder).ConvertAll(s => s.AssetPath);
            var caches = LocationCaches.Build(manifestName, report.Packs, settings.LocationPack, sources);
            report.Packs.Add(PackBuilder.Build(locationFolder, outputFolder, caches));
            // The location pack was appended last; sorting puts it back in ordinal name order for
            // the report and the table.
            report.Packs.Sort(static (a, b) => string.CompareOrdinal(a.Manifest.Name, b.Manifest.Name));
        }
        report.WriteTo(Path.Combine(outputFolder, PackBuildReport.FileName));
        WriteTable(Path.Combine(resourcesFolder, TableFileName), settings.Version, manifestName, report.Packs);
        return report;
    }

    private static void WriteTable(string path, string version, string manifestName, IReadOnlyList<BuiltPack> packs)
    {
        var table = LocationCaches.Document("GameBundleSetting", w =>
        {
            w.WriteString("humanReadableVersion", version);
            w.WriteStartArray("bundles");
            foreach (var pack in packs)
            {
                w.WriteStartObject();
                w.WriteString("bundleName", pack.Manifest.Name);
                w.WriteString("manifestName", manifestName);
                w.WriteString("hash", pack.Manifest.Hash.ToString());
                w.WriteNumber("size", pack.Size);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
        // Taking the full path first yields a folder even when the path is a bare file name.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // The table is written beside its target and then moved over it, so a write that fails
        // midway leaves the old table intact. A leftover temporary file is overwritten by the next
        // build.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, table);
        File.Move(temp, path, overwrite: true);
    }
}
