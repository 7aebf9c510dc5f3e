/*
 * Pins the byte layout that RequestProtocol gives to outgoing requests and to single values.
 * Frames are compared with hex written out by hand, so any change of field order, width or byte
 * order fails here. The headless engine supplies the clock that stamps each packet.
 */
using Assets.Network;
using Assets.Network.Interface;
using Framework.Tests.support;

namespace Framework.Tests.net.client.protocol;

[Collection(EngineCollection.Name)]
public sealed class RequestProtocolTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fields are little-endian: length, message id, type, command id, body length, body. The
    /// length leaves out its own four bytes, so a body of 2 gives 16 + 2 = 0x12. User id, token
    /// length and token follow only when the id is not 0 and the token is not empty: 18 + 4 + 4 + 3
    /// = 0x1D.
    /// </summary>
    public static TheoryData<string, IRequest, string> Frames => new()
    {
        {
            "no user fields",
            new Request(1, 0x0102, [0xAA, 0xBB]),
            "12000000 01000000 05000000 02010000 02000000 AABB"
        },
        {
            "user id 0 with a token",
            new Request(1, 0x0102, [0xAA, 0xBB]) { UserId = 0, Token = "abc" },
            "12000000 01000000 05000000 02010000 02000000 AABB"
        },
        {
            "user id 7 with an empty token",
            new Request(1, 0x0102, [0xAA, 0xBB]) { UserId = 7, Token = "" },
            "12000000 01000000 05000000 02010000 02000000 AABB"
        },
        {
            "user id 7 with an ASCII token",
            new Request(1, 0x0102, [0xAA, 0xBB]) { UserId = 7, Token = "abc" },
            "1D000000 01000000 05000000 02010000 02000000 AABB 07000000 03000000 616263"
        },
        {
            "a UTF-8 token counts its bytes",
            new Request(2, 9, []) { UserId = 0x01020304, Token = "é€" },
            "1D000000 02000000 05000000 09000000 00000000 04030201 05000000 C3A9E282AC"
        },
        {
            "the ping",
            new Ping(5),
            "10000000 05000000 00000000 00000000 00000000"
        },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Build_lays_out_the_frame(string name, IRequest request, string hex)
    {
        var packet = new RequestProtocol().Build(request);

        Assert.True(Convert.FromHexString(hex.Replace(" ", "")).AsSpan().SequenceEqual(packet.Payload), name);
        Assert.Equal(0, packet.SentSize);
        Assert.False(packet.IsSent);
        // Exact equality works because the engine's clock does not move between the build and this
        // check.
        Assert.Equal(_host.SystemClock.UtcNow, packet.CreatedTime);
    }

    [Fact]
    public void A_request_without_a_body_fails_to_build()
    {
        Assert.Throws<ArgumentException>(() => new RequestProtocol().Build(new Request(1, null)));
    }

    /// <summary>
    /// Strings and byte arrays carry a four-byte length in front, counted in bytes: "hé" counts 3.
    /// The enum is written as a four-byte integer.
    /// </summary>
    public static TheoryData<object, string> Values => new()
    {
        { (byte)7, "07" },
        { -2, "FEFFFFFF" },
        { true, "01" },
        { 1.0f, "0000803F" },
        { 1.0, "000000000000F03F" },
        { 0x0102030405060708L, "0807060504030201" },
        { new byte[] { 1, 2 }, "020000000102" },
        { "hé", "0300000068C3A9" },
        { MessageType.BroadcastV2, "07000000" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void GetBytes_writes_a_value_by_its_kind(object value, string hex)
    {
        Assert.Equal(hex, Convert.ToHexString(RequestProtocol.GetBytes(value)));

        using var stream = new MemoryStream();
        // Write must give the same bytes as GetBytes, with strings in UTF-8, even when handed
        // another encoding.
        RequestProtocol.Write(stream, value, System.Text.Encoding.Unicode);
        Assert.Equal(hex, Convert.ToHexString(stream.ToArray()));
    }

    [Fact]
    public void GetBytes_refuses_other_kinds_and_honours_the_encoding_given()
    {
        var error = Assert.Throws<ArgumentException>(() => RequestProtocol.GetBytes(1.5m));
        Assert.StartsWith("Unsupported type of value. Decimal - 1.5", error.Message);
        // In UTF-16 the two characters take four bytes, and the prefix counts those bytes.
        Assert.Equal("0400000068000001", Convert.ToHexString(RequestProtocol.GetStringBytes("h\u0100", System.Text.Encoding.Unicode)));
    }
}
