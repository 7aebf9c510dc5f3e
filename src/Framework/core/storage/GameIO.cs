using System.Text;

/// <summary>The file-access object and the folder, append and CSV helpers built on the local file system.</summary>
public static class GameIO
{
    private static IGameIO? _instance;
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    static GameIO() => Engine.AddResetHandler(() => _instance = null);

    public static IGameIO INSTANCE => _instance ??= new NativeGameIO();

    /// <summary>Appends UTF-8 text to an existing file; a missing file is left missing.</summary>
    public static void AppendFile(string path, string content)
    {
        if (File.Exists(path))
            File.AppendAllText(path, content, Utf8NoBom);
    }

    /// <summary>
    /// Mirrors the folders under <paramref name="srcDir"/> into <paramref name="dstDir"/> (which must exist)
    /// and copies the matching files over, one level deep or, with <paramref name="isAll"/>, all levels.
    /// </summary>
    public static void CopyDirectoryFiles(string srcDir, string dstDir, string filePattern = "*.*", bool isAll = false)
    {
        var option = isAll ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        foreach (var folder in Directory.GetDirectories(srcDir, "*", option))
            Directory.CreateDirectory(Destination(srcDir, dstDir, folder));
        foreach (var file in Directory.GetFiles(srcDir, filePattern, option))
            File.Copy(file, Destination(srcDir, dstDir, file), overwrite: true);
    }

    /// <summary>Flag 1 starts a new file at <paramref name="filePath"/>, flag 2 saves and closes after writing.</summary>
    public static void WriteCSV(string content, string? filePath = null, int flag = 0)
    {
        switch (flag)
        {
            case 1:
                CSVHelper.Start(filePath);
                CSVHelper.Write(content);
                break;
            case 2:
                CSVHelper.Write(content);
                CSVHelper.Save();
                break;
            default:
                CSVHelper.Write(content);
                break;
        }
    }

    // Built from the path relative to the source, so a source name that recurs inside the path is kept.
    private static string Destination(string srcDir, string dstDir, string path) =>
        Path.Combine(dstDir, Path.GetRelativePath(srcDir, path));
}
