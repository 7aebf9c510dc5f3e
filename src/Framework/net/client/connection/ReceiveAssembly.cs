namespace Assets.Network;

/// <summary>
/// A connection's received bytes gathered into one contiguous range for the parser: the start of an incomplete
/// frame kept at the front of one buffer, and each receive copied in after it. Every received byte is copied in
/// once and moved at most once more (to the front, when frames before it in the same range were parsed), and the
/// buffer grows by doubling, so a frame arriving in many small pieces costs time and memory in proportion to its
/// length. The buffer only grows. Used by one receive at a time.
/// </summary>
internal sealed class ReceiveAssembly
{
    private readonly int _growthLimit;
    private byte[] _buffer;
    private int _kept;

    /// <param name="initialLength">The buffer's first length.</param>
    /// <param name="growthLimit">Past this length the buffer grows only to what a range needs, not by doubling.</param>
    public ReceiveAssembly(int initialLength, int growthLimit)
    {
        _buffer = new byte[initialLength];
        _growthLimit = growthLimit;
    }

    /// <summary>Bytes copied into or within the buffer so far, growth included: what gathering has cost.</summary>
    public long CopiedBytes { get; private set; }

    /// <summary>The kept bytes followed by <paramref name="count"/> received ones, as one range of the buffer.</summary>
    public ArraySegment<byte> Append(byte[] received, int offset, int count)
    {
        var length = _kept + count;
        if (length > _buffer.Length)
        {
            var grown = new byte[Math.Max(length, (int)Math.Min(_buffer.Length * 2L, _growthLimit))];
            Buffer.BlockCopy(_buffer, 0, grown, 0, _kept);
            CopiedBytes += _kept;
            _buffer = grown;
        }
        Buffer.BlockCopy(received, offset, _buffer, _kept, count);
        CopiedBytes += count;
        _kept = 0;
        return new ArraySegment<byte>(_buffer, 0, length);
    }

    /// <summary>Keeps <paramref name="rest"/>, the incomplete end of the last range, for the next receive.</summary>
    public void Keep(ArraySegment<byte> rest)
    {
        if (rest.Array != _buffer || rest.Offset + rest.Count > _buffer.Length)
            throw new ArgumentException("The rest to keep is not part of the gathered range.", nameof(rest));
        if (rest.Offset > 0)
        {
            Buffer.BlockCopy(_buffer, rest.Offset, _buffer, 0, rest.Count);
            CopiedBytes += rest.Count;
        }
        _kept = rest.Count;
    }

    /// <summary>Keeps nothing: the last range was used up, or is dropped.</summary>
    public void Clear() => _kept = 0;
}
