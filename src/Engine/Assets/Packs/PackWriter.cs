using System.IO.Compression;

namespace GameEngine;

/// <summary>
/// Writes a pack archive: the "pack.json" manifest first, then one entry per asset in the order added.
/// The content hash is computed from the added content, so the manifest always matches what is stored.
/// </summary>
public sealed class PackWriter
{
    /// <summary>One fixed entry time, so the same content always builds the same bytes.</summary>
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(PackAssetInfo Info, byte[] Content, bool Compress)> _assets = new();
    private readonly List<string> _dependencies = new();
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);

    public PackWriter(string name)
    {
        PackPaths.ValidatePackName(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Adds an asset stored under an entry named after its path; <paramref name="compress"/> deflates it.</summary>
    public void Add(string path, string type, byte[] content, bool compress = true)
    {
        PackPaths.ValidateAssetPath(path);
        ArgumentException.ThrowIfNullOrEmpty(type);
        ArgumentNullException.ThrowIfNull(content);
        if (!_paths.Add(path))
            throw new ArgumentException($"The pack '{Name}' already holds the asset '{path}'.", nameof(path));
        _assets.Add((new PackAssetInfo(path, type, path), content, compress));
    }

    public void AddDependency(string packName)
    {
        PackPaths.ValidatePackName(packName, nameof(packName));
        if (!_dependencies.Contains(packName))
            _dependencies.Add(packName);
    }

    /// <summary>The manifest the archive will carry, hash included.</summary>
    public PackManifest BuildManifest()
    {
        using var hasher = new PackContentHasher();
        var infos = new List<PackAssetInfo>(_assets.Count);
        foreach (var (info, content, _) in _assets)
        {
            hasher.AddAsset(info.Path, info.Type, info.Entry, content.LongLength, PackContentHasher.DigestContent(content));
            infos.Add(info);
        }
        foreach (var dep in _dependencies)
            hasher.AddDependency(dep);
        return new PackManifest(Name, hasher.Finish(), infos, _dependencies.ToArray());
    }

    public PackManifest WriteTo(Stream stream)
    {
        var manifest = BuildManifest();
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
        var manifestEntry = zip.CreateEntry(PackManifest.EntryName, CompressionLevel.Optimal);
        manifestEntry.LastWriteTime = EntryTime;
        using (var manifestStream = manifestEntry.Open())
            manifest.WriteTo(manifestStream);
        foreach (var (info, content, compress) in _assets)
        {
            var entry = zip.CreateEntry(info.Entry, compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
            entry.LastWriteTime = EntryTime;
            using var entryStream = entry.Open();
            entryStream.Write(content);
        }
        return manifest;
    }

    public byte[] ToArray()
    {
        using var memory = new MemoryStream();
        WriteTo(memory);
        return memory.ToArray();
    }

    /// <summary>Writes the pack to a temporary file beside <paramref name="path"/> and renames it into place.</summary>
    public PackManifest WriteToFile(string path)
    {
        var temp = AtomicFile.TemporaryPathFor(path);
        try
        {
            PackManifest manifest;
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                manifest = WriteTo(file);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return manifest;
        }
        finally
        {
            AtomicFile.DeleteQuietly(temp);
        }
    }
}
