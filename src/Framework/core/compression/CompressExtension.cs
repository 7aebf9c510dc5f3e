/// <summary>
/// gzip through the platform's compressor. Decompression takes any gzip member and never raises:
/// a failure is logged and gives an empty array, never partial data. Thread-safe.
/// </summary>
public static class CompressExtension
{
    // No time stamp, no flags, OS 3 (Unix): what zlib writes, so the members are those of the platform's gzip writer here.
    private static ReadOnlySpan<byte> Header => [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x03];

    /// <summary>A new gzip member of <paramref name="input"/>, at the default level.</summary>
    public static byte[] Compress(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return GzipMember.Write(Header, input);
    }

    /// <summary>Appends the member <see cref="Compress"/> makes of <paramref name="input"/> to <paramref name="output"/>.</summary>
    internal static void CompressTo(Stream output, ReadOnlySpan<byte> input) => GzipMember.WriteTo(output, Header, input);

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
