using System.Buffers.Binary;

namespace GameEngine.Tests.support;

/// <summary>
/// One segment as read from a datagram by the published layout alone (24-byte little-endian header, then
/// <see cref="Len"/> bytes), so tests check what the protocol writes independently of how it writes it.
/// </summary>
internal sealed record KcpWireSegment(uint Conv, byte Cmd, byte Frg, ushort Wnd, uint Ts, uint Sn, uint Una, uint Len, byte[] Data)
{
    public const byte Push = 81;
    public const byte Ack = 82;
    public const byte WindowProbe = 83;
    public const byte WindowTell = 84;

    /// <summary>Every segment of the datagram; fails unless the headers and their lengths add up to it exactly.</summary>
    public static List<KcpWireSegment> Decode(ReadOnlySpan<byte> datagram)
    {
        var segments = new List<KcpWireSegment>();
        while (datagram.Length > 0)
        {
            Assert.True(datagram.Length >= 24, $"{datagram.Length} bytes left: less than a header");
            var len = BinaryPrimitives.ReadUInt32LittleEndian(datagram[20..]);
            Assert.True(len <= datagram.Length - 24, $"len {len} runs past the datagram");
            segments.Add(new KcpWireSegment(
                BinaryPrimitives.ReadUInt32LittleEndian(datagram),
                datagram[4],
                datagram[5],
                BinaryPrimitives.ReadUInt16LittleEndian(datagram[6..]),
                BinaryPrimitives.ReadUInt32LittleEndian(datagram[8..]),
                BinaryPrimitives.ReadUInt32LittleEndian(datagram[12..]),
                BinaryPrimitives.ReadUInt32LittleEndian(datagram[16..]),
                len,
                datagram.Slice(24, (int)len).ToArray()));
            datagram = datagram[(24 + (int)len)..];
        }
        return segments;
    }
}
