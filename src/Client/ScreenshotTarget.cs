namespace GameClient;

/// <summary>Checks that a screenshot can be written to a path before any frame runs.</summary>
public static class ScreenshotTarget
{
    /// <summary>Null when the file can be written (its folder is created); else why not.</summary>
    public static string? FindProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
                return $"Cannot write the screenshot to '{path}': it is a folder.";
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }
            if (!existed)
                File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Cannot write the screenshot to '{path}': {e.Message}";
        }
    }
}
