using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>
/// Reads one gzip member strictly: the header (any flags, its CRC checked when it has one), deflate data that
/// reaches its final block, and the 8-byte trailer right where that data ends, whose CRC-32 and length must match
/// what was inflated. Data after the member is ignored. Output beyond the cap is an error, and the output never
/// takes more memory than the cap on the way, so a small hostile body cannot inflate without bound. Every failure
/// is an <see cref="InvalidDataException"/>. Thread-safe.
/// </summary>
public static class GzipDecoder
{
    public const int DefaultMaxOutputLength = 64 * 1024 * 1024;

    private const int TrailerLength = 8;

    // The last bytes are handed to the inflater one at a time, so where its data ends is known to the byte when
    // the trailer ends the buffer, as it almost always does; room for a little data after the member as well.
    private const int ByteWiseTail = TrailerLength + 32;

    // When the data ended before that tail, a replay narrows its last read down in pieces of this length, and
    // a second replay hands over the last piece byte by byte: at most three inflations in all.
    private const int ReplayPieceLength = 64;

    // Room beyond the cap for what a stream may hold besides the inflated bytes: stored-block framing, header
    // fields and the trailer.
    private const int InputSlack = 1024 * 1024;

    private static int _maxOutputLength = DefaultMaxOutputLength;

    // The input and output wrappers a thread used last, for its next member; taken out while in use.
    [ThreadStatic]
    private static DeflateInput? keptInput;

    [ThreadStatic]
    private static InflatedOutput? keptOutput;

    static GzipDecoder() => Engine.AddResetHandler(() => MaxOutputLength = DefaultMaxOutputLength);

    /// <summary>The largest decompressed size accepted, in bytes.</summary>
    public static int MaxOutputLength
    {
        get => Volatile.Read(ref _maxOutputLength);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Volatile.Write(ref _maxOutputLength, value);
        }
    }

    /// <summary>
    /// Reads the stream, as far as a member within the cap can reach, and decodes the gzip member at its start.
    /// </summary>
    public static byte[] Decode(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var cap = MaxOutputLength;
        var data = ReadInput(stream, (int)Math.Min(Array.MaxLength, cap + (long)cap / 1024 + InputSlack), out var length);
        return DecodeUnder(data.AsMemory(0, length), cap);
    }

    public static byte[] Decode(byte[] data) => Decode(data, MaxOutputLength);

    /// <summary>Decodes the member at the start of <paramref name="data"/> under a cap of its own, or <see cref="MaxOutputLength"/> when that is smaller.</summary>
    public static byte[] Decode(byte[] data, int maxOutputLength)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Decode(data.AsMemory(), maxOutputLength);
    }

    /// <summary>
    /// Decodes the member at the start of <paramref name="data"/>, read where it lies (a received frame's body, say),
    /// under a cap of its own or <see cref="MaxOutputLength"/> when that is smaller.
    /// </summary>
    public static byte[] Decode(ReadOnlyMemory<byte> data, int maxOutputLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxOutputLength);
        return DecodeUnder(data, Math.Min(maxOutputLength, MaxOutputLength));
    }

    private static byte[] DecodeUnder(ReadOnlyMemory<byte> data, int cap)
    {
        var bytes = data.Span;
        var start = GzipHeader.Measure(bytes);
        var length = data.Length;
        var byteWiseFrom = Math.Max(start, length - ByteWiseTail);
        var output = keptOutput ?? new InflatedOutput();
        var input = keptInput ?? new DeflateInput();
        (keptOutput, keptInput) = (null, null);
        try
        {
            output.Reset(FirstSegmentLength(bytes, start, cap), cap);
            input.Reset(data, start, byteWiseFrom, 1);
            return InflateMember(data, start, byteWiseFrom, input, output);
        }
        finally
        {
            input.Release();
            output.Release();
            (keptOutput, keptInput) = (output, input);
        }
    }

    private static byte[] InflateMember(ReadOnlyMemory<byte> data, int start, int byteWiseFrom, DeflateInput input, InflatedOutput output)
    {
        using (var inflater = new DeflateStream(input, CompressionMode.Decompress, leaveOpen: true))
        {
            Span<byte> probe = stackalloc byte[1];
            while (true)
            {
                var free = output.Free;
                if (free.IsEmpty)
                {
                    // The segment is full: grow only for a byte that actually came.
                    if (Inflate(inflater, probe) == 0)
                        break;
                    output.Grow(probe[0]);
                    continue;
                }
                var inflated = Inflate(inflater, free);
                if (inflated == 0)
                    break;
                output.Advance(inflated);
            }
        }
        if (input.ReadPastEnd)
            throw new InvalidDataException("The gzip member's deflate data ends before its final block.");
        // Finished inside the byte-wise tail, the inflater used exactly what it was given; finished earlier, it
        // ended somewhere in its last read, which replays hand over in smaller pieces.
        var end = input.Position > byteWiseFrom ? (int)input.Position : ReplayToEnd(data, start, input.LastReadStart, ReplayPieceLength);
        CheckTrailer(data.Span, end, output);
        return output.ToArray();
    }

    private static int Inflate(DeflateStream inflater, Span<byte> buffer)
    {
        try
        {
            return inflater.Read(buffer);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new InvalidDataException($"The gzip member's deflate data is damaged: {e.Message}", e);
        }
    }

    private static int ReplayToEnd(ReadOnlyMemory<byte> data, int start, int piecesFrom, int pieceLength)
    {
        var input = new DeflateInput(data, start, piecesFrom, pieceLength);
        var scratch = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var inflater = new DeflateStream(input, CompressionMode.Decompress);
            while (Inflate(inflater, scratch) > 0)
            {
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
        return pieceLength == 1 ? (int)input.Position : ReplayToEnd(data, start, input.LastReadStart, 1);
    }

    private static void CheckTrailer(ReadOnlySpan<byte> data, int position, InflatedOutput output)
    {
        if (data.Length - position < TrailerLength)
            throw new InvalidDataException("The gzip trailer is missing or cut short.");
        if (BinaryPrimitives.ReadUInt32LittleEndian(data[(position + 4)..]) != (uint)output.Length
            || BinaryPrimitives.ReadUInt32LittleEndian(data[position..]) != output.Crc())
            throw new InvalidDataException("The gzip trailer's CRC-32 or length does not match the data.");
    }

    // A member usually ends its buffer, so its length field is a good first guess when deflate could reach it;
    // it is only a guess, and the output grows past it, or is trimmed, as the data turns out.
    private static int FirstSegmentLength(ReadOnlySpan<byte> data, int start, int cap)
    {
        var compressed = data.Length - start;
        var stated = BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]);
        var guess = stated <= DeflateBound.MaxInflatedLength(compressed) ? stated : Math.Max(compressed * 4L, 1024);
        return (int)Math.Min(guess, cap);
    }

    private static byte[] ReadInput(Stream stream, int limit, out int length)
    {
        var buffer = new byte[stream.CanSeek ? (int)Math.Clamp(stream.Length - stream.Position, 0, limit) : Math.Min(limit, 64 * 1024)];
        length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length == limit || (stream.CanSeek && stream.Position >= stream.Length))
                    return buffer;
                Array.Resize(ref buffer, (int)Math.Min(limit, Math.Max(length * 2L, 64 * 1024)));
            }
            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
                return buffer;
            length += read;
        }
    }
}
