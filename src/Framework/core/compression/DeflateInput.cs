/// <summary>
/// Hands deflate data to the platform's inflater in whole reads up to <see cref="PiecesFrom"/> and in pieces of
/// <see cref="PieceLength"/> bytes after it. The inflater asks for input only when it has used all it was given,
/// so once it finishes, its data ended inside the last read; with pieces of one byte, exactly at
/// <see cref="Position"/>. It reports too whether the inflater asked for more after the last byte, which is data
/// that stops before its final block.
/// </summary>
internal sealed class DeflateInput : Stream
{
    private ReadOnlyMemory<byte> _data;
    private int _end;
    private int _position;

    /// <summary>Hands over nothing until <see cref="Reset"/> points it at data; the decoder keeps one per thread.</summary>
    public DeflateInput()
    {
    }

    /// <summary>Hands over <paramref name="data"/> from <paramref name="start"/> to its end.</summary>
    public DeflateInput(ReadOnlyMemory<byte> data, int start, int piecesFrom, int pieceLength) =>
        Reset(data, start, piecesFrom, pieceLength);

    /// <summary>From here on every read hands over at most <see cref="PieceLength"/> bytes.</summary>
    public int PiecesFrom { get; private set; }

    public int PieceLength { get; private set; }

    /// <summary>Where the last read that handed over bytes started.</summary>
    public int LastReadStart { get; private set; }

    /// <summary>True once a read found no data left.</summary>
    public bool ReadPastEnd { get; private set; }

    /// <summary>Starts over on <paramref name="data"/> from <paramref name="start"/> to its end.</summary>
    public void Reset(ReadOnlyMemory<byte> data, int start, int piecesFrom, int pieceLength)
    {
        _data = data;
        _position = start;
        _end = data.Length;
        PiecesFrom = piecesFrom;
        PieceLength = pieceLength;
        LastReadStart = start;
        ReadPastEnd = false;
    }

    /// <summary>Lets go of the data, so a kept instance holds on to nothing.</summary>
    public void Release() => Reset(default, 0, 0, 1);

    public override int Read(Span<byte> buffer)
    {
        if (buffer.IsEmpty)
            return 0;
        if (_position >= _end)
        {
            ReadPastEnd = true;
            return 0;
        }
        var count = _position >= PiecesFrom ? PieceLength : PiecesFrom - _position;
        count = Math.Min(Math.Min(count, buffer.Length), _end - _position);
        _data.Span.Slice(_position, count).CopyTo(buffer);
        LastReadStart = _position;
        _position += count;
        return count;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _position;
        set => throw new NotSupportedException();
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
