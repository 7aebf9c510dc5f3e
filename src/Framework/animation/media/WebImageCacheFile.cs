using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;

/// <summary>
/// A web-image cache file: the image as PNG, with the address it was downloaded from kept in a private ancillary
/// chunk ("adRs", the address's UTF-16 units, little-endian) right after the header. File names are a 32-bit hash
/// of the address, so two addresses can share a name; the kept address tells them apart, and a file that does not
/// carry the address asked for (another address's, or one written before addresses were kept) is a miss. PNG
/// decoders skip the chunk, so the file stays an ordinary PNG.
/// </summary>
internal static class WebImageCacheFile
{
    private const int SignatureLength = 8;

    /// <summary>Signature and IHDR chunk (length, type, 13 bytes of data, CRC): where the address chunk starts.</summary>
    private const int HeaderLength = SignatureLength + 4 + 4 + 13 + 4;

    private const int ChunkHeadLength = 8;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> HeaderType => "IHDR"u8;

    private static ReadOnlySpan<byte> AddressType => "adRs"u8;

    /// <summary>The PNG with the address chunk put in after its header.</summary>
    public static byte[] Compose(ReadOnlySpan<byte> png, string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!StartsWithHeader(png))
            throw new ArgumentException("The image is not a PNG that starts with its header.", nameof(png));
        var units = MemoryMarshal.AsBytes(address.AsSpan());
        var file = new byte[png.Length + ChunkHeadLength + units.Length + 4];
        png[..HeaderLength].CopyTo(file);
        var chunk = file.AsSpan(HeaderLength);
        BinaryPrimitives.WriteInt32BigEndian(chunk, units.Length);
        AddressType.CopyTo(chunk[4..]);
        WriteUnits(units, chunk.Slice(ChunkHeadLength, units.Length));
        var crc = Crc32.HashToUInt32(chunk.Slice(4, 4 + units.Length));
        BinaryPrimitives.WriteUInt32BigEndian(chunk[(ChunkHeadLength + units.Length)..], crc);
        png[HeaderLength..].CopyTo(chunk[(ChunkHeadLength + units.Length + 4)..]);
        return file;
    }

    /// <summary>Whether the file at <paramref name="path"/> is a cache file of exactly <paramref name="address"/>; a missing or unreadable file is not.</summary>
    public static bool IsFor(string path, string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var expected = address.Length * sizeof(char);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            Span<byte> head = stackalloc byte[HeaderLength + ChunkHeadLength];
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !StartsWithHeader(head))
                return false;
            var chunk = head[HeaderLength..];
            if (BinaryPrimitives.ReadInt32BigEndian(chunk) != expected || !chunk.Slice(4, 4).SequenceEqual(AddressType))
                return false;
            var stored = new byte[expected];
            if (file.ReadAtLeast(stored, expected, throwOnEndOfStream: false) < expected)
                return false;
            var units = new byte[expected];
            WriteUnits(MemoryMarshal.AsBytes(address.AsSpan()), units);
            return stored.AsSpan().SequenceEqual(units);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool StartsWithHeader(ReadOnlySpan<byte> png) =>
        png.Length >= HeaderLength && png.StartsWith(Signature)
        && BinaryPrimitives.ReadInt32BigEndian(png[SignatureLength..]) == 13 && png.Slice(SignatureLength + 4, 4).SequenceEqual(HeaderType);

    /// <summary>Copies UTF-16 units as little-endian bytes whatever the machine's order, so a file reads the same everywhere.</summary>
    private static void WriteUnits(ReadOnlySpan<byte> nativeUnits, Span<byte> target)
    {
        nativeUnits.CopyTo(target);
        if (!BitConverter.IsLittleEndian)
        {
            for (var i = 0; i + 1 < target.Length; i += 2)
                (target[i], target[i + 1]) = (target[i + 1], target[i]);
        }
    }
}
