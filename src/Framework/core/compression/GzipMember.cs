using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

/// <summary>
/// Writes one gzip member: a given 10-byte header, raw deflate at level 6, CRC-32 and length. The platform's raw
/// deflate stream is the one compressor object made per member (its gzip stream would wrap a second).
/// </summary>
internal static class GzipMember
{
    // An empty final block of fixed Huffman codes: what zlib emits for no input.
    private static ReadOnlySpan<byte> EmptyDeflate => [0x03, 0x00];

    private static readonly ZLibCompressionOptions DefaultLevel = new() { CompressionLevel = 6 };

    public static byte[] Write(ReadOnlySpan<byte> header, ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream(data.Length / 2 + 64);
        WriteTo(output, header, data);
        return output.ToArray();
    }

    /// <summary>Appends the member to <paramref name="output"/>.</summary>
    public static void WriteTo(Stream output, ReadOnlySpan<byte> header, ReadOnlySpan<byte> data)
    {
        output.Write(header);
        if (data.IsEmpty)
            output.Write(EmptyDeflate);
        else
        {
            using var deflate = new DeflateStream(output, DefaultLevel, leaveOpen: true);
            deflate.Write(data);
        }
        Span<byte> trailer = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, Crc32.HashToUInt32(data));
        BinaryPrimitives.WriteUInt32LittleEndian(trailer[4..], (uint)data.Length);
        output.Write(trailer);
    }
}
