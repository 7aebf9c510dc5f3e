using System.Buffers.Binary;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Zip.Compression;

/// <summary>
/// Reads one gzip member strictly: the header (any flags), deflate data that reaches its final block, and
/// the 8-byte trailer right where that data ends, whose CRC-32 and length must match what was inflated. Output beyond <see cref="MaxOutputLength"/> is an
/// error, so a small hostile body cannot inflate without bound. Data after the member is ignored.
/// Thread-safe.
/// </summary>
public static class GzipDecoder
{
    public const int DefaultMaxOutputLength = 64 * 1024 * 1024;

    private const byte FlagHeaderCrc = 0x02;
    private const byte FlagExtra = 0x04;
    private const byte FlagName = 0x08;
    private const byte FlagComment = 0x10;
    private const byte FlagReserved = 0xE0;

    private static int _maxOutputLength = DefaultMaxOutputLength;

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

    /// <summary>Reads the whole stream and decodes the gzip member at its start.</summary>
    public static byte[] Decode(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length).ToArray());
    }

    public static byte[] Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var start = HeaderLength(data);
        var cap = MaxOutputLength;
        var inflater = new Inflater(noHeader: true);
        inflater.SetInput(data, start, data.Length - start);
        var output = new byte[(int)Math.Min(InitialOutputLength(data), cap)];
        var length = 0;
        try
        {
            while (!inflater.IsFinished)
            {
                if (length == output.Length)
                {
                    if (length >= cap)
                    {
                        // One byte more tells data that ends exactly at the cap from data that goes on.
                        if (inflater.Inflate(new byte[1]) > 0)
                            throw new InvalidDataException($"The decompressed data exceeds the limit of {cap} bytes.");
                        if (!inflater.IsFinished)
                            throw CutShort();
                        break;
                    }
                    Array.Resize(ref output, (int)Math.Min(Math.Max((long)output.Length * 2, 1024), cap));
                }
                var inflated = inflater.Inflate(output, length, output.Length - length);
                length += inflated;
                if (inflated == 0 && !inflater.IsFinished)
                    throw CutShort();
            }
        }
        catch (Exception e) when (e is SharpZipBaseException or FormatException)
        {
            throw new InvalidDataException($"The gzip member's deflate data is damaged: {e.Message}", e);
        }
        // The trailer sits exactly where the deflate data ended; anything after it is not this member's.
        CheckTrailer(data, data.Length - inflater.RemainingInput, output.AsSpan(0, length));
        if (length != output.Length)
            Array.Resize(ref output, length);
        return output;
    }

    private static InvalidDataException CutShort() => new("The gzip member's deflate data ends before its final block.");

    private static void CheckTrailer(byte[] data, int position, ReadOnlySpan<byte> inflated)
    {
        if (data.Length - position < 8)
            throw new InvalidDataException("The gzip trailer is missing or cut short.");
        if (BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(position)) != Crc32.Compute(inflated)
            || BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(position + 4)) != (uint)inflated.Length)
            throw new InvalidDataException("The gzip trailer's CRC-32 or length does not match the data.");
    }

    // A member usually ends its buffer, so its length field is a good first guess; it is only a guess.
    private static long InitialOutputLength(byte[] data)
    {
        var stated = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 4));
        var guess = data.Length * 4L;
        return stated > 0 && stated <= guess * 64 ? stated : Math.Max(guess, 1024);
    }

    private static int HeaderLength(byte[] data)
    {
        if (data.Length < 10 || data[0] != 0x1F || data[1] != 0x8B)
            throw new InvalidDataException("The data is not a gzip member.");
        if (data[2] != 8)
            throw new InvalidDataException("The gzip member does not use deflate compression.");
        var flags = data[3];
        if ((flags & FlagReserved) != 0)
            throw new InvalidDataException("The gzip header sets reserved flags.");
        var position = 10;
        if ((flags & FlagExtra) != 0)
        {
            Require(data, position + 2);
            position += 2 + BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(position));
        }
        if ((flags & FlagName) != 0)
            position = SkipZeroTerminated(data, position);
        if ((flags & FlagComment) != 0)
            position = SkipZeroTerminated(data, position);
        if ((flags & FlagHeaderCrc) != 0)
        {
            Require(data, position + 2);
            var expected = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(position));
            if ((ushort)Crc32.Compute(data.AsSpan(0, position)) != expected)
                throw new InvalidDataException("The gzip header CRC does not match.");
            position += 2;
        }
        Require(data, position);
        return position;
    }

    private static int SkipZeroTerminated(byte[] data, int position)
    {
        var end = Array.IndexOf(data, (byte)0, Math.Min(position, data.Length));
        if (end < 0)
            throw new InvalidDataException("The gzip header ends early.");
        return end + 1;
    }

    private static void Require(byte[] data, int length)
    {
        if (length > data.Length)
            throw new InvalidDataException("The gzip header ends early.");
    }
}
