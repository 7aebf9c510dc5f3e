using System.IO.Compression;

/// <summary>
/// gzip through the platform's compressor. Decompression takes any gzip member and never raises:
/// a failure is logged and gives an empty array, never partial data. Thread-safe.
/// </summary>
public static class CompressExtension
{
    // What zlib writes for no input (the runtime's stream writes nothing): header with OS 3, empty block, zero trailer.
    private static readonly byte[] EmptyMember =
        [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x03, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>A new gzip member of <paramref name="input"/>, at the default level.</summary>
    public static byte[] Compress(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0)
            return (byte[])EmptyMember.Clone();
        using var output = new MemoryStream(input.Length / 2 + 64);
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(input);
        return output.ToArray();
    }

    /// <summary>The bytes of the gzip member read from the stream, which is closed; empty after a logged failure.</summary>
    public static byte[] DeCompress(Stream zipStream)
    {
        ArgumentNullException.ThrowIfNull(zipStream);
        try
        {
            using (zipStream)
                return GzipDecoder.Decode(zipStream);
        }
        catch (Exception e)
        {
            QVDebug.LogError(e.Message);
            return [];
        }
    }

    public static byte[] DeCompress(byte[] zipData)
    {
        ArgumentNullException.ThrowIfNull(zipData);
        return DeCompress(new MemoryStream(zipData, writable: false));
    }
}
