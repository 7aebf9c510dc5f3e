/*
 * Pins the byte layout that GameCodec writes for requests and reads for responses, and the way it
 * refuses bad input. Encoding tests compare whole frames, which works because the host's clock
 * stands still and the time stamp is therefore known. Decoding tests feed hand-made frames and
 * expect a response, null for an incomplete buffer, or InvalidDataException for a malformed one.
 * Further tests bound the size and the allocations of inflated bodies; they change static limits,
 * which is one reason to stay in the engine collection.
 */
using System.Buffers;
using System.IO.Compression;
using Assets.Transport;
using Assets.Transport.Interface;
using Framework.Tests.support;

namespace Framework.Tests.net.transport;

// Expected frames were worked out with Python's struct and gzip from the frame layout, not by this codec.
[Collection(EngineCollection.Name)]
public sealed class GameCodecTests : IDisposable
{
    // 2026-01-01T00:00:00Z in milliseconds since 1970, as the host's wall clock reads.
    private const long Stamp = 1767225600000;

    private readonly HeadlessHost _host = new(utcNow: new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    private readonly GameCodec _codec = new();

    public void Dispose() => _host.Dispose();

    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    // Requests are built inside the test, where the host's wall clock stamps them.
    public static TheoryData<string, Func<IRequest>> EncodeCases() => new()
    {
        { "2000000007000000000000000000000000000000000000000000000000A8DA769B010000", () => new Ping(7) },
        { "230000000900000005000000E903000003000000616263000000000000000000A8DA769B010000", () => new RequestZip(9, 1001, "abc"u8.ToArray()) },
        { "260000000900000005000000E9030000030000006162632A00000003000000746F6B00A8DA769B010000",
            () => new RequestZip(9, 1001, "abc"u8.ToArray()) { UserId = 42, Token = "tok" } },
        // The token length counts UTF-8 bytes (6), not characters (3).
        { "2700000003000000020000000C0000000100000001050000000600000068C3A9E4B89600A8DA769B010000",
            () => new Request(3, 12, [1]) { UserId = 5, Token = "h\u00e9\u4e16" } },
    };

    /// <summary>
    /// A request holds L, message id, type, command id and body length at four bytes each, then the
    /// body, a four-byte user id, the token length, the token and an eight-byte time stamp. L
    /// leaves out its own four bytes, so it is 32 + body + token: "abc" with "tok" gives 38, or
    /// 0x26.
    /// </summary>
    [Theory]
    [MemberData(nameof(EncodeCases))]
    public void Encodes_the_whole_frame(string expected, Func<IRequest> request) =>
        Assert.Equal(expected, Convert.ToHexString(_codec.EncodeRequest(request())));

    [Fact]
    public void Zipped_request_compresses_only_bodies_over_1024_bytes()
    {
        // The two sizes sit on either side of the limit. The repeating content makes sure that
        // gzip has something to shrink.
        var small = Enumerable.Range(0, 1024).Select(i => (byte)(i % 7)).ToArray();
        var large = Enumerable.Range(0, 1025).Select(i => (byte)(i % 7)).ToArray();

        var plainFrame = _codec.EncodeRequest(new RequestZip(1, 2, small));
        var zippedFrame = _codec.EncodeRequest(new RequestZip(1, 2, large));

        Assert.Equal(small, plainFrame.AsSpan(20, 1024).ToArray());
        // The type is 5 in both frames, so it does not tell whether the body was really
        // compressed.
        Assert.Equal(5, BitConverter.ToInt32(plainFrame, 8));
        Assert.Equal(5, BitConverter.ToInt32(zippedFrame, 8));
        // The length field holds the compressed size. Without a token, L must then be 32 more than
        // that.
        var bodyLength = BitConverter.ToInt32(zippedFrame, 16);
        Assert.Equal(zippedFrame.Length - 4, BitConverter.ToInt32(zippedFrame, 0));
        Assert.Equal(32 + bodyLength, BitConverter.ToInt32(zippedFrame, 0));
        using var gzip = new GZipStream(new MemoryStream(zippedFrame, 20, bodyLength), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        gzip.CopyTo(inflated);
        Assert.Equal(large, inflated.ToArray());
    }

    /// <summary>
    /// 40 bytes stay plain, 1025 is the first size to be compressed, and 20,000 covers a much
    /// larger body.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(1025)]
    [InlineData(20_000)]
    public void A_zipped_request_framed_in_place_from_its_plain_body_is_the_frame_of_one_compressed_when_made(int size)
    {
        var body = Enumerable.Range(0, size).Select(i => (byte)(i * 7 % 31)).ToArray();
        var made = new RequestZip(9, 1001, body) { UserId = 3, Token = "tok" };
        // This request keeps its plain body and is compressed only while being framed; the one
        // above is built from the same body by the ordinary constructor.
        var deferred = RequestZip.CompressedWhenFramed(1001, body);
        (deferred.MessageId, deferred.UserId, deferred.Token) = (9, 3, "tok");
        var writer = new ArrayBufferWriter<byte>();
        // A byte already in the writer shows that the frame is appended behind existing content
        // and that the returned length counts the frame alone.
        writer.Write([(byte)0xEE]);

        var length = _codec.EncodeRequest(deferred, writer);

        var expected = _codec.EncodeRequest(made);
        Assert.Equal(expected.Length, length);
        Assert.Equal([0xEE, .. expected], writer.WrittenSpan.ToArray());
        // Framing the same request again gives the same bytes and leaves Data plain, so encoding
        // does not use the request up.
        Assert.Equal(expected, _codec.EncodeRequest(deferred));
        Assert.Equal(body, deferred.Data);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_without_body_or_token_cannot_be_encoded(bool missingBody)
    {
        // One part is missing at a time. An empty body is allowed but null is not, and the failure
        // comes from encoding, since the constructor and the setter accept null.
        var request = new Request(1, 2, missingBody ? null! : []);
        if (!missingBody)
            request.Token = null!;

        Assert.Throws<ArgumentNullException>(() => _codec.EncodeRequest(request));
    }

    /// <summary>
    /// A response holds L, message id, type, error code, command id and body length D at four bytes
    /// each, then the body and an optional eight-byte time stamp. L is 20 + D without the stamp and
    /// 28 + D with it: "hi" with a stamp gives 30, or 0x1E. The zipped kinds have their own classes
    /// but report the plain message type.
    /// </summary>
    public static TheoryData<string, Type, MessageType, int, int, int, string, long> DecodeCases() => new()
    {
        // L = 20, D = 0: no time stamp; a pong ignores the frame's command id.
        { "140000000500000001000000030000004D00000000000000", typeof(Pong), MessageType.Pong, 5, 3, 0, "", 0 },
        // L = 28, D = 0: the time stamp sits at 24..31.
        { "1C000000060000000300000000000000E90300000000000000A8DA769B010000", typeof(Response), MessageType.Response, 6, 0, 1001, "", Stamp },
        { "1E000000060000000300000002000000E903000002000000686900A8DA769B010000", typeof(Response), MessageType.Response, 6, 2, 1001, "hi", Stamp },
        // A broadcast carrying message id 9 and error 4 decodes with both 0.
        { "1F0000000900000004000000040000002C0100000300000078797A00A8DA769B010000", typeof(Broadcast), MessageType.Broadcast, 0, 0, 300, "xyz", Stamp },
        { "3500000008000000060000000000000037000000190000001F8B0800000000000203CB48CDC9C9070086A610360500000000A8DA769B010000",
            typeof(ResponseZip), MessageType.Response, 8, 0, 55, "hello", Stamp },
        { "2D00000001000000070000000000000038000000190000001F8B0800000000000203CB48CDC9C9070086A6103605000000",
            typeof(BroadcastZip), MessageType.Broadcast, 0, 0, 56, "hello", 0 },
        // Without the gzip header a zipped body is delivered unchanged.
        { "190000000800000006000000000000003700000005000000706C61696E", typeof(ResponseZip), MessageType.Response, 8, 0, 55, "plain", 0 },
        // L = 0x10000, the largest length accepted: a body of 65508 bytes and the time stamp.
        { "00000100060000000300000000000000E9030000E4FF0000" + string.Concat(Enumerable.Repeat("61", 65508)) + "00A8DA769B010000",
            typeof(Response), MessageType.Response, 6, 0, 1001, new string('a', 65508), Stamp },
    };

    [Theory]
    [MemberData(nameof(DecodeCases))]
    public void Decodes_every_response_kind(string frame, Type kind, MessageType type, int messageId, int errorCode, int commandId, string body, long timeStamp)
    {
        var response = _codec.DecodeResponse(Hex(frame))!;

        // IsType demands the exact class, so a plain Response would not pass for a ResponseZip.
        Assert.IsType(kind, response);
        Assert.Equal(type, response.MessageType);
        Assert.Equal(messageId, response.MessageId);
        Assert.Equal(errorCode, response.ErrorCode);
        Assert.Equal(commandId, response.CommandId);
        Assert.Equal(body, System.Text.Encoding.UTF8.GetString(response.Data));
        Assert.Equal(timeStamp, response.TimeStamp);
    }

    [Fact]
    public void Reads_only_its_own_frame_from_a_longer_buffer()
    {
        // A pooled receive buffer: the frame, then stale bytes of an earlier packet.
        var buffer = new byte[64];
        Array.Fill(buffer, (byte)0xEE);
        Hex("1E000000060000000300000002000000E903000002000000686900A8DA769B010000").CopyTo(buffer, 0);

        // The frame ends where L says, after 34 of the 64 bytes, so a caller may pass a buffer
        // without trimming it.
        var response = _codec.DecodeResponse(buffer)!;

        Assert.Equal("hi"u8.ToArray(), response.Data);
        Assert.Equal(Stamp, response.TimeStamp);
    }

    /// <summary>
    /// Null tells the caller that bytes are still missing, as distinct from a malformed frame,
    /// which throws. It also covers a buffer too short to hold L itself.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1E00")]
    [InlineData("1E000000")]
    // L = 30 announced, 29 bytes held.
    [InlineData("1E000000060000000300000002000000E903000002000000686900A8DA769B0100")]
    public void Incomplete_buffer_gives_no_response(string buffer) => Assert.Null(_codec.DecodeResponse(Hex(buffer)));

    /// <summary>
    /// L must lie between 20 and 65536: 0x13 is 19, one too few, and 0x10001 is one too many. The
    /// other frames have a valid L but a type that is no response; 9 has no enum name, so the text
    /// shows the number.
    /// </summary>
    [Theory]
    [InlineData("13000000", "Bad protocol")]
    [InlineData("01000100", "Bad protocol")]
    [InlineData("FFFFFFFF", "Bad protocol")]
    [InlineData("14000000050000000200000000000000000000000000000000", "Bad message type: Request")]
    [InlineData("14000000050000000000000000000000000000000000000000", "Bad message type: Ping")]
    [InlineData("14000000050000000900000000000000000000000000000000", "Bad message type: 9")]
    public void Malformed_frame_fails_with_its_text(string frame, string message)
    {
        var buffer = Hex(frame);
        // The cases that give only L are padded beyond the largest length tested, 65537. Otherwise
        // the buffer would count as incomplete and could give null instead of the error.
        if (buffer.Length == 4)
            Array.Resize(ref buffer, 4 + 65540);

        var error = Assert.Throws<InvalidDataException>(() => _codec.DecodeResponse(buffer));

        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// D is checked against L and not against the bytes held. In the frame with D = 4 the four
    /// bytes do lie in the buffer, yet it fails because L ends before them.
    /// </summary>
    [Theory]
    // D negative.
    [InlineData("1400000005000000030000000000000000000000FFFFFFFF")]
    // D negative in frames long enough for a time stamp: a response, and a pong, which reads no body.
    [InlineData("1C000000050000000300000000000000E9030000FFFFFFFF00A8DA769B010000")]
    [InlineData("1C00000005000000010000000000000000000000FFFFFFFF00A8DA769B010000")]
    // D = 4 in a frame of L = 20: the body would run past the frame into the stale bytes behind it.
    [InlineData("140000000500000003000000000000000000000004000000EEEEEEEE")]
    // L = 24 after a body of 0: the frame ends inside its time stamp.
    [InlineData("1800000005000000030000000000000000000000000000000000000000000000")]
    // L = 30 after a body of 2 and 8 bytes held: the time stamp would be read past the frame.
    [InlineData("1A000000050000000300000000000000000000000200000068690000000000000000000000")]
    public void Body_length_that_does_not_fit_the_frame_fails(string frame) =>
        Assert.Throws<InvalidDataException>(() => _codec.DecodeResponse(Hex(frame)));

    [Fact]
    public void Damaged_or_oversized_zipped_body_fails_the_decode()
    {
        // This frame's checksum starts with 79 where the sound one below has 86, so the body
        // inflates but does not verify.
        var damaged = Hex("2D00000008000000060000000000000037000000190000001F8B0800000000000203CB48CDC9C9070079A6103605000000");
        var valid = Hex("2D00000001000000070000000000000038000000190000001F8B0800000000000203CB48CDC9C9070086A6103605000000");

        Assert.Throws<InvalidDataException>(() => _codec.DecodeResponse(damaged));
        // A limit of 4 is below the five bytes of "hello", so a sound frame fails as well: the
        // decoder's own limit applies besides the codec's.
        GzipDecoder.MaxOutputLength = 4;
        Assert.Throws<InvalidDataException>(() => _codec.DecodeResponse(valid));
    }

    [Theory]
    [InlineData("code tables that break the inflater")]
    [InlineData("one byte past the network cap")]
    public void A_zipped_body_that_does_not_inflate_within_the_network_cap_fails_having_spent_no_more(string body)
    {
        // The theory's text is a label that selects the input. The second input is a run of zeros,
        // tiny when compressed and one byte over the cap when inflated.
        var gzip = body.StartsWith("code", StringComparison.Ordinal)
            ? DamagedInput.Read("gzip-inflater-indexoutofrange.gz")
            : GameCompress.Compress(new byte[GameCodec.DefaultMaxInflatedBodyLength + 1], false);
        foreach (var type in new[] { MessageType.ResponseZip, MessageType.BroadcastZip })
        {
            var frame = LoopbackTransportPeer.ResponseFrame(1, (int)type, 0, 55, gzip);
            var allocated = AllocatedBytes.Of(() => _codec.DecodeResponse(frame), out var failure);

            Assert.IsType<InvalidDataException>(failure);
            // The failed decode may allocate up to the cap plus 256 KiB of working state, so the
            // cost depends on the cap and not on what the body would expand to.
            Assert.InRange(allocated, 0, GameCodec.DefaultMaxInflatedBodyLength + 256 * 1024);
        }
    }

    // A zipped body is inflated where it lies in the received buffer: beyond the answer, decoding costs the
    // inflater's own state, not a copy of the compressed body.
    [Theory]
    [InlineData(MessageType.ResponseZip)]
    [InlineData(MessageType.BroadcastZip)]
    public void A_zipped_body_is_inflated_from_the_frame_without_a_copy_of_it(MessageType type)
    {
        // The fixed seed makes the run repeatable. Drawing from 32 values leaves about 5 bits per
        // byte, so gzip still needs roughly 5 KB and a copy of it would exceed the allowance of
        // half its size.
        var random = new Random(40);
        var body = Enumerable.Range(0, 8192).Select(_ => (byte)('A' + random.Next(32))).ToArray();
        var gzip = CompressExtension.Compress(body);
        var frame = LoopbackTransportPeer.ResponseFrame(type == MessageType.ResponseZip ? 1 : 0, (int)type, 0, 55, gzip);
        // A first decode outside the measurement keeps one-time allocations out of the count.
        _codec.DecodeResponse(frame);

        IResponse? decoded = null;
        var allocated = AllocatedBytes.Of(() => decoded = _codec.DecodeResponse(frame), out _);

        Assert.Equal(body, decoded!.Data);
        Assert.InRange(allocated, body.Length, body.Length + gzip.Length / 2);
    }

    [Fact]
    public void The_network_cap_is_a_setting_enforced_at_the_byte()
    {
        GameCodec.MaxInflatedBodyLength = 1000;
        // Exactly 1000 bytes pass and 1001 fail, so the cap is inclusive. Type 6 is the zipped
        // response.
        var atCap = _codec.DecodeResponse(LoopbackTransportPeer.ResponseFrame(1, 6, 0, 55, GameCompress.Compress(new byte[1000], false)));
        Assert.Equal(1000, Assert.IsType<ResponseZip>(atCap).Data.Length);
        Assert.Throws<InvalidDataException>(() => _codec.DecodeResponse(LoopbackTransportPeer.ResponseFrame(1, 6, 0, 55, GameCompress.Compress(new byte[1001], false))));
    }
}
