namespace GameEngine;

/// <summary>
/// The player's files for the player alone: the data and cache folders are 0700 and every file the engine and the
/// framework write there 0600. Modes are only ever tightened (group and other bits taken away), never loosened, and
/// a symbolic link is neither followed nor changed. Every operation but the file creation does nothing on Windows,
/// whose folders under the user's profile are private already.
/// </summary>
public static class OwnerOnlyFiles
{
    /// <summary>Read and write for the owner.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Read, write and enter for the owner.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode GroupAndOther = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the folder and its missing parents 0700; a folder that exists is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, FolderMode);
    }

    /// <summary>
    /// Takes the group and other bits off an existing file or folder; true when it had any and they are gone. Links and
    /// missing entries are left alone. An entry whose mode cannot be changed (another user's, or on a read-only or
    /// immutable file system) stays as it was, with a warning, and false: it is still there to be read.
    /// </summary>
    public static bool Tighten(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows())
            return false;
        FileSystemInfo entry = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (entry.LinkTarget is not null || !entry.Exists)
            return false;
        var mode = entry.UnixFileMode;
        if ((mode & GroupAndOther) == 0)
            return false;
        try
        {
            File.SetUnixFileMode(path, mode & ~GroupAndOther);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Failing here would turn a file that reads well into a lost one: its reader would set it aside.
            EngineLog.LogWarning($"Cannot make '{path}' private to its owner: {e.Message}");
            return false;
        }
        return true;
    }

    /// <summary>Tightens every file and folder below <paramref name="root"/>, hidden ones included, without entering linked folders.</summary>
    public static void TightenTree(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        if (OperatingSystem.IsWindows() || !Directory.Exists(root))
            return;
        // The runtime's recursive enumeration enters linked folders, so the walk is our own.
        var everything = new EnumerationOptions { AttributesToSkip = 0, IgnoreInaccessible = true };
        var folders = new Stack<DirectoryInfo>();
        folders.Push(new DirectoryInfo(root));
        while (folders.Count > 0)
        {
            foreach (var entry in folders.Pop().EnumerateFileSystemInfos("*", everything))
            {
                if (entry.LinkTarget is not null)
                    continue;
                try
                {
                    Tighten(entry.FullName);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // One entry that vanished or cannot be looked at must not stop the rest.
                    EngineLog.LogWarning($"Cannot make '{entry.FullName}' private to its owner: {e.Message}");
                }
                if (entry is DirectoryInfo folder)
                    folders.Push(folder);
            }
        }
    }

    /// <summary>
    /// Opens a new file for writing, 0600. An entry already at the path, a planted symbolic link included, is never
    /// opened or followed: the call fails with an <see cref="IOException"/>.
    /// </summary>
    public static FileStream CreateNew(string path, int bufferSize = 4096, FileOptions options = FileOptions.None)
    {
        var create = new FileStreamOptions
        {
            Mode = System.IO.FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = bufferSize,
            Options = options,
        };
        if (!OperatingSystem.IsWindows())
            create.UnixCreateMode = FileMode;
        return new FileStream(path, create);
    }

    /// <summary>
    /// Replaces the file all at once with <paramref name="content"/>, 0600: the bytes go to a new temporary file
    /// beside it, are flushed to the disk and renamed over the old entry. An entry at the path is replaced, never
    /// followed, so a link planted there cannot send the bytes elsewhere.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content) => AtomicFile.WriteAllBytes(path, content);
}
