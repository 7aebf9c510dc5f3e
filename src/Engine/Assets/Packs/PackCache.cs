namespace GameEngine;

/// <summary>
/// The versioned cache of downloaded packs: one file per pack name and hash, at "&lt;root&gt;/&lt;name&gt;/&lt;hash&gt;".
/// A version enters only through <see cref="Add(string, PackHash, Stream)"/> or <see cref="CommitFile"/>: the bytes go
/// to a temporary file beside the target, are verified as a whole pack of that name and hash, and are then
/// renamed over the target, so a failed or partial download never replaces a good copy. Names are checked
/// before they reach the file system. Main thread, or one caller at a time per name.
/// </summary>
public sealed class PackCache
{
    private static PackCache? _default;

    static PackCache() => Engine.AddResetHandler(() => _default = null);

    public PackCache(string rootFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        RootFolder = Path.GetFullPath(rootFolder);
    }

    /// <summary>The folder of the default cache inside the persistent data folder.</summary>
    public const string DefaultFolderName = "PackCache";

    /// <summary>
    /// The process's cache: "PackCache" in <see cref="Application.persistentDataPath"/> unless set otherwise.
    /// Before the application's folders are configured reading it is an error, never a write somewhere odd.
    /// </summary>
    public static PackCache Default
    {
        get => _default ??= new PackCache(Path.Combine(Application.persistentDataPath, DefaultFolderName));
        set => _default = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string RootFolder { get; }

    /// <summary>
    /// Whether downloads are to be kept compressed. Recorded for callers that switch it per pack; packs are
    /// stored as downloaded either way, since each entry already carries its own compression.
    /// </summary>
    public bool CompressionEnabled { get; set; } = true;

    /// <summary>The file a version is (or would be) cached at.</summary>
    public string GetVersionPath(string name, PackHash hash)
    {
        PackPaths.ValidatePackName(name);
        var folder = PackPaths.ResolveInside(RootFolder, name);
        return PackPaths.ResolveInside(folder, hash.ToString());
    }

    public bool IsVersionCached(string name, PackHash hash) => File.Exists(GetVersionPath(name, hash));

    /// <summary>The cached hashes of a pack name, in no particular order.</summary>
    public List<PackHash> GetCachedVersions(string name)
    {
        PackPaths.ValidatePackName(name);
        var folder = PackPaths.ResolveInside(RootFolder, name);
        var versions = new List<PackHash>();
        if (!Directory.Exists(folder))
            return versions;
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            if (PackHash.TryParse(Path.GetFileName(file), out var hash))
                versions.Add(hash);
        }
        return versions;
    }

    /// <summary>Copies a pack into the cache as the version <paramref name="hash"/> of <paramref name="name"/>; returns the cached path.</summary>
    public string Add(string name, PackHash hash, Stream content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var target = GetVersionPath(name, hash);
        var temp = AtomicFile.TemporaryPathFor(target);
        try
        {
            using (var file = OwnerOnlyFiles.CreateNew(temp))
            {
                content.CopyTo(file);
                file.Flush(flushToDisk: true);
            }
            return CommitFile(name, hash, temp);
        }
        finally
        {
            AtomicFile.DeleteQuietly(temp);
        }
    }

    public string Add(string name, PackHash hash, byte[] content) => Add(name, hash, new MemoryStream(content ?? throw new ArgumentNullException(nameof(content)), false));

    /// <summary>A temporary file in the version's folder, for a download to write before <see cref="CommitFile"/>.</summary>
    public string CreateTemporaryPath(string name, PackHash hash) => AtomicFile.TemporaryPathFor(GetVersionPath(name, hash));

    /// <summary>
    /// Verifies a written file as the pack <paramref name="name"/> with <paramref name="hash"/> and renames it into the
    /// cache. A file that fails is deleted and the cached copy, if any, stays; the error is an <see cref="InvalidDataException"/>.
    /// </summary>
    public string CommitFile(string name, PackHash hash, string writtenFile)
    {
        var target = GetVersionPath(name, hash);
        try
        {
            Verify(name, hash, writtenFile);
            File.Move(writtenFile, target, overwrite: true);
            return target;
        }
        finally
        {
            AtomicFile.DeleteQuietly(writtenFile);
        }
    }

    private static void Verify(string name, PackHash hash, string file)
    {
        using var archive = PackArchive.Open(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read), hash, $"The downloaded pack '{name}'");
        if (archive.Manifest.Name != name)
            throw new InvalidDataException($"The downloaded pack '{name}' names itself '{archive.Manifest.Name}'.");
    }

    /// <summary>Removes one cached version; false when it was not cached.</summary>
    public bool ClearCachedVersion(string name, PackHash hash)
    {
        var path = GetVersionPath(name, hash);
        if (!File.Exists(path))
            return false;
        File.Delete(path);
        return true;
    }

    /// <summary>Removes every cached version of a name except <paramref name="keep"/>; returns how many were removed.</summary>
    public int ClearOtherCachedVersions(string name, PackHash keep)
    {
        var removed = 0;
        foreach (var version in GetCachedVersions(name))
        {
            if (version != keep && ClearCachedVersion(name, version))
                removed++;
        }
        return removed;
    }
}
