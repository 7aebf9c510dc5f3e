namespace GameEngine;

/// <summary>A read-only view of a byte array that fails once a reader has read more than a set budget in total, so a library looping on damaged data ends.</summary>
internal sealed class ReadBudgetStream(byte[] data, long budget) : Stream
{
    private readonly MemoryStream _inner = new(data, writable: false);
    private long _read;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => _inner.Length;

    public override long Position
    {
        get => _inner.Position;
        set => _inner.Position = value;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var read = _inner.Read(buffer);
        // A call that reads nothing still counts: a reader stuck at the end of the data loops on empty reads.
        _read += Math.Max(read, 1);
        if (_read > budget)
            throw new InvalidDataException($"reading went past {budget} bytes for {data.Length} bytes of input");
        return read;
    }

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 0 ? -1 : one[0];
    }

    public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);
    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
