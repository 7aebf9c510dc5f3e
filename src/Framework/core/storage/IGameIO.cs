/// <summary>Small text-file operations of one file system.</summary>
public interface IGameIO
{
    void FileDelete(string path);

    bool FileExist(string path);

    void WriteFile(string path, string contents);

    string ReadFile(string path);
}
