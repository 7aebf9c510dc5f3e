/// <summary>
/// A read-only view of a byte array handed out in small reads, remembering where its last two reads lay
/// so the reader of a gzip member can find the trailer after data an inflater has read past.
/// </summary>
internal sealed class WindowedReadStream : Stream
{
    private const int ReadSize = 32 * 1024;

    private readonly byte[] _data;
    private int _position;

    public WindowedReadStream(byte[] data, int start)
    {
        _data = data;
        _position = start;
        _lastReadStart = start;
        WindowStart = start;
        WindowEnd = start;
    }

    /// <summary>The start of the read before the last one.</summary>
    public int WindowStart { get; private set; }

    /// <summary>The end of the last read.</summary>
    public int WindowEnd { get; private set; }

    private int _lastReadStart;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var count = Math.Min(Math.Min(buffer.Length, ReadSize), _data.Length - _position);
        if (count <= 0)
            return 0;
        WindowStart = _lastReadStart;
        _lastReadStart = _position;
        _data.AsSpan(_position, count).CopyTo(buffer);
        _position += count;
        WindowEnd = _position;
        return count;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
