/// <summary>
/// Makes the store's database file the player's alone before SQLite opens it: a missing file is created empty, 0600
/// (SQLite reads an empty file as an empty database, and gives its journals the mode of the database), and an
/// existing one is tightened together with its journals. The file's content is never touched.
/// </summary>
internal static class PrivateDatabaseFile
{
    public static void Prepare(string path)
    {
        if (!File.Exists(path))
        {
            try
            {
                OwnerOnlyFiles.CreateNew(path).Dispose();
            }
            catch (IOException) when (File.Exists(path))
            {
                // Created meanwhile by another opener: tightened below like any existing file.
            }
        }
        OwnerOnlyFiles.Tighten(path);
        foreach (var suffix in DamagedDatabase.CompanionSuffixes)
            OwnerOnlyFiles.Tighten(path + suffix);
    }
}
