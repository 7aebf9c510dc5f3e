namespace GameEngine;

/// <summary>
/// The temporary file a download writes before it is checked and renamed into place: always a new file, 0600, so an
/// entry planted at its name is never written through. Discarding (or disposing) before the close deletes it.
/// </summary>
internal sealed class TemporaryFileWriter : IDisposable
{
    private FileStream? _file;
    private string? _path;

    public void Open(string temporaryPath)
    {
        _path = temporaryPath;
        _file = OwnerOnlyFiles.CreateNew(temporaryPath);
    }

    public void Write(ReadOnlySpan<byte> chunk) => _file!.Write(chunk);

    /// <summary>Flushes and closes the file and hands over its path; the caller now owns the file.</summary>
    public string Close()
    {
        _file!.Flush(flushToDisk: true);
        _file.Dispose();
        _file = null;
        var path = _path!;
        _path = null;
        return path;
    }

    public void Discard()
    {
        _file?.Dispose();
        _file = null;
        if (_path is not null)
            AtomicFile.DeleteQuietly(_path);
        _path = null;
    }

    public void Dispose() => Discard();
}
