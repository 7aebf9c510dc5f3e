/*
 * Feeds ResponseProtocol hand-made frames and checks its three outcomes: a message with the number
 * of bytes used, null with 0 when the frame is still incomplete, and InvalidDataException when it
 * is malformed. The type field selects the class of the answer, and the V2 types also inflate a
 * gzipped body under a size cap. The last tests measure allocation, so that neither a bad body nor
 * a good one costs more memory than intended.
 */
using Assets.Network;
using Assets.Network.Interface;
using Framework.Tests.support;

namespace Framework.Tests.net.client.protocol;

[Collection(EngineCollection.Name)]
public sealed class ResponseProtocolTests : IDisposable
{
    private static readonly byte[] Text = "hello, hello"u8.ToArray();

    private readonly HeadlessHost _host = new();
    private readonly ResponseProtocol _parser = new();

    public void Dispose() => _host.Dispose();

    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    private IResponse? Parse(byte[] bytes, out int readlength) => _parser.Parse(new ArraySegment<byte>(bytes), out readlength);

    // L, message id, type, error code, command id, body length, body.
    public static TheoryData<string, string, Type, int, int, int, string> Frames => new()
    {
        { "response", "16000000 02000000 03000000 05000000 10000000 02000000 CCDD", typeof(Response), 2, 5, 0x10, "CCDD" },
        { "trailing bytes skipped", "19000000 02000000 03000000 00000000 10000000 02000000 CCDD 010203", typeof(Response), 2, 0, 0x10, "CCDD" },
        { "pong keeps id and error, drops the body", "16000000 03000000 01000000 06000000 11000000 02000000 CCDD", typeof(Pong), 3, 6, 0, "" },
        { "broadcast drops id and error", "15000000 09000000 04000000 04000000 12000000 01000000 EE", typeof(Broadcast), 0, 0, 0x12, "EE" },
        { "a V2 body that is not gzip stays as it is", "15000000 04000000 06000000 00000000 13000000 01000000 EE", typeof(ResponseV2), 4, 0, 0x13, "EE" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Parse_reads_every_kind_and_uses_the_whole_frame(string name, string hex, Type kind, int messageId, int errorCode, int commandId, string body)
    {
        var frame = Hex(hex);
        // Six bytes of a following frame are added, so readlength must come from the frame's
        // length field and not from the size of the range.
        var gathered = frame.Concat(Hex("16000000 FFFF")).ToArray();

        var message = Parse(gathered, out var readlength);

        Assert.IsType(kind, message);
        Assert.Equal((messageId, errorCode, commandId, body), (message!.MessageId, message.ErrorCode, message.CommandId, Convert.ToHexString(message.Data!)));
        // Bytes after the body but inside the frame count as used: length 0x19 with a body of 2
        // leaves three such bytes, and 29 must be reported.
        Assert.True(frame.Length == readlength, name);
    }

    [Theory]
    [InlineData(6, MessageType.Response)]
    [InlineData(7, MessageType.Broadcast)]
    public void V2_bodies_are_inflated_and_answer_their_base_kind_through_the_interface(int type, MessageType asMessage)
    {
        var frame = TestSupport.LoopbackFramePeer.ResponseFrame(8, type, 0, 21, CompressExtension.Compress(Text));

        var message = Parse(frame, out var readlength);

        Assert.Equal(Text, message!.Data);
        Assert.Equal(asMessage, message.MessageType);
        // The interface answers with the base kind, so the V2 type can only be read through the
        // concrete class.
        Assert.Equal((MessageType)type, message is ResponseV2 response ? response.MessageType : ((BroadcastV2)message).MessageType);
        Assert.Equal(frame.Length, readlength);
    }

    [Theory]
    [InlineData("")]
    [InlineData("160000")]
    [InlineData("16000000 02000000 03000000 05000000 10000000 02000000 CC")]
    [InlineData("00000400")]
    public void An_incomplete_frame_reads_nothing(string hex)
    {
        // The rows stop before the length field, inside it, and one byte short of the body. The
        // last announces 0x40000 bytes, the largest length allowed, so it has to count as
        // incomplete and not as malformed.
        Assert.Null(Parse(Hex(hex), out var readlength));
        Assert.Equal(0, readlength);
    }

    [Fact]
    public void The_largest_frame_is_accepted()
    {
        // MaxLength covers what follows the length field, so 20 header bytes come off the body and
        // the four length bytes are added to readlength.
        var frame = TestSupport.LoopbackFramePeer.ResponseFrame(1, 3, 0, 1, new byte[ResponseProtocol.MaxLength - 20]);

        Assert.Equal(ResponseProtocol.MaxLength - 20, Parse(frame, out var readlength)!.Data!.Length);
        Assert.Equal(ResponseProtocol.MaxLength + 4, readlength);
    }

    [Theory]
    [InlineData("13000000", "Bad protocol")]
    [InlineData("01000400", "Bad protocol")]
    [InlineData("FFFFFFFF", "Bad protocol")]
    [InlineData("14000000 01000000 02000000 00000000 01000000 00000000", "Bad message type: Request")]
    [InlineData("14000000 01000000 05000000 00000000 01000000 00000000", "Bad message type: RequestV2")]
    [InlineData("14000000 01000000 00000000 00000000 01000000 00000000", "Bad message type: Ping")]
    [InlineData("14000000 01000000 63000000 00000000 01000000 00000000", "Bad message type: 99")]
    public void Malformed_frames_are_refused_with_the_system_text(string hex, string text)
    {
        // The first three rows hold nothing but a length: 19 is too small, 0x40001 is one too
        // large and FFFFFFFF is -1. They must be refused at once, without waiting for more bytes.
        Assert.Equal(text, Assert.Throws<InvalidDataException>(() => Parse(Hex(hex), out _)).Message);
    }

    [Theory]
    // A body of 4 in a frame of 20 would read the start of the next frame, which the range holds.
    [InlineData("14000000 01000000 03000000 00000000 01000000 04000000 14000000 0100")]
    [InlineData("14000000 01000000 03000000 00000000 01000000 FFFFFFFF")]
    public void A_body_length_outside_its_frame_is_malformed(string hex)
    {
        // The second row claims a body length of -1.
        Assert.Throws<InvalidDataException>(() => Parse(Hex(hex), out _));
    }

    [Fact]
    public void A_damaged_or_oversized_gzip_body_is_a_parse_error()
    {
        var body = CompressExtension.Compress(Text);
        // The change is made on a clone because the intact body is needed again below.
        var damaged = (byte[])body.Clone();
        // Gzip ends with a four-byte checksum and a four-byte size, so the fifth byte from the end
        // belongs to the checksum: the data still inflates, but the check fails.
        damaged[^5] ^= 0xFF;
        Assert.Throws<InvalidDataException>(() => Parse(TestSupport.LoopbackFramePeer.ResponseFrame(1, 6, 0, 1, damaged), out _));

        // One byte less than the text inflates to, so the undamaged body fails on its size alone.
        GzipDecoder.MaxOutputLength = Text.Length - 1;
        Assert.Throws<InvalidDataException>(() => Parse(TestSupport.LoopbackFramePeer.ResponseFrame(1, 7, 0, 1, body), out _));
    }

    [Theory]
    [InlineData("code tables that break the inflater")]
    [InlineData("one byte past the network cap")]
    public void A_gzip_body_that_does_not_inflate_within_the_network_cap_is_a_parse_error_having_spent_no_more(string body)
    {
        // The row's text picks the input. Zeros compress to very little, so the second body
        // travels in a small frame and passes the cap only once inflated.
        var gzip = body.StartsWith("code", StringComparison.Ordinal)
            ? DamagedInput.Read("gzip-inflater-indexoutofrange.gz")
            : GameCompress.Compress(new byte[ResponseProtocol.DefaultMaxInflatedBodyLength + 1], false);
        foreach (var type in new[] { MessageType.ResponseV2, MessageType.BroadcastV2 })
        {
            var frame = LoopbackFramePeer.ResponseFrame(1, (int)type, 0, 1, gzip);
            var allocated = AllocatedBytes.Of(() => Parse(frame, out _), out var failure);

            Assert.IsType<InvalidDataException>(failure);
            // The bound holds for the failing parse: output up to the cap plus 256 KB for the
            // rest.
            Assert.InRange(allocated, 0, ResponseProtocol.DefaultMaxInflatedBodyLength + 256 * 1024);
        }
    }

    // A gzipped body is inflated where it lies in the gathered bytes: beyond the answer, parsing costs the
    // inflater's own state, not a copy of the compressed body.
    [Theory]
    [InlineData(MessageType.ResponseV2)]
    [InlineData(MessageType.BroadcastV2)]
    public void A_gzip_body_is_inflated_from_the_frame_without_a_copy_of_it(MessageType type)
    {
        // The fixed seed makes each run alike. Random picks from 32 values compress only to about
        // five eighths, so the gzip stays large enough for a copy of it to show in the
        // measurement.
        var random = new Random(40);
        var body = Enumerable.Range(0, 8192).Select(_ => (byte)('A' + random.Next(32))).ToArray();
        var gzip = CompressExtension.Compress(body);
        var frame = LoopbackFramePeer.ResponseFrame(1, (int)type, 0, 1, gzip);
        // A first parse takes the one-time costs out of the measured one.
        Parse(frame, out _);

        IResponse? parsed = null;
        var allocated = AllocatedBytes.Of(() => parsed = Parse(frame, out _), out _);

        Assert.Equal(body, parsed!.Data);
        // The body itself must be allocated; half the gzip's length on top is too little for a
        // copy of the compressed bytes.
        Assert.InRange(allocated, body.Length, body.Length + gzip.Length / 2);
    }

    [Fact]
    public void The_network_cap_is_a_setting_enforced_at_the_byte()
    {
        ResponseProtocol.MaxInflatedBodyLength = 1000;
        // Exactly 1000 bytes pass and 1001 do not, so the cap itself is still allowed.
        var atCap = Parse(LoopbackFramePeer.ResponseFrame(1, 6, 0, 1, GameCompress.Compress(new byte[1000], false)), out _);
        Assert.Equal(1000, Assert.IsType<ResponseV2>(atCap).Data.Length);
        Assert.Throws<InvalidDataException>(() => Parse(LoopbackFramePeer.ResponseFrame(1, 7, 0, 1, GameCompress.Compress(new byte[1001], false)), out _));
    }
}
