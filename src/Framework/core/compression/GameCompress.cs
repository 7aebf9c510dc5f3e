using System.Buffers.Binary;
using System.Text;

/// <summary>
/// gzip with a controllable header time stamp; decompression only of data that starts with the exact
/// header 1F 8B 08 00, other data passing through untouched; and the unpacker of length-prefixed records.
/// Errors reach the caller. Thread-safe.
/// </summary>
public static class GameCompress
{
    /// <summary>The header time stamp used when the clock is left out, so equal input gives equal bytes.</summary>
    public const int FixedModifyTime = 0x5D705000;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);

    public static byte[] Compress(byte[] orgData) => Compress(orgData, true);

    /// <summary>A gzip member of <paramref name="orgData"/>; MTIME is local wall-clock seconds or the fixed stamp.</summary>
    public static byte[] Compress(byte[] orgData, bool modifyTimeEnable)
    {
        ArgumentNullException.ThrowIfNull(orgData);
        Span<byte> header = [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xFF];
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], modifyTimeEnable ? LocalModifyTime() : FixedModifyTime);
        return GzipMember.Write(header, orgData);
    }

    public static bool IsCompressed(byte[]? data) => data is not null && StartsWithHeader(data);

    private static bool StartsWithHeader(ReadOnlySpan<byte> data) =>
        data.Length > 3 && data[0] == 0x1F && data[1] == 0x8B && data[2] == 0x08 && data[3] == 0x00;

    /// <summary>The inflated bytes of a gzip member; any other data is returned itself, not copied.</summary>
    public static byte[] DeCompress(byte[] zipData) => IsCompressed(zipData) ? GzipDecoder.Decode(zipData) : zipData;

    /// <summary>As <see cref="DeCompress(byte[])"/>, under a cap of the caller's below the decoder's own.</summary>
    internal static byte[] DeCompress(byte[] zipData, int maxOutputLength) =>
        IsCompressed(zipData) ? GzipDecoder.Decode(zipData, maxOutputLength) : zipData;

    /// <summary>
    /// As <see cref="DeCompress(byte[], int)"/> for data read where it lies (a body inside a received frame): a gzip
    /// member is inflated straight from it, any other data is copied out.
    /// </summary>
    internal static byte[] DeCompress(ReadOnlyMemory<byte> zipData, int maxOutputLength) =>
        StartsWithHeader(zipData.Span) ? GzipDecoder.Decode(zipData, maxOutputLength) : zipData.ToArray();

    /// <summary>Reads one gzip member from the stream, checks its trailer and closes the stream.</summary>
    public static byte[] DeCompressFromStream(Stream zipStream)
    {
        ArgumentNullException.ThrowIfNull(zipStream);
        using (zipStream)
            return GzipDecoder.Decode(zipStream);
    }

    public static string DeCompressToString(byte[] zipData) => Encoding.UTF8.GetString(DeCompress(zipData));

    /// <summary>
    /// Unpacks <c>isCompressed.Length</c> records of a 32-bit little-endian length and that many bytes;
    /// a flagged record is gzip-decoded when it is gzip, every record is read as UTF-8 text.
    /// </summary>
    public static string[] MultiDeCompress(byte[] bytes, bool[] isCompressed)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(isCompressed);
        var texts = new string[isCompressed.Length];
        var position = 0;
        for (var i = 0; i < isCompressed.Length; i++)
        {
            if (bytes.Length - position < 4)
                throw new InvalidDataException($"Record {i} ends inside its length field.");
            var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(position));
            position += 4;
            if (length < 0 || length > bytes.Length - position)
                throw new InvalidDataException($"Record {i} has length {length} but {bytes.Length - position} bytes remain.");
            var record = bytes.AsSpan(position, length);
            position += length;
            texts[i] = isCompressed[i] ? DeCompressToString(record.ToArray()) : Encoding.UTF8.GetString(record);
        }
        return texts;
    }

    private static int LocalModifyTime() => unchecked((int)((SystemClock.Current.Now - Epoch).Ticks / TimeSpan.TicksPerSecond));
}
