/*
 * Plays KCP conversations over real loopback UDP sockets and checks what the services report,
 * deliver and send. A test either connects a client through the pair's relay, which can drop,
 * count or inject datagrams, or sends hand-made datagrams from a stray socket straight to a
 * service. Time passes only as a test runs frames of 20 ms, so time-outs are counted in frames.
 * Outcomes are read from the pair's event strings, the frames read on both sides, the captured log
 * and the relay's counts. Waiting for raw datagrams needs the number received beforehand as a
 * baseline, because that count covers both services together.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Assets.Transport;
using Assets.Transport.Kcp;
using TestSupport;
using static Framework.Tests.net.transport.kcp.KcpServicePair;

namespace Framework.Tests.net.transport.kcp;

/// <summary>
/// Classes of one xUnit collection do not run beside each other, which matters here because a test
/// replaces the static host name resolver.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class KServiceTests
{
    /// <summary>
    /// Builds a control datagram: the kind byte, then the ids as little-endian 32-bit values. One
    /// id gives the 5 bytes of a SYN, two the 9 of a FIN and three the 13 of an ACK.
    /// </summary>
    private static byte[] Datagram(byte kind, params uint[] ids)
    {
        var bytes = new byte[1 + 4 * ids.Length];
        bytes[0] = kind;
        for (var i = 0; i < ids.Length; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(1 + 4 * i), ids[i]);
        return bytes;
    }

    // A MSG carrying one push segment (conv, sn 0) whose data is an 8-byte frame.
    private static byte[] ForgedMsg(uint senderId, uint kcpId)
    {
        // 5 bytes of kind and sender id, 24 of KCP segment header, 8 of data.
        var bytes = new byte[5 + 24 + 8];
        bytes[0] = KcpProtocolType.MSG;
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(1), senderId);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(5), kcpId);
        // The segment starts at offset 5, so 9 is its command (81 is a push), 11 the low byte of
        // the window, and 25 the low byte of the data length. Fragment, timestamp, sequence number
        // and una stay zero.
        bytes[9] = 81;
        bytes[11] = 64;
        bytes[25] = 8;
        FrameOf(8, 9).CopyTo(bytes, 29);
        return bytes;
    }

    // A peer the test plays by hand, on a port of its own.
    private static Socket StrayPeer()
    {
        var stray = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port. Binding at once fixes the address that later
        // datagrams come from, which the server uses to recognise the peer.
        stray.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return stray;
    }

    // The stray peer's SYN as channel 77, and the channel the server accepts for it.
    private static KChannel AcceptFrom(KcpServicePair pair, Socket stray)
    {
        // Taken before the send, so that the wait below is for this SYN and not for earlier
        // traffic.
        var received = pair.Received;
        SendStray(pair.ServerAddress, Datagram(KcpProtocolType.SYN, 77), stray);
        pair.RunUntilReceived(received, 1);
        return pair.Accepted[^1];
    }

    /// <summary>
    /// Seed, loss, duplicate and reorder: one clean run and one rough one. The test starts the
    /// client once and expects a single SYN and ACK, so another seed can fail the second plan by
    /// losing one of them.
    /// </summary>
    public static TheoryData<int, double, double, double> Plans => new()
    {
        { 1, 0, 0, 0 },
        { 5, 0.2, 0.1, 0.2 },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Frames_sent_before_establishment_arrive_after_it_in_order_both_ways_through_a_lossy_relay(int seed, double loss, double duplicate, double reorder)
    {
        using var pair = new KcpServicePair(seed, loss, duplicate, reorder);
        // The sizes run from a frame with one byte after its length prefix to 64,000 bytes, the
        // largest that a send accepts, so both single-segment and fragmented frames are covered.
        byte[][] fromClient = [FrameOf(12, 1), FrameOf(2500, 2), FrameOf(64000, 3), FrameOf(5, 4)];
        byte[][] fromServer = [FrameOf(64000, 5), FrameOf(40, 6)];
        // The server's frames are sent on accepting, before the client's first data reaches it.
        pair.OnAccept = channel =>
        {
            foreach (var frame in fromServer)
                channel.Send(frame);
        };

        var client = pair.Connect();
        foreach (var frame in fromClient)
            client.Send(frame);

        // Waits for at least the expected counts; the exact comparisons that follow then catch a
        // repeated, damaged or misplaced frame.
        Assert.True(pair.RunUntil(() => pair.ServerReads.Count >= fromClient.Length && pair.ClientReads.Count >= fromServer.Length));
        Assert.Equal(fromClient, pair.ServerReads);
        Assert.Equal(fromServer, pair.ClientReads);
        var accepted = Assert.Single(pair.Accepted);
        // A server numbers its conversations from 1001.
        Assert.Equal(1001u, accepted.KcpId);
        Assert.Equal(accepted.Id, client.RemoteChannelId);
        Assert.True(client.Connected && accepted.Connected);
        // The server accepts before the client hears of it, so the client's connected event is the
        // last one.
        Assert.Equal($"client connected {client.Id} True", pair.Events[^1]);
        Assert.Empty(pair.Relay.Malformed);
        Assert.Equal(1, pair.Relay.Count(toServer: true, KcpProtocolType.SYN));
        Assert.Equal(1, pair.Relay.Count(toServer: false, KcpProtocolType.ACK));
    }

    [Fact]
    public void A_repeated_SYN_while_waiting_creates_nothing_and_a_MSG_with_a_wrong_sender_is_ignored_but_ends_the_wait()
    {
        using var pair = new KcpServicePair();
        using var stray = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        stray.Bind(new IPEndPoint(IPAddress.Loopback, 0));

        // Both SYNs carry the same channel id from the same port, which makes the second a repeat
        // and not a new connect.
        SendStray(pair.ServerAddress, Datagram(KcpProtocolType.SYN, 77), stray);
        SendStray(pair.ServerAddress, Datagram(KcpProtocolType.SYN, 77), stray);
        pair.RunUntilReceived(0, 2);
        Assert.Equal(["server accept 1001"], pair.Events);
        Assert.Contains($"[Default][Found same channel from[{stray.LocalEndPoint}] in waitConnectChannels]", pair.Log.Messages);

        // The conversation id is right, but the channel was opened by sender 77, not 78.
        SendStray(pair.ServerAddress, ForgedMsg(senderId: 78, kcpId: 1001), stray);
        pair.RunUntilReceived(2, 1);
        Assert.Empty(pair.ServerReads);
        Assert.False(pair.Accepted[0].Connected);

        // The wait ended, so the same address may open another conversation.
        SendStray(pair.ServerAddress, Datagram(KcpProtocolType.SYN, 77), stray);
        // Carries the same segment, sequence number 0, as the ignored datagram. KCP delivers a
        // sequence number once, so its arrival now shows that the ignored one never reached the
        // conversation. It goes to 1001 although 1002 is open from the same address.
        SendStray(pair.ServerAddress, ForgedMsg(senderId: 77, kcpId: 1001), stray);
        pair.RunUntilReceived(3, 2);
        Assert.Equal(["server accept 1001", "server accept 1002"], pair.Events);
        Assert.Equal([FrameOf(8, 9)], pair.ServerReads);
    }

    [Fact]
    public void A_lost_ACK_is_sent_again_when_the_conversation_repeats_its_SYN()
    {
        using var pair = new KcpServicePair();
        var acks = 0;
        // The counter moves only for ACKs from the server, because the earlier conditions
        // short-circuit; only the first of them is dropped.
        pair.Relay.Drop = (toServer, bytes) => !toServer && bytes[0] == KcpProtocolType.ACK && ++acks == 1;
        var client = pair.Connect();
        pair.RunFrames(3);
        Assert.False(client.Connected);

        // Not yet established, so starting again repeats the SYN with the same channel id.
        client.Start();
        Assert.True(pair.RunUntil(() => client.Connected, maxFrames: 50));
        client.Send(FrameOf(100, 1));

        Assert.True(pair.RunUntil(() => pair.ServerReads.Count == 1, maxFrames: 50));
        var accepted = Assert.Single(pair.Accepted);
        Assert.Equal(accepted.Id, client.RemoteChannelId);
        // The relay's count includes the datagram that was dropped: one lost ACK and one that
        // arrived.
        Assert.Equal(2, pair.Relay.Count(toServer: false, KcpProtocolType.ACK));
    }

    [Fact]
    public void A_waiting_channel_answers_SYNs_of_its_own_conversation_with_three_ACKs_at_most()
    {
        using var pair = new KcpServicePair();
        // With no ACK getting through, the client stays unestablished, so every further Start
        // repeats its SYN.
        pair.Relay.Drop = (toServer, bytes) => !toServer && bytes[0] == KcpProtocolType.ACK;
        var client = pair.Connect();
        for (var i = 0; i < 4; i++)
        {
            // Two frames let the server handle one SYN before the next is sent.
            pair.RunFrames(2);
            client.Start();
        }
        pair.RunFrames(3);

        // One SYN from Connect and four from the loop make five; the server stops answering after
        // the third.
        Assert.Equal(5, pair.Relay.Count(toServer: true, KcpProtocolType.SYN));
        Assert.Equal(3, pair.Relay.Count(toServer: false, KcpProtocolType.ACK));
        Assert.Single(pair.Accepted);
    }

    // Before, the waiting channel held the address: every later connect from it was ignored until someone disposed it.
    [Fact]
    public void A_new_connect_from_the_address_of_a_waiting_channel_ends_that_channel_with_5_and_goes_through()
    {
        using var pair = new KcpServicePair();
        // Drops ACKs only while one channel has been accepted. Once the second is accepted the
        // count is 2, and its ACK passes.
        pair.Relay.Drop = (toServer, bytes) => !toServer && bytes[0] == KcpProtocolType.ACK && pair.Accepted.Count == 1;
        var abandoned = pair.Connect();
        pair.RunFrames(3);
        // Disposed without an error, the client sends no FIN, so the server's channel goes on
        // waiting.
        abandoned.Dispose();

        // Comes through the same relay, so the server sees the old address with a new channel id,
        // which tells it apart from a repeated SYN.
        var client = pair.Connect();
        client.Send(FrameOf(100, 1));

        Assert.True(pair.RunUntil(() => pair.ServerReads.Count == 1, maxFrames: 100));
        Assert.Equal(2, pair.Accepted.Count);
        var (replaced, accepted) = (pair.Accepted[0], pair.Accepted[1]);
        Assert.True(replaced.Disposed);
        Assert.Single(pair.Events, $"server error {replaced.Id} 5");
        Assert.Equal(accepted.Id, client.RemoteChannelId);
        // The replaced channel must also be gone from the lookup by address and conversation id.
        Assert.Null(pair.Server.GetKChannel(replaced.RemoteAddress!, replaced.KcpId));
    }

    [Fact]
    public void An_accepted_channel_whose_peer_never_sends_ends_with_5_after_the_connect_time_out_and_frees_the_address()
    {
        using var pair = new KcpServicePair();
        pair.Server.ConnectTimeout = 300;
        using var stray = StrayPeer();
        var accepted = AcceptFrom(pair, stray);

        // Accepting already ran one more frame, so this is about 280 ms after it, just short of
        // the 300 ms limit. The 20 frames that follow go well past it.
        pair.RunFrames(13);
        Assert.False(accepted.Disposed);
        pair.RunFrames(20);

        Assert.True(accepted.Disposed);
        Assert.Equal(["server accept 1001", $"server error {accepted.Id} 5"], pair.Events);
        // The very SYN that would count as a repeat while the channel waited now opens a new
        // conversation.
        SendStray(pair.ServerAddress, Datagram(KcpProtocolType.SYN, 77), stray);
        pair.RunUntilReceived(1, 1);
        Assert.Equal("server accept 1002", pair.Events[^1]);
    }

    // A hostile peer's 100-fragment message into the 64-segment window, then a whole message. Before, the server
    // took and acknowledged all of it, delivered nothing ever again and reported nothing.
    [Fact]
    public void A_message_of_more_fragments_than_the_window_holds_ends_the_conversation_with_4()
    {
        using var pair = new KcpServicePair();
        using var stray = StrayPeer();
        var accepted = AcceptFrom(pair, stray);

        var segments = DamagedDatagrams.Read("kcp-100-fragment-stall.bin");
        foreach (var segment in segments)
        {
            // Wraps a stored segment as a MSG from channel 77, the id that the stray peer's SYN
            // named.
            var datagram = new byte[5 + segment.Length];
            datagram[0] = KcpProtocolType.MSG;
            BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(1), 77);
            segment.CopyTo(datagram, 5);
            // Overwrites the conversation id at the start of the copied segment, so it must come
            // after the copy; with another id the segment would not belong to the accepted
            // channel.
            BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(5), accepted.KcpId);
            SendStray(pair.ServerAddress, datagram, stray);
        }
        pair.RunUntilReceived(1, segments.Count);

        Assert.True(accepted.Disposed);
        // The exact list shows that the error is reported once, although the whole batch was sent.
        Assert.Equal(["server accept 1001", $"server error {accepted.Id} 4"], pair.Events);
        Assert.Contains($"[Default][Kcp input for kcpId[{accepted.KcpId}] names a message of more fragments than the receive window holds]", pair.Log.Errors);
        Assert.Empty(pair.ServerReads);
    }

    [Fact]
    public void A_waiting_channel_disposed_lets_its_address_connect_again()
    {
        using var pair = new KcpServicePair();
        using var stray = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        stray.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        SendStray(pair.ServerAddress, Datagram(KcpProtocolType.SYN, 77), stray);
        pair.RunUntilReceived(0, 1);

        // No error event appears in the final list: a disposal by the owner is silent, and it
        // frees the address at once.
        pair.Accepted[0].Dispose();
        SendStray(pair.ServerAddress, Datagram(KcpProtocolType.SYN, 77), stray);
        pair.RunUntilReceived(1, 1);

        Assert.Equal(["server accept 1001", "server accept 1002"], pair.Events);
    }

    [Fact]
    public void An_ACK_for_an_unknown_channel_is_logged_and_changes_nothing()
    {
        using var pair = new KcpServicePair();
        var client = pair.Connect();
        // Set before the first frame, so the client's own SYN is lost and the stray ACK is the
        // only datagram that a service receives.
        pair.Relay.Drop = (toServer, bytes) => true;
        pair.RunFrames(2);

        // The ids are the conversation, the channel addressed and the sender's channel; 999999
        // names no channel of this client.
        SendStray(pair.ClientAddress, Datagram(KcpProtocolType.ACK, 5000, 999999, 1));
        pair.RunUntilReceived(0, 1);

        Assert.Contains("[Default][Cannot find channel[999999] for ack]", pair.Log.Errors);
        Assert.False(client.Connected);
        Assert.Null(pair.Client.GetKChannel(pair.Relay.Address, 5000));
    }

    /// <summary>
    /// SYN and ACK are one byte short of their 5 and 13, and FIN three short of its 9. A MSG of 8
    /// bytes has only three of the four bytes of its conversation id.
    /// </summary>
    [Theory]
    [InlineData(KcpProtocolType.SYN, 4)]
    [InlineData(KcpProtocolType.FIN, 6)]
    [InlineData(KcpProtocolType.ACK, 12)]
    [InlineData(KcpProtocolType.MSG, 8)]
    public void A_datagram_of_the_wrong_length_for_its_kind_is_ignored(byte kind, int length)
    {
        using var pair = new KcpServicePair();
        var datagram = new byte[length];
        datagram[0] = kind;
        datagram.AsSpan(1).Fill(0x01);

        // Sent to both forms of the service, since the two handle different kinds in a normal
        // conversation.
        SendStray(pair.ServerAddress, datagram);
        SendStray(pair.ClientAddress, datagram);
        pair.RunUntilReceived(0, 2);

        // Both services received it, and that is all they did.
        Assert.Empty(pair.Events);
        Assert.Empty(pair.Log.Errors);
    }

    [Fact]
    public void SYN_ACK_and_FIN_one_byte_too_long_are_ignored_even_from_the_peer_with_the_right_ids()
    {
        using var pair = new KcpServicePair();
        // Keeps the handshake open: the server has not heard of the client, which is still waiting
        // for an ACK.
        pair.Relay.Drop = (toServer, bytes) => toServer && bytes[0] == KcpProtocolType.SYN;
        var client = pair.Connect();
        pair.RunFrames(2);
        pair.Relay.Drop = null;

        // Injected through the relay, so the datagram comes from the peer's own address and only
        // the extra byte can be the reason to ignore it.
        pair.Relay.Inject(toServer: true, [.. Datagram(KcpProtocolType.SYN, client.Id), 0]);
        pair.Relay.Inject(toServer: false, [.. Datagram(KcpProtocolType.ACK, 1001, client.Id, 4242), 0]);
        pair.RunUntilReceived(0, 2);
        Assert.Empty(pair.Events);

        // The same datagrams at their exact lengths do count.
        pair.Relay.Inject(toServer: true, Datagram(KcpProtocolType.SYN, client.Id));
        Assert.True(pair.RunUntil(() => client.Connected));
        var accepted = Assert.Single(pair.Accepted);
        // A new baseline, because the handshake itself added to the count.
        var received = pair.Received;
        pair.Relay.Inject(toServer: true, [.. Datagram(KcpProtocolType.FIN, accepted.KcpId, client.Id), 0]);
        pair.RunUntilReceived(received, 1);
        Assert.DoesNotContain(pair.Events, e => e.StartsWith("server error", StringComparison.Ordinal));

        pair.Relay.Inject(toServer: true, Datagram(KcpProtocolType.FIN, accepted.KcpId, client.Id));
        // An exact FIN ends the conversation with code 0.
        Assert.True(pair.RunUntil(() => pair.Events.Contains($"server error {accepted.Id} 0")));
    }

    /// <summary>
    /// The limit is checked against what already waits, before the new frame is added. Ahead of the
    /// ninth frame 8 * 64 = 512 segments wait, which is not more than 512, so it still goes in;
    /// ahead of the tenth 576 wait, and it is refused.
    /// </summary>
    [Fact]
    public void More_than_512_segments_waiting_drops_the_frame_with_15()
    {
        using var pair = new KcpServicePair();
        var client = pair.Connect();
        Assert.True(pair.RunUntil(() => client.Connected));
        pair.Relay.Drop = (toServer, bytes) => toServer && bytes[0] == KcpProtocolType.MSG;

        // Each 64,000-byte frame is 64 segments: nine make 576 waiting, the tenth is refused.
        for (var i = 0; i < 9; i++)
            client.Send(FrameOf(64000, i));
        Assert.DoesNotContain(pair.Events, e => e.Contains("error"));
        client.Send(FrameOf(64000, 9));

        Assert.Equal($"client error {client.Id} 15", pair.Events[^1]);
    }

    [Fact]
    public void A_frame_too_large_to_reassemble_is_refused_with_16_and_the_conversation_goes_on()
    {
        using var pair = new KcpServicePair();
        var client = pair.Connect();
        Assert.True(pair.RunUntil(() => client.Connected));

        // 64,000 bytes fill 64 segments, as many as the window holds; one byte more needs a 65th.
        client.Send(FrameOf(64001, 1));
        client.Send(FrameOf(64000, 2));

        // Still the last event after the second send, so that send raised no error.
        Assert.Equal($"client error {client.Id} 16", pair.Events[^1]);
        Assert.Contains("[Default][Kcp send error]", pair.Log.Errors);
        Assert.True(pair.RunUntil(() => pair.ServerReads.Count == 1));
        Assert.Equal([FrameOf(64000, 2)], pair.ServerReads);
    }

    [Fact]
    public void A_lost_SYN_makes_the_connect_fail_once_after_the_time_out()
    {
        using var pair = new KcpServicePair();
        pair.Client.ConnectTimeout = 300;
        pair.Relay.Drop = (toServer, bytes) => bytes[0] == KcpProtocolType.SYN;

        var client = pair.Connect();
        // 13 frames are 260 ms, under the 300 ms limit; 20 more bring the total to 660 ms.
        pair.RunFrames(13);
        Assert.Empty(pair.Events);
        pair.RunFrames(20);

        // The failure comes as a connected callback with False, not as an error event, and only
        // once.
        Assert.Equal([$"client connected {client.Id} False"], pair.Events);
        Assert.Equal(ChannelType.Close, client.ChannelType);
        Assert.Empty(pair.Accepted);
    }

    [Fact]
    public void FIN_and_MSG_from_another_port_are_ignored_while_the_peer_FIN_ends_the_conversation_once()
    {
        using var pair = new KcpServicePair();
        var client = pair.Connect();
        client.Send(FrameOf(16, 1));
        Assert.True(pair.RunUntil(() => pair.ServerReads.Count == 1));
        var accepted = pair.Accepted[0];
        // Lets acknowledgements still under way arrive first; otherwise they would be counted as
        // the two stray datagrams awaited below.
        pair.RunFrames(3);

        var received = pair.Received;
        // Both ids are right, so the sender's port is the only thing wrong.
        SendStray(pair.ServerAddress, Datagram(KcpProtocolType.FIN, accepted.KcpId, client.Id));
        SendStray(pair.ServerAddress, ForgedMsg(client.Id, accepted.KcpId));
        pair.RunUntilReceived(received, 2);
        Assert.DoesNotContain(pair.Events, e => e.StartsWith("server error", StringComparison.Ordinal));
        Assert.Single(pair.ServerReads);
        Assert.Contains(pair.Log.Messages, m => m.Contains("Ignore FIN from[") && m.Contains($"for kcpId[{accepted.KcpId}]"));

        // A channel sends its FIN only when it is disposed with an error set.
        client.Error = ErrorCode.ERR_SocketTimeout;
        client.Dispose();
        Assert.True(pair.RunUntil(() => pair.Relay.Count(toServer: true, KcpProtocolType.FIN) == 3 && accepted.Disposed));
        // Extra frames in which a fourth FIN or a second error would show.
        pair.RunFrames(3);

        Assert.Equal(3, pair.Relay.Count(toServer: true, KcpProtocolType.FIN));
        // Three FINs give one event, because the pair's error callback disposes the server's
        // channel on the first and the others find nothing.
        Assert.Single(pair.Events, $"server error {accepted.Id} 0");
        Assert.True(accepted.Disposed);
        Assert.Null(pair.Server.GetKChannel(accepted.RemoteAddress!, accepted.KcpId));
    }

    [Fact]
    public void After_a_socket_reset_the_client_form_keeps_its_port_so_the_server_still_takes_its_datagrams()
    {
        using var pair = new KcpServicePair();
        // Straight to the server: no relay to follow a new port.
        var client = (KChannel)pair.Client.ConnectChannel(pair.ServerAddress);
        client.Start();
        client.Send(FrameOf(100, 1));
        Assert.True(pair.RunUntil(() => pair.ServerReads.Count == 1));
        var before = pair.Client.LocalEndPoint!;

        pair.Client.ResetSocket();
        // Traffic goes both ways after the reset: the server must still recognise the client's
        // address, and the client must still receive on its old port.
        client.Send(FrameOf(3000, 2));
        pair.Accepted[0].Send(FrameOf(50, 3));

        Assert.True(pair.RunUntil(() => pair.ServerReads.Count == 2 && pair.ClientReads.Count == 1, maxFrames: 200));
        Assert.Equal(before, pair.Client.LocalEndPoint);
        Assert.Equal([FrameOf(100, 1), FrameOf(3000, 2)], pair.ServerReads);
        Assert.Equal([FrameOf(50, 3)], pair.ClientReads);
    }

    [Fact]
    public void Conversations_with_two_servers_that_both_number_from_1001_each_go_on()
    {
        using var pair = new KcpServicePair();
        using var second = new KService(new IPEndPoint(IPAddress.Loopback, 0));
        var secondReads = new List<byte[]>();
        var secondAccepted = new List<KChannel>();
        second.BindAcceptCallback(channel => secondAccepted.Add((KChannel)channel));
        second.BindReadCallback((channel, bytes) => secondReads.Add(bytes[..(4 + BinaryPrimitives.ReadInt32LittleEndian(bytes))]));
        // The pair updates only its own two services, so the second server has to be run from this
        // hook.
        pair.EachFrame = second.Update;

        var first = pair.Connect();
        var other = (KChannel)pair.Client.ConnectChannel(second.LocalEndPoint!);
        other.Start();
        Assert.True(pair.RunUntil(() => first.Connected && other.Connected));
        Assert.Equal(1001u, first.KcpId);
        // Both conversations have the same id, so the client can tell them apart only by the
        // server's address as well.
        Assert.Equal(1001u, other.KcpId);

        first.Send(FrameOf(2500, 1));
        other.Send(FrameOf(2500, 2));
        pair.Accepted[0].Send(FrameOf(40, 3));
        secondAccepted[0].Send(FrameOf(60, 4));

        Assert.True(pair.RunUntil(() => pair.ServerReads.Count == 1 && secondReads.Count == 1 && pair.ClientReads.Count == 2, maxFrames: 200));
        Assert.Equal([FrameOf(2500, 1)], pair.ServerReads);
        Assert.Equal([FrameOf(2500, 2)], secondReads);
        // Which server's frame arrives first is not fixed, so the frames are ordered by length, 40
        // before 60.
        Assert.Equal([FrameOf(40, 3), FrameOf(60, 4)], pair.ClientReads.OrderBy(frame => frame.Length).ToList());
    }

    [Fact]
    public void A_SYN_that_the_IPv4_socket_cannot_send_to_an_IPv6_peer_is_reported_with_10()
    {
        using var pair = new KcpServicePair();
        var client = (KChannel)pair.Client.ConnectChannel(new IPEndPoint(IPAddress.IPv6Loopback, 9));

        client.Start();

        // No frame has run: the send fails inside Start, and the error callback is called from
        // there.
        Assert.Equal([$"client error {client.Id} 10"], pair.Events);
        Assert.Single(pair.Log.Errors);
    }

    private sealed class DualStackResolver : IHostNameResolver
    {
        /// <summary>
        /// IPv6 comes first, so taking the first entry would give an address that the client's IPv4
        /// socket cannot reach.
        /// </summary>
        public IPAddress[] GetHostAddresses(string hostName) => [IPAddress.IPv6Loopback, IPAddress.Loopback];
    }

    [Fact]
    public void A_host_name_with_an_IPv6_address_first_connects_by_its_IPv4_address()
    {
        using var pair = new KcpServicePair();
        HostNameResolution.Current = new DualStackResolver();

        var client = (KChannel)pair.Client.ConnectChannel("game.test:" + pair.Relay.Address.Port);
        client.Start();

        Assert.Equal(pair.Relay.Address, client.RemoteAddress);
        Assert.True(pair.RunUntil(() => client.Connected, maxFrames: 50));
    }

    /// <summary>
    /// The counterpart of the FIN test above: the error is left unset, so the peer is told nothing,
    /// yet the channel still leaves the client's lookup.
    /// </summary>
    [Fact]
    public void A_channel_disposed_without_an_error_sends_no_FIN()
    {
        using var pair = new KcpServicePair();
        var client = pair.Connect();
        Assert.True(pair.RunUntil(() => client.Connected));

        client.Dispose();
        pair.RunFrames(3);

        Assert.Equal(0, pair.Relay.Count(toServer: true, KcpProtocolType.FIN));
        Assert.Null(pair.Client.GetChannel(client.Id));
    }
}
