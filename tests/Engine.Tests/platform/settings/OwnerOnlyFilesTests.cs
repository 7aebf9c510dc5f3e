/*
 * Checks on real files and links that OwnerOnlyFiles keeps data private to its owner: tightening
 * modes on one entry or a whole tree, creating new files, and replacing a file's content. The link
 * tests share a layout in which a "precious" file lies in a second folder and links to it are
 * planted where the code works. Afterwards the outside file's text, and in the tree test its mode,
 * must be unchanged. xUnit builds a new instance for each test case, so each starts with an empty
 * folder of its own.
 */
namespace GameEngine.Tests.platform.settings;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OwnerOnlyFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Parses the usual octal notation: "644" becomes 420, which is read and write for the owner
    /// and read for group and others.
    /// </summary>
    private static UnixFileMode Octal(string mode) => (UnixFileMode)Convert.ToInt32(mode, 8);

    /// <summary>
    /// The result is the old mode with only the owner's bits kept: 644 gives 600 and 755 gives 700.
    /// Modes 400 and 500 stay as they are, since the owner's missing write bit must not be added.
    /// </summary>
    [Theory]
    [InlineData("file", "644", "600")]
    [InlineData("file", "666", "600")]
    [InlineData("file", "400", "400")]
    [InlineData("file", "600", "600")]
    [InlineData("folder", "755", "700")]
    [InlineData("folder", "500", "500")]
    public void Tightening_takes_group_and_other_bits_away_and_adds_none(string kind, string before, string after)
    {
        var path = _folder.File("entry");
        if (kind == "file")
            File.WriteAllText(path, "kept");
        else
            Directory.CreateDirectory(path);
        File.SetUnixFileMode(path, Octal(before));

        // The return value tells whether the mode had to change: true for 644 to 600, false for
        // 400 to 400.
        Assert.Equal(before != after, OwnerOnlyFiles.Tighten(path));

        Assert.Equal(Octal(after), File.GetUnixFileMode(path));
        if (kind == "file")
            Assert.Equal("kept", File.ReadAllText(_folder.File("entry")));
    }

    [Fact]
    public void Links_are_neither_followed_when_tightening_nor_written_through_when_creating()
    {
        using var outside = new TempFolder();
        var precious = Path.Combine(outside.Path, "precious");
        File.WriteAllText(precious, "precious");
        File.SetUnixFileMode(precious, Octal("644"));
        // Known open modes on the outside file and folder make a followed link visible, as they
        // would drop to 600 and 700.
        File.SetUnixFileMode(outside.Path, Octal("755"));
        var root = _folder.File("data");
        Directory.CreateDirectory(Path.Combine(root, ".hidden"));
        File.WriteAllText(Path.Combine(root, ".hidden", "file"), "x");
        File.SetUnixFileMode(Path.Combine(root, ".hidden", "file"), Octal("644"));
        File.CreateSymbolicLink(Path.Combine(root, "to-file"), precious);
        Directory.CreateSymbolicLink(Path.Combine(root, "to-folder"), outside.Path);
        // The target does not exist, so a create that followed this link would bring "not-yet"
        // into being outside the root.
        File.CreateSymbolicLink(Path.Combine(root, "dangling"), Path.Combine(outside.Path, "not-yet"));

        OwnerOnlyFiles.TightenTree(root);

        // The walk must enter folders and include names that start with a dot.
        Assert.Equal(Octal("600"), File.GetUnixFileMode(Path.Combine(root, ".hidden", "file")));
        Assert.Equal(Octal("644"), File.GetUnixFileMode(precious));
        Assert.Equal(Octal("755"), File.GetUnixFileMode(outside.Path));
        // A link counts as a taken name even when it dangles, so creation fails instead of opening
        // what it points to.
        Assert.Throws<IOException>(() => OwnerOnlyFiles.CreateNew(Path.Combine(root, "to-file")));
        Assert.Throws<IOException>(() => OwnerOnlyFiles.CreateNew(Path.Combine(root, "dangling")));
        Assert.Equal("precious", File.ReadAllText(precious));
        Assert.False(File.Exists(Path.Combine(outside.Path, "not-yet")));

        using (var created = OwnerOnlyFiles.CreateNew(Path.Combine(root, "new")))
            created.WriteByte(1);
        Assert.Equal(Octal("600"), File.GetUnixFileMode(Path.Combine(root, "new")));
    }

    [Fact]
    public void A_replacing_write_removes_a_link_planted_at_its_temporary_name_and_replaces_one_at_the_target()
    {
        using var outside = new TempFolder();
        var precious = Path.Combine(outside.Path, "precious");
        File.WriteAllText(precious, "precious");
        var target = _folder.File("record");
        File.CreateSymbolicLink(target + ".tmp", precious);

        // The write has to succeed in spite of the link, by removing it rather than failing as
        // CreateNew does on a taken name.
        OwnerOnlyFiles.WriteAllBytes(target, "first"u8);
        File.CreateSymbolicLink(target + ".tmp", precious);
        // The second round makes the target itself a link as well, so both names used by the write
        // now lead to the outside file.
        File.Delete(target);
        File.CreateSymbolicLink(target, precious);
        OwnerOnlyFiles.WriteAllBytes(target, "second"u8);

        Assert.Equal("precious", File.ReadAllText(precious));
        Assert.Equal("second", File.ReadAllText(target));
        // A null LinkTarget means the name now holds a regular file: the link was replaced, not
        // written through.
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.Equal(Octal("600"), File.GetUnixFileMode(target));
        Assert.False(File.Exists(target + ".tmp"));
    }
}
