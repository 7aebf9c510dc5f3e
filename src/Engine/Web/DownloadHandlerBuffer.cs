using System.Text;

namespace GameEngine;

/// <summary>Collects the body in memory; it is also kept for error answers, so their text can be shown.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    private MemoryStream? _buffer;
    private byte[]? _data;

    protected internal override bool KeepsErrorBody => true;

    /// <summary>The received bytes, once the request is done; empty before.</summary>
    public byte[] data => _data ?? [];

    /// <summary>The body decoded as UTF-8.</summary>
    public string text => Encoding.UTF8.GetString(data);

    protected internal override void Begin(long? contentLength) =>
        _buffer = new MemoryStream(contentLength is > 0 and < 64 * 1024 * 1024 ? (int)contentLength : 0);

    protected internal override void Receive(ReadOnlySpan<byte> chunk) => _buffer!.Write(chunk);

    protected internal override void Finish() => _data = _buffer?.ToArray() ?? [];

    protected internal override void Fail()
    {
        _data = _buffer?.ToArray() ?? [];
        _buffer = null;
    }
}
