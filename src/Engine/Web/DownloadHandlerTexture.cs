namespace GameEngine;

/// <summary>
/// Decodes a PNG or JPEG body into a texture; a body that is not an image, or past <see cref="ImageDecodeLimits"/>
/// (the body by <see cref="ImageDecodeLimits.MaxEncodedBytes"/>, the size by its header), is a data-processing error.
/// </summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    private MemoryStream? _buffer;

    /// <summary>The decoded texture once the request succeeded; the caller owns it.</summary>
    public Texture2D? texture { get; private set; }

    protected internal override long DefaultMaxBytes => ImageDecodeLimits.MaxEncodedBytes;

    protected internal override void Begin(long? contentLength) => _buffer = new MemoryStream();

    protected internal override void Receive(ReadOnlySpan<byte> chunk) => _buffer!.Write(chunk);

    protected internal override void Finish()
    {
        texture = Texture2D.Decode(_buffer!.GetBuffer().AsSpan(0, (int)_buffer.Length), "downloaded texture");
        _buffer = null;
    }

    protected internal override void Fail() => _buffer = null;
}
