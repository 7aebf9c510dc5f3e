/*
 * Drives PacketParser over a CircularBuffer that the tests fill by hand. Parse answers false while
 * the prefix or body is incomplete and true once a whole packet waits, which GetPacket then hands
 * over with its prefix. Sizes and widths outside the rules end in an InvalidOperationException.
 */
using System.Buffers.Binary;
using Assets.Transport.Tcp;
using Assets.Transport.Utility;

namespace Framework.Tests.net.transport.tcp;

public sealed class PacketParserTests
{
    private static (PacketParser, CircularBuffer) Parser(int width, params byte[] bytes)
    {
        var buffer = new CircularBuffer();
        buffer.Write(bytes, 0, bytes.Length);
        return (new PacketParser(width, buffer), buffer);
    }

    private static byte[] Prefix4(int size)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, size);
        return bytes;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(-5, false)]
    [InlineData(1048561, false)]
    [InlineData(2, true)]
    [InlineData(1048560, true)]
    public void Four_byte_prefix_must_announce_2_to_1048560_bytes(int size, bool accepted)
    {
        var (parser, _) = Parser(4, Prefix4(size));

        if (accepted)
        {
            // Only the prefix is in the buffer, so an accepted size shows as false, meaning that
            // the body is still awaited, and not as an exception.
            Assert.False(parser.Parse());
            return;
        }
        var error = Assert.Throws<InvalidOperationException>(() => parser.Parse());
        Assert.Equal($"recv packet size error: {size}", error.Message);
    }

    [Fact]
    public void Two_byte_prefix_reads_unsigned_and_the_packet_keeps_its_prefix()
    {
        var body = new byte[65535];
        body[0] = 7;
        body[^1] = 9;
        var (parser, buffer) = Parser(2, 0xFF, 0xFF);
        Assert.False(parser.Parse());
        buffer.Write(body, 0, body.Length - 1);
        Assert.False(parser.Parse());
        buffer.Write(body, body.Length - 1, 1);

        Assert.True(parser.Parse());
        // Parsing again before GetPacket must stay true and must not consume further bytes.
        Assert.True(parser.Parse());
        var packet = parser.GetPacket();

        // The returned array may be longer than the packet, so only a lower bound holds: 2 prefix
        // bytes plus 65535 body bytes make 65537, with the last at index 65536.
        Assert.True(packet.Length >= 65537);
        Assert.Equal((0xFF, 0xFF, 7, 9), (packet[0], packet[1], packet[2], packet[65536]));
        Assert.Equal(0, buffer.Length);
        Assert.False(parser.Parse());
    }

    [Fact]
    public void Packets_come_out_one_by_one_and_an_odd_width_is_refused()
    {
        // The last prefix announces 2 bytes that never come, so the third Parse is false.
        var (parser, _) = Parser(4, [.. Prefix4(2), 1, 2, .. Prefix4(3), 3, 4, 5, .. Prefix4(2)]);

        Assert.True(parser.Parse());
        Assert.Equal(new byte[] { 2, 0, 0, 0, 1, 2 }, parser.GetPacket()[..6]);
        Assert.True(parser.Parse());
        Assert.Equal(new byte[] { 3, 0, 0, 0, 3, 4, 5 }, parser.GetPacket()[..7]);
        Assert.False(parser.Parse());

        var (odd, _) = Parser(3, 1, 2, 3);
        Assert.Equal("packet size byte count must be 2 or 4!", Assert.Throws<InvalidOperationException>(() => odd.Parse()).Message);
    }
}
