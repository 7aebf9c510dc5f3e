using System.Buffers.Binary;
using System.IO.Hashing;

/// <summary>Reads the header of a gzip member: magic, deflate method, and the optional fields its flags announce.</summary>
internal static class GzipHeader
{
    private const byte FlagHeaderCrc = 0x02;
    private const byte FlagExtra = 0x04;
    private const byte FlagName = 0x08;
    private const byte FlagComment = 0x10;
    private const byte FlagReserved = 0xE0;

    /// <summary>The length of the header at the start of <paramref name="data"/>, its CRC checked when it has one.</summary>
    /// <exception cref="InvalidDataException">The data is not a gzip member, or its header is damaged or cut.</exception>
    public static int Measure(ReadOnlySpan<byte> data)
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
            position += 2 + BinaryPrimitives.ReadUInt16LittleEndian(data[position..]);
        }
        if ((flags & FlagName) != 0)
            position = SkipZeroTerminated(data, position);
        if ((flags & FlagComment) != 0)
            position = SkipZeroTerminated(data, position);
        if ((flags & FlagHeaderCrc) != 0)
        {
            Require(data, position + 2);
            var expected = BinaryPrimitives.ReadUInt16LittleEndian(data[position..]);
            if ((ushort)Crc32.HashToUInt32(data[..position]) != expected)
                throw new InvalidDataException("The gzip header CRC does not match.");
            position += 2;
        }
        Require(data, position);
        return position;
    }

    private static int SkipZeroTerminated(ReadOnlySpan<byte> data, int position)
    {
        var end = position < data.Length ? data[position..].IndexOf((byte)0) : -1;
        if (end < 0)
            throw new InvalidDataException("The gzip header ends early.");
        return position + end + 1;
    }

    private static void Require(ReadOnlySpan<byte> data, int length)
    {
        if (length > data.Length)
            throw new InvalidDataException("The gzip header ends early.");
    }
}
