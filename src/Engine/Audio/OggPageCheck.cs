using System.Buffers.Binary;

namespace GameEngine;

/// <summary>Walks an Ogg stream's pages (capture pattern, version, sizes, CRC) so damaged bytes never reach the Vorbis reader.</summary>
internal static class OggPageCheck
{
    private const int HeaderSize = 27;
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Null when every byte belongs to a whole, intact page; else what is wrong and where.</summary>
    public static string? FindDamage(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
            return "it is empty";
        var position = 0;
        while (position < data.Length)
        {
            var rest = data[position..];
            if (rest.Length < HeaderSize || !rest[..4].SequenceEqual("OggS"u8))
                return $"no Ogg page starts at byte {position}";
            if (rest[4] != 0)
                return $"the page at byte {position} has unknown version {rest[4]}";
            int segments = rest[26];
            if (rest.Length < HeaderSize + segments)
                return $"the page at byte {position} is cut short";
            var bodySize = 0;
            foreach (var lacing in rest.Slice(HeaderSize, segments))
                bodySize += lacing;
            var pageSize = HeaderSize + segments + bodySize;
            if (rest.Length < pageSize)
                return $"the page at byte {position} is cut short";
            var page = rest[..pageSize];
            if (Crc(page) != BinaryPrimitives.ReadUInt32LittleEndian(page[22..]))
                return $"the page at byte {position} fails its CRC";
            position += pageSize;
        }
        return null;
    }

    // Ogg's CRC-32: polynomial 0x04C11DB7, not reflected, zero start, computed with the CRC field read as zero.
    internal static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(byte)(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i << 24;
            for (var bit = 0; bit < 8; bit++)
                c = (c & 0x80000000) != 0 ? (c << 1) ^ 0x04C11DB7 : c << 1;
            table[i] = c;
        }
        return table;
    }
}
