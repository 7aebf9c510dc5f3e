/*
 * Checks that FrameFieldWriter picks the encoding of a value from its run-time type and refuses
 * types it does not know. Values pass through one helper that sizes, writes and returns them as
 * hex.
 */
using Assets.Transport;
using Assets.Transport.Interface;

namespace Framework.Tests.net.transport;

public sealed class FrameFieldWriterTests
{
    /// <summary>
    /// The buffer has exactly the size SizeOf reports, and Position must end on its last byte, so
    /// the two methods cannot disagree unnoticed.
    /// </summary>
    private static string Written(object? value)
    {
        var bytes = new byte[FrameFieldWriter.SizeOf(value)];
        var writer = new FrameFieldWriter(bytes);
        writer.WriteValue(value);
        Assert.Equal(bytes.Length, writer.Position);
        return Convert.ToHexString(bytes);
    }

    /// <summary>
    /// Numbers are little-endian. Arrays and strings start with a four-byte length, which for a
    /// string counts UTF-8 bytes: two characters give 3 here. An enum is written as a four-byte
    /// integer.
    /// </summary>
    public static TheoryData<object, string> Fields() => new()
    {
        { (byte)0xAB, "AB" },
        { -2, "FEFFFFFF" },
        { true, "01" },
        { false, "00" },
        { 1.5f, "0000C03F" },
        { 1.5d, "000000000000F83F" },
        { 0x0102030405060708L, "0807060504030201" },
        { new byte[] { 9, 8 }, "020000000908" },
        { "h\u00e9", "03000000" + "68C3A9" },
        { MessageType.RequestZip, "05000000" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Writes_each_value_by_its_run_time_type(object value, string expected) => Assert.Equal(expected, Written(value));

    public static TheoryData<object, string> Unsupported() => new()
    {
        { 2m, "System.Decimal - 2" },
        { 'x', "System.Char - x" },
        { new Uri("ws://a/"), "System.Uri - ws://a/" },
    };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void Other_types_are_refused_with_the_type_and_value(object value, string detail)
    {
        var error = Assert.Throws<NotSupportedException>(() => Written(value));

        Assert.Equal("Unsupported type of value. " + detail, error.Message);
    }

    /// <summary>
    /// Null has no run-time type to report, so it gets a different exception from an unsupported
    /// value.
    /// </summary>
    [Fact]
    public void A_missing_value_is_refused() => Assert.Throws<ArgumentNullException>(() => Written(null));
}
