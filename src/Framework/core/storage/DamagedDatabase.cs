/// <summary>
/// Keeps a damaged database file aside under "name.corrupt", "name.corrupt1", … — never deleted, so its data
/// can still be looked at — together with its journal, which belongs to that file and not to a new one.
/// </summary>
internal static class DamagedDatabase
{
    /// <summary>The files SQLite keeps beside a database while it writes.</summary>
    internal static readonly string[] CompanionSuffixes = ["-journal", "-wal", "-shm"];

    /// <summary>The name the file now has, or null (logged) when it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        try
        {
            var aside = path + ".corrupt";
            for (var n = 1; File.Exists(aside); n++)
                aside = path + ".corrupt" + n;
            File.Move(path, aside);
            foreach (var suffix in CompanionSuffixes)
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, aside + suffix, overwrite: true);
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogException(e);
            return null;
        }
    }
}
