/// <summary>File access over the mini-game platform's file system; texts are read and written as "utf8".</summary>
public sealed class WeChatIO : IGameIO
{
    private readonly IMiniGameFileSystem _fileSystem;

    public WeChatIO(IMiniGameFileSystem fileSystem)
    {
        _fileSystem = fileSystem ?? throw new ArgumentNullException(nameof(fileSystem));
    }

    /// <summary>
    /// Unlike the reads, this does not check that the path exists first.
    /// </summary>
    public void FileDelete(string path) => _fileSystem.UnlinkSync(path);

    /// <summary>
    /// Any answer other than this exact text counts as missing, so both reads below then skip the
    /// platform call.
    /// </summary>
    public bool FileExist(string path) => _fileSystem.AccessSync(path) == "access:ok";

    public void WriteFile(string path, string contents) => _fileSystem.WriteFileSync(path, contents, "utf8");

    /// <summary>
    /// A missing file and an empty one both give ""; only FileExist tells them apart.
    /// </summary>
    public string ReadFile(string path) => FileExist(path) ? _fileSystem.ReadFileSync(path, "utf8") : "";

    public byte[]? ReadFileBytes(string path) => FileExist(path) ? _fileSystem.ReadFileSync(path) : null;
}
