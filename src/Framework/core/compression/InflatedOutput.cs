using System.IO.Hashing;

/// <summary>
/// Where a gzip member's inflated bytes go: segments that are never copied while the output grows and never add
/// up past the cap, so refusing a bomb costs at most the cap. The first segment can be sized from the member's
/// stated length; a member that tells the truth fills exactly that one array, which is then the result itself.
/// </summary>
internal sealed class InflatedOutput
{
    private const int MinSegmentLength = 64 * 1024;

    private int _cap;
    private List<byte[]>? _full;
    private byte[] _current = [];
    private int _used;
    private int _fullLength;

    /// <summary>Holds nothing until <see cref="Reset"/> starts an output; the decoder keeps one per thread.</summary>
    public InflatedOutput()
    {
    }

    public InflatedOutput(int firstSegmentLength, int cap) => Reset(firstSegmentLength, cap);

    /// <summary>Starts a new output whose first segment holds <paramref name="firstSegmentLength"/> bytes (at most the cap).</summary>
    public void Reset(int firstSegmentLength, int cap)
    {
        _cap = cap;
        _full?.Clear();
        _fullLength = 0;
        _used = 0;
        _current = new byte[Math.Min(firstSegmentLength, cap)];
    }

    /// <summary>Lets go of the segments, so a kept instance holds on to nothing.</summary>
    public void Release()
    {
        _full?.Clear();
        _current = [];
        _used = 0;
        _fullLength = 0;
    }

    /// <summary>The bytes written so far.</summary>
    public int Length => _fullLength + _used;

    /// <summary>The free rest of the current segment; empty when it is full.</summary>
    public Span<byte> Free => _current.AsSpan(_used);

    public void Advance(int count) => _used += count;

    /// <summary>Starts a new segment with <paramref name="first"/>, a byte that did not fit the full one.</summary>
    /// <exception cref="InvalidDataException">The output already holds the cap.</exception>
    public void Grow(byte first)
    {
        var length = Length;
        if (length >= _cap)
            throw new InvalidDataException($"The decompressed data exceeds the limit of {_cap} bytes.");
        if (_used > 0)
        {
            (_full ??= []).Add(_current);
            _fullLength += _used;
        }
        _current = new byte[Math.Min(_cap - length, Math.Max(length, MinSegmentLength))];
        _current[0] = first;
        _used = 1;
    }

    /// <summary>The CRC-32 of everything written.</summary>
    public uint Crc()
    {
        if (_full is not { Count: > 0 })
            return Crc32.HashToUInt32(_current.AsSpan(0, _used));
        var crc = new Crc32();
        foreach (var segment in _full)
            crc.Append(segment);
        crc.Append(_current.AsSpan(0, _used));
        return crc.GetCurrentHashAsUInt32();
    }

    /// <summary>Everything written, in one array: the first segment itself when it holds exactly the output.</summary>
    public byte[] ToArray()
    {
        if (_full is not { Count: > 0 } && _used == _current.Length)
            return _current;
        var result = new byte[Length];
        var position = 0;
        foreach (var segment in _full ?? [])
        {
            segment.CopyTo(result, position);
            position += segment.Length;
        }
        _current.AsSpan(0, _used).CopyTo(result.AsSpan(position));
        return result;
    }
}
