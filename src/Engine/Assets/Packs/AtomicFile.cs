namespace GameEngine;

/// <summary>Helpers for replacing a file atomically: write a temporary file beside it, then rename over it.</summary>
internal static class AtomicFile
{
    /// <summary>A fresh temporary name in the target's folder, so the final rename never crosses file systems.</summary>
    public static string TemporaryPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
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
}
