/// <summary>The mini-game platform's file-system manager, as far as the file-access variant uses it.</summary>
public interface IMiniGameFileSystem
{
    /// <summary>"access:ok" when the path exists, another answer otherwise.</summary>
    string AccessSync(string path);

    void UnlinkSync(string path);

    string ReadFileSync(string path, string encoding);

    byte[] ReadFileSync(string path);

    void WriteFileSync(string path, string data, string encoding);
}
