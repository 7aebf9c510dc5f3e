/*
 * Feeds a KcpLink through Send and Input and compares its return codes and the exact bytes it
 * emits with known answers. Each test builds its own Recorder and link, then calls Update with a
 * fixed time before it looks at Recorder.Datagrams, so the time stamps in the output are
 * predictable.
 */
using System.Buffers;
using GameEngine.Tests.support;

namespace GameEngine.Tests.net.kcp;

/// <summary>Known answers against the published segment layout (bytes computed with Python's struct).</summary>
public sealed class KcpWireTests
{
    private sealed class Recorder : IKcpCallback
    {
        public List<byte[]> Datagrams { get; } = new();

        public void Output(IMemoryOwner<byte> buffer, int count)
        {
            // Output owns the rented buffer, so the bytes are copied out before the using returns
            // it; only the first count bytes belong to the datagram.
            using (buffer)
                Datagrams.Add(buffer.Memory.Span[..count].ToArray());
        }

        public IMemoryOwner<byte> RentBuffer(int length) => new PooledBuffer(length);
    }

    /// <summary>
    /// The last field, 24 hex or 36 little-endian, is the body length, so a valid datagram is these
    /// 24 bytes plus exactly 36 more.
    /// </summary>
    private static readonly byte[] PushHeader = Convert.FromHexString("E903000051004000" + "40E20100" + "00000000" + "00000000" + "24000000");

    [Fact]
    public void A_sent_message_goes_out_as_one_push_segment_at_the_first_update()
    {
        var wire = new Recorder();
        using var kcp = KcpLink.Tuned(1001, wire);

        Assert.Equal(0, kcp.Send("abc"u8));
        kcp.Update(1000);

        var datagram = Assert.Single(wire.Datagrams);
        // Conversation 1001 is 3E9 hex, hence E9030000, and the Update time 1000 is 3E8 hex, hence
        // E8030000.
        Assert.Equal("E903000051004000E8030000000000000000000003000000616263", Convert.ToHexString(datagram));
    }

    [Fact]
    public void A_received_push_is_delivered_and_acknowledged_with_its_time_stamp_echoed()
    {
        var wire = new Recorder();
        using var kcp = KcpLink.Tuned(1001, wire);
        var body = Enumerable.Range(1, 36).Select(i => (byte)i).ToArray();

        Assert.Equal(0, kcp.Input([.. PushHeader, .. body]));
        var (buffer, size) = kcp.TryRecv();
        using (buffer)
        {
            Assert.Equal(36, size);
            Assert.Equal(body, buffer!.Memory.Span[..size].ToArray());
        }
        // The link's own time differs from the sender's on purpose: the reply must carry 40E20100
        // from PushHeader, not 5000.
        kcp.Update(5000);

        var datagram = Assert.Single(wire.Datagrams);
        Assert.Equal("E90300005200400040E20100000000000100000000000000", Convert.ToHexString(datagram));
    }

    /// <summary>
    /// Each row damages PushHeader by position: byte 0 belongs to the conversation, byte 4 is the
    /// command and byte 5 the fragment number. Rows that start with a good segment require the
    /// whole datagram to be checked before anything is taken from it.
    /// </summary>
    public static TheoryData<string, byte[], int> Rejected => new()
    {
        { "another conversation", [0xEA, .. PushHeader[1..], .. new byte[36]], -1 },
        { "a header of 23 bytes", PushHeader[..23], -1 },
        { "a length past the datagram", [.. PushHeader, .. new byte[35]], -2 },
        { "a good segment followed by a short one", [.. PushHeader, .. new byte[36], .. PushHeader[..10]], -1 },
        { "an unknown command", [.. PushHeader[..4], 85, .. PushHeader[5..], .. new byte[36]], -3 },
        { "a fragment of a message longer than the window", [.. PushHeader[..5], 64, .. PushHeader[6..], .. new byte[36]], -4 },
        { "a good segment, then such a fragment", [.. PushHeader, .. new byte[36], .. PushHeader[..5], 200, .. PushHeader[6..], .. new byte[36]], -4 },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void A_malformed_datagram_is_refused_whole_and_changes_nothing(string fault, byte[] datagram, int expected)
    {
        var wire = new Recorder();
        using var kcp = KcpLink.Tuned(1001, wire);

        Assert.True(expected == kcp.Input(datagram), fault);
        // Had any segment been accepted, this Update would send its acknowledgement and the wire
        // would not stay empty.
        kcp.Update(1000);

        Assert.Equal(-1, kcp.TryRecv().Size);
        Assert.Empty(wire.Datagrams);
    }

    // A 100-fragment message into a 64-segment window, then a whole message: before, everything was taken and
    // acknowledged, nothing was ever delivered and nothing told the caller.
    [Fact]
    public void The_head_of_a_message_the_window_can_never_hold_is_refused_so_its_caller_learns_of_the_stall()
    {
        var wire = new Recorder();
        using var kcp = KcpLink.Tuned(7, wire);

        // ToList makes the lazy query feed every datagram now, before Update runs.
        var results = DamagedDatagrams.Read("kcp-100-fragment-stall.bin").Select(d => kcp.Input(d)).ToList();
        kcp.Update(1000);

        // Fragments 99 down to 64 each name the whole message's length; the later ones cannot, and are kept.
        Assert.Equal(Enumerable.Repeat(KcpConversation.InputFragmentsBeyondWindow, 36), results[..36]);
        // Fragment number n means n more follow, so 64 needs 65 places and is refused, while 63
        // needs exactly 64 and passes; 99 down to 64 makes 36 refusals.
        Assert.All(results[36..], r => Assert.Equal(0, r));
        Assert.Equal(-1, kcp.TryRecv().Size);
    }
}
