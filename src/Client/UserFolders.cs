using GameEngine;

namespace GameClient;

/// <summary>
/// The installed client's data and cache folders of the current user, checked before anything is run:
/// a missing or unusable home is a clear message, never folders relative to wherever the client started.
/// </summary>
public static class UserFolders
{
    private const string Advice = "Set HOME (or XDG_DATA_HOME and XDG_CACHE_HOME) to a writable folder, or pass --headless.";

    /// <summary>The folders, created and writable; null with <paramref name="error"/> saying which folder failed and why.</summary>
    public static ApplicationOptions? Prepare(out string? error)
    {
        ApplicationOptions options;
        try
        {
            options = ApplicationOptions.ForCurrentUser();
        }
        catch (InvalidOperationException e)
        {
            error = e.Message + " " + Advice;
            return null;
        }
        error = CheckWritable(options.PersistentDataPath) ?? CheckWritable(options.TemporaryCachePath);
        return error is null ? options : null;
    }

    private static string? CheckWritable(string folder)
    {
        try
        {
            OwnerOnlyFiles.CreateFolder(folder);
            var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
            File.Delete(probe);
            OwnerOnlyFiles.CreateNew(probe).Dispose();
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Cannot use the folder '{folder}': {e.Message} {Advice}";
        }
    }
}
