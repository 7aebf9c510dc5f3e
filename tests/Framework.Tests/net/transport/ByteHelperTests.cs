/*
 * Checks ByteHelper's hex, UTF-8 and write-at-offset methods against literal bytes, including what
 * happens when a write does not fit. The methods are static and need no host.
 */
using Assets.Transport;

namespace Framework.Tests.net.transport;

public sealed class ByteHelperTests
{
    private static readonly byte[] Bytes = [0x00, 0x0A, 0xFF, 0x41];

    [Fact]
    public void Hex_forms_write_two_upper_case_digits_per_byte()
    {
        Assert.Equal("0A", ByteHelper.ToHex((byte)0x0A));
        Assert.Equal("000AFF41", ByteHelper.ToHex(Bytes));
        Assert.Equal("0AFF", ByteHelper.ToHex(Bytes, 1, 2));
        // The format is applied byte by byte without padding, so 1 and 2 give one digit each. The
        // custom format below gives decimal numbers, each followed by a literal space.
        Assert.Equal("1255", ByteHelper.ToHex([1, 2, 0x55], "x"));
        Assert.Equal("0 10 255 65 ", ByteHelper.ToHex(Bytes, "0' '"));
    }

    [Fact]
    public void Text_forms_decode_utf8()
    {
        byte[] text = [0x68, 0xC3, 0xA9, 0x21];
        Assert.Equal("h\u00e9!", ByteHelper.Utf8ToStr(text));
        Assert.Equal("\u00e9", ByteHelper.Utf8ToStr(text, 1, 2));
        Assert.Equal("h\u00e9!", ByteHelper.ToStr(text));
        Assert.Equal("!", ByteHelper.ToStr(text, 3, 1));
    }

    [Fact]
    public void Writes_store_little_endian_at_the_offset()
    {
        var bytes = new byte[16];
        // The writes adjoin and fill all 16 bytes (4 + 4 + 2 + 2 + 1 + 3), so a wrong width or
        // offset would disturb a neighbour in the expected string.
        bytes.WriteTo(0, -2);
        bytes.WriteTo(4, 0x01020304u);
        bytes.WriteTo(8, (short)-3);
        bytes.WriteTo(10, (ushort)0xABCD);
        bytes.WriteTo(12, (byte)0x7F);
        bytes.WriteTo(13, [0x11, 0x22, 0x33]);

        Assert.Equal("FEFFFFFF04030201FDFFCDAB7F112233", ByteHelper.ToHex(bytes));
    }

    public static TheoryData<Action<byte[]>> WritesPastTheEnd() => new()
    {
        b => b.WriteTo(5, 1),
        b => b.WriteTo(6, 1u),
        b => b.WriteTo(7, (short)1),
        b => b.WriteTo(7, (ushort)1),
        b => b.WriteTo(8, (byte)1),
        b => b.WriteTo(6, [1, 2, 3]),
        b => b.WriteTo(-1, (byte)1),
    };

    [Theory]
    [MemberData(nameof(WritesPastTheEnd))]
    public void Write_past_the_end_raises_and_changes_nothing(Action<byte[]> write)
    {
        var bytes = new byte[8];

        Assert.Throws<ArgumentOutOfRangeException>(() => write(bytes));
        // The uint write at offset 6 has room for two of its four bytes. Finding only zeros shows
        // that the range is checked before anything is stored.
        Assert.All(bytes, b => Assert.Equal(0, b));
    }
}
