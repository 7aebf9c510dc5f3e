using System.Text;

/// <summary>Text files on the local file system, written as UTF-8 with a byte-order mark.</summary>
public sealed class NativeGameIO : IGameIO
{
    private static readonly UTF8Encoding Utf8WithBom = new(encoderShouldEmitUTF8Identifier: true);

    public void FileDelete(string path) => File.Delete(path);

    public bool FileExist(string path) => File.Exists(path);

    public void WriteFile(string path, string contents) => File.WriteAllText(path, contents, Utf8WithBom);

    public string ReadFile(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";
}
