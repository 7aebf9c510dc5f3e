namespace GameEngine;

/// <summary>
/// Replaces a file all at once: the new content goes to a temporary file beside it, is flushed to the disk,
/// then renamed over the old one. A crash at any point leaves either the old file or the new one, whole.
/// </summary>
internal static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Replaces the file; the new file is created with <paramref name="unixMode"/> (0600 unless told otherwise; ignored
    /// on Windows). The temporary file is always made new: a leftover or a link planted at its name is removed, never
    /// written through, and the rename replaces whatever entry is at the path without following it.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, UnixFileMode unixMode = OwnerOnlyFiles.FileMode)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
            OwnerOnlyFiles.CreateFolder(directory);
        var temporary = path + TemporarySuffix;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = unixMode;
        File.Delete(temporary);
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    /// <summary>A fresh temporary name in the target's folder (created if missing), for writers that check the content before the rename.</summary>
    public static string TemporaryPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + TemporarySuffix);
    }

    /// <summary>Deletes a leftover temporary file; a failure is logged, never thrown (the caller is already cleaning up).</summary>
    public static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogException(e);
        }
    }

    /// <summary>Renames an unreadable file aside as ".corrupt[N]"; null (logged) when even that fails.</summary>
    public static string? SetAside(string path)
    {
        try
        {
            var aside = path + ".corrupt";
            for (var n = 1; File.Exists(aside); n++)
                aside = path + ".corrupt" + n;
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogException(e);
            return null;
        }
    }
}
