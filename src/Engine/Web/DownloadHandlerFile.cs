namespace GameEngine;

/// <summary>Writes the body to a temporary file beside <see cref="Path"/> and renames it into place only when the whole body arrived.</summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private readonly TemporaryFileWriter _file = new();

    protected internal override long DefaultMaxBytes => WebRequest.DefaultMaxFileDownloadBytes;

    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    protected internal override void Begin(long? contentLength) => _file.Open(AtomicFile.TemporaryPathFor(Path));

    protected internal override void Receive(ReadOnlySpan<byte> chunk) => _file.Write(chunk);

    protected internal override void Finish()
    {
        var temp = _file.Close();
        try
        {
            File.Move(temp, Path, overwrite: true);
        }
        finally
        {
            AtomicFile.DeleteQuietly(temp);
        }
    }

    protected internal override void Fail() => _file.Discard();
}
