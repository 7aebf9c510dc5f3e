namespace GameEngine;

/// <summary>Writes the body to a temporary file beside <see cref="Path"/> and renames it into place only when the whole body arrived.</summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private FileStream? _file;
    private string? _temp;

    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    internal override void Begin(long? contentLength)
    {
        _temp = AtomicFile.TemporaryPathFor(Path);
        _file = new FileStream(_temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    internal override void Receive(ReadOnlySpan<byte> chunk) => _file!.Write(chunk);

    internal override void Finish()
    {
        _file!.Flush(flushToDisk: true);
        _file.Dispose();
        _file = null;
        File.Move(_temp!, Path, overwrite: true);
        _temp = null;
    }

    internal override void Fail()
    {
        _file?.Dispose();
        _file = null;
        if (_temp is not null)
            AtomicFile.DeleteQuietly(_temp);
        _temp = null;
    }
}
