using System.Buffers.Binary;
using System.Text;

namespace TestSupport;

/// <summary>A request frame of the older TCP client stack as the peer read it; the user fields are null when absent.</summary>
public sealed record RequestFrame(int Length, int MessageId, int Type, int CommandId, byte[] Body, int? UserId, string? Token)
{
    /// <summary>Reads the <paramref name="length"/> bytes after the length field.</summary>
    public static RequestFrame Read(int length, ReadOnlySpan<byte> rest)
    {
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(rest[12..]);
        var body = rest.Slice(16, bodyLength).ToArray();
        var after = rest[(16 + bodyLength)..];
        if (after.IsEmpty)
            return new RequestFrame(length, Int(rest, 0), Int(rest, 4), Int(rest, 8), body, null, null);
        var tokenLength = BinaryPrimitives.ReadInt32LittleEndian(after[4..]);
        var token = Encoding.UTF8.GetString(after.Slice(8, tokenLength));
        return new RequestFrame(length, Int(rest, 0), Int(rest, 4), Int(rest, 8), body, Int(after, 0), token);
    }

    private static int Int(ReadOnlySpan<byte> bytes, int offset) => BinaryPrimitives.ReadInt32LittleEndian(bytes[offset..]);
}
