/*
 * Checks GameIO and CSVHelper against real files in a temporary folder that each test gets for
 * itself. The text and copy tests stand alone, but CSV writing keeps its open stream in the static
 * CSVHelper.streamWriter between calls. A CSV test therefore depends on the order of its writes
 * and has to close the stream before it ends.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.storage;

[Collection(EngineCollection.Name)]
public sealed class GameIOTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void WriteFile_writes_a_bom_and_ReadFile_drops_it()
    {
        var path = _folder.File("a.txt");
        GameIO.INSTANCE.WriteFile(path, "héllo\n字");

        // Raw bytes are compared because a text reader would swallow the UTF-8 byte order mark.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(path)[..3]);
        Assert.Equal("héllo\n字", GameIO.INSTANCE.ReadFile(path));
        // The appended text must come without a mark of its own, which would show up as an extra
        // character before the "!".
        GameIO.AppendFile(path, "!");
        Assert.Equal("héllo\n字!", GameIO.INSTANCE.ReadFile(path));
    }

    [Fact]
    public void Missing_files_are_quiet()
    {
        var path = _folder.File("missing.txt");
        Assert.Equal("", GameIO.INSTANCE.ReadFile(path));
        // Appending to a missing file neither throws nor creates it, as the FileExist check below
        // shows.
        GameIO.AppendFile(path, "x");
        Assert.False(GameIO.INSTANCE.FileExist(path));
    }

    [Fact]
    public void CopyDirectoryFiles_mirrors_by_relative_path()
    {
        // The source name recurs inside the tree: only the leading source folder is replaced.
        var src = Path.Combine(_folder.Path, "src");
        var dst = Path.Combine(_folder.Path, "dst");
        // Replacing each "src" in the path would send deep.txt to a/dst instead of a/src.
        Directory.CreateDirectory(Path.Combine(src, "a", "src"));
        Directory.CreateDirectory(dst);
        File.WriteAllText(Path.Combine(src, "top.txt"), "1");
        File.WriteAllText(Path.Combine(src, "a", "src", "deep.txt"), "2");
        File.WriteAllText(Path.Combine(src, "a", "skip.bin"), "3");

        GameIO.CopyDirectoryFiles(src, dst, "*.txt", isAll: true);

        Assert.Equal("1", File.ReadAllText(Path.Combine(dst, "top.txt")));
        Assert.Equal("2", File.ReadAllText(Path.Combine(dst, "a", "src", "deep.txt")));
        Assert.False(File.Exists(Path.Combine(dst, "a", "skip.bin")));
    }

    [Fact]
    public void CopyDirectoryFiles_without_isAll_copies_the_first_level_only()
    {
        var src = Path.Combine(_folder.Path, "s");
        var dst = Path.Combine(_folder.Path, "d");
        Directory.CreateDirectory(Path.Combine(src, "sub"));
        Directory.CreateDirectory(dst);
        File.WriteAllText(Path.Combine(src, "top.txt"), "1");
        File.WriteAllText(Path.Combine(src, "sub", "deep.txt"), "2");

        // With the default arguments the subfolder is still created in the target, but stays
        // empty.
        GameIO.CopyDirectoryFiles(src, dst);

        Assert.True(Directory.Exists(Path.Combine(dst, "sub")));
        Assert.True(File.Exists(Path.Combine(dst, "top.txt")));
        Assert.False(File.Exists(Path.Combine(dst, "sub", "deep.txt")));
    }

    [Fact]
    public void WriteCSV_start_empties_the_file_and_a_write_after_save_starts_it_again()
    {
        var path = _folder.File("data.csv");
        File.WriteAllText(path, "old content");

        // Flag 1 opens the path and drops the old content. The next call gives only text and goes
        // to the stream already open, so the file holds "a,b," plus "c".
        GameIO.WriteCSV("a,b,", path, 1);
        GameIO.WriteCSV("c");
        Assert.Equal("a,b,c", ReadShared(path));

        // Flag 2 closes the stream. The write of "e" then reuses the remembered path and empties
        // the file, which is why the result is "e" and not "a,b,c" with more text behind it.
        GameIO.WriteCSV("d", flag: 2);
        Assert.Null(CSVHelper.streamWriter);
        GameIO.WriteCSV("e");
        Assert.Equal("e", ReadShared(path));
        // The last write left the static stream open; closing it releases the file and keeps it
        // from reaching later tests.
        CSVHelper.Dispose();
    }

    [Fact]
    public void CSV_write_without_a_path_reports_the_error()
    {
        using var log = new LogCapture();
        CSVHelper.Write("x");
        // The text has to match the logged message letter for letter, spelling included.
        Assert.Contains("Create FileStrem Error. Please Check The Path.", log.Errors);
    }

    /// <summary>
    /// The CSV writer still has the file open, so sharing must allow writing; File.ReadAllText
    /// shares for reading only and could be refused.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
