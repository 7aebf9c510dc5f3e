/*
 * Drives a Connection over a real loopback socket pair: the connection owns the client end, and
 * the tests play the remote side through _server. Messages, send reports, errors and disconnects
 * are collected by RecordingConnectionHost, often from other threads, so a test waits for the
 * recorded state before it asserts. Receiving starts with BeginReceive, which tests that only send
 * leave out. Error codes in the send reports tell at which stage a frame failed.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Assets.Network;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.client.connection;

[Collection(EngineCollection.Name)]
public sealed class ConnectionTests : IDisposable
{
    /// <summary>
    /// A fixed start time lets a test recognise each receive by the whole seconds added to it.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly HeadlessHost _host = new(Start);
    private readonly LoopbackFramePeer _peer = new();
    private readonly RecordingConnectionHost _events = new();
    private readonly Socket _client;
    private readonly LoopbackFramePeer.PeerSide _server;
    private readonly Connection _connection;

    public ConnectionTests()
    {
        (_client, _server) = _peer.Connect();
        _connection = new Connection(1, _client, _events);
    }

    public void Dispose()
    {
        // Teardown finishes inside the test, so nothing it logs reaches a later one.
        _connection.BeginDisconnect(null);
        // A test that already tore the connection down passes this wait at once, since its
        // disconnect is still recorded. The server end, the peer and the engine go only
        // afterwards.
        WaitFor(() => !_events.Disconnects.IsEmpty, "the teardown");
        _server.Dispose();
        _peer.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The frame is 24 bytes of header, the first four being the length, and then a body counting
    /// 0, 1, 2 and so on, wrapping after 255. A lost or shifted byte therefore shows in the
    /// comparison.
    /// </summary>
    private static byte[] Frame(int messageId, int bodyLength = 4) =>
        LoopbackFramePeer.ResponseFrame(messageId, 3, 0, 7, Enumerable.Range(0, bodyLength).Select(i => (byte)i).ToArray());

    private static void WaitFor(Func<bool> condition, string what) => RecordingConnectionHost.WaitFor(condition, what);

    // The connection stamps every processed range with the stack's clock: a new stamp shows a receive was handled.
    private void SendAndWaitUntilHandled(byte[] bytes, int second)
    {
        var stamp = Start.AddSeconds(second);
        // The clock must move before the bytes go out, or the receive could be stamped with the
        // old time and the wait would run out. Each call in a test needs its own second: with a
        // repeated one the condition already holds.
        _host.SystemClock.UtcNow = stamp;
        _server.Send(bytes);
        WaitFor(() => _connection.LatestActiveTime == stamp, $"the receive at {second} s to be handled");
    }

    private void WaitForTeardown() =>
        WaitFor(() => !_events.Disconnects.IsEmpty && _events.Released == 2, "the teardown to give both records back");

    [Fact]
    public void Two_frames_in_one_receive_give_two_events_in_order_on_the_receiving_thread()
    {
        _connection.BeginReceive();

        // Both frames are joined into one array so that they leave in a single send.
        SendAndWaitUntilHandled([.. Frame(1), .. Frame(2)], 1);

        var messages = _events.Messages.ToArray();
        Assert.Equal([1, 2], messages.Select(m => m.Message.MessageId));
        Assert.Equal(messages[0].Thread, messages[1].Thread);
    }

    // Before, an event that threw escaped the socket thread's completion: the loop that raised it ended there.
    [Fact]
    public void Host_events_that_throw_are_logged_and_the_receive_and_send_loops_go_on()
    {
        using var log = new LogCapture();
        // Set before receiving starts, so the first message event already throws.
        _events.Failure = new InvalidOperationException("the handler failed");
        _connection.BeginReceive();

        SendAndWaitUntilHandled(Frame(1), 1);
        // The second frame being handled is the proof that the receive loop outlived the first
        // exception; the two sends below prove the same for the write side.
        SendAndWaitUntilHandled(Frame(2), 2);
        _connection.BeginSend(new Request(5, 9, [1]));
        _connection.BeginSend(new Request(6, 9, [2]));

        Assert.Equal([5, 6], [_server.ReadRequest()!.MessageId, _server.ReadRequest()!.MessageId]);
        WaitFor(() => _events.Sends.Count == 2, "both send reports");
        Assert.Equal([1, 2], _events.Messages.Select(m => m.Message.MessageId));
        _host.Step();
        // Two message events and two send reports threw, which makes at least four entries.
        Assert.True(log.Entries.Count(e => e.Message.Contains("the handler failed", StringComparison.Ordinal)) >= 4);
    }

    [Fact]
    public void A_split_frame_is_delivered_once_and_a_receive_that_starts_the_next_keeps_that_start()
    {
        _connection.BeginReceive();
        var first = Frame(1, 10);
        var second = Frame(2, 10);

        // Each frame is 34 bytes. Three bytes do not even complete the length field, the next nine
        // end inside the header, and the third send finishes frame one and brings six bytes of
        // frame two.
        SendAndWaitUntilHandled(first[..3], 1);
        SendAndWaitUntilHandled(first[3..12], 2);
        Assert.Empty(_events.Messages);
        SendAndWaitUntilHandled([.. first[12..], .. second[..6]], 3);
        Assert.Single(_events.Messages);
        SendAndWaitUntilHandled(second[6..], 4);

        Assert.Equal([(1, "00010203040506070809"), (2, "00010203040506070809")],
            _events.Messages.Select(m => (m.Message.MessageId, Convert.ToHexString(m.Message.Data!))));
        Assert.Empty(_events.Errors);
    }

    [Fact]
    public void A_frame_larger_than_the_buffer_arrives_whole_across_receives()
    {
        _connection.BeginReceive();
        var frame = Frame(3, 100_000);

        _server.Send(frame);

        WaitFor(() => !_events.Messages.IsEmpty, "the large frame");
        // The first 24 bytes are the length field and header, so the rest must equal the delivered
        // body.
        Assert.Equal(frame[24..], _events.Messages.Single().Message.Data);
    }

    [Fact]
    public void A_100_KB_frame_goes_out_whole_and_is_reported_once_with_0()
    {
        // Multiplying by 7 gives a pattern in which a chunk sent twice or out of place is likely
        // to show.
        var body = Enumerable.Range(0, 100 * 1024).Select(i => (byte)(i * 7)).ToArray();
        var request = new Request(5, 9, body);

        _connection.BeginSend(request);

        var received = _server.ReadRequest();
        Assert.Equal((5, 5, 9), (received!.MessageId, received.Type, received.CommandId));
        Assert.Equal(body, received.Body);
        WaitFor(() => !_events.Sends.IsEmpty, "the send callback");
        // Comparing the whole collection checks the count as well as the request and the code.
        Assert.Equal([(request, Constants.ErrorCode_Sucessful)], _events.Sends);
    }

    [Fact]
    public void Sending_on_a_connection_that_keeps_up_allocates_nothing_once_warmed()
    {
        // The peer has to keep reading, or the socket buffers would fill and the sends would no
        // longer be the case of a connection that keeps up.
        _server.StartDraining();
        var request = new Request(1, 9, new byte[1024]);

        // One request is reused for all sends, so the measurement is not charged for building
        // requests.
        var allocated = SteadyAllocation.LeastPerWindow(_ => _connection.BeginSend(request));

        Assert.Equal(0, allocated);
        WaitFor(() => _events.Sends.Count >= 200, "the send callbacks");
        Assert.All(_events.Sends, s => Assert.Equal(Constants.ErrorCode_Sucessful, s.ErrorCode));
    }

    [Fact]
    public void Disconnecting_from_several_threads_at_once_tears_down_once()
    {
        _connection.BeginReceive();
        var reason = new InvalidOperationException("asked");

        // Only one of the eight callers gives a reason, and which caller comes first is open, so
        // the test checks the number of disconnects and not their reason.
        Parallel.For(0, 8, i => _connection.BeginDisconnect(i == 0 ? reason : null));

        WaitForTeardown();
        Assert.Single(_events.Disconnects);
        Assert.False(_connection.Active);
        Assert.True(_server.SawClose());
    }

    [Fact]
    public void A_reset_during_sends_and_a_pending_receive_tears_down_once_and_reports_every_frame_once()
    {
        _connection.BeginReceive();
        var requests = Enumerable.Range(1, 200).Select(i => new Request(i, 1, new byte[16 * 1024])).ToArray();
        // The sends run on a task of their own so that the reset below can fall between them.
        var sender = Task.Factory.StartNew(() =>
        {
            foreach (var request in requests)
                _connection.BeginSend(request);
        }, TaskCreationOptions.LongRunning);
        // Reading 64 KB of the more than 3 MB being sent makes sure that data is flowing when the
        // reset comes.
        _server.Drain(64 * 1024);

        _server.Reset();

        Assert.True(sender.Wait(RecordingConnectionHost.Timeout));
        WaitFor(() => _events.Sends.Count == requests.Length, "every frame to be reported");
        WaitForTeardown();
        Assert.Single(_events.Disconnects);
        // As many distinct requests as reports means that none was reported twice and none left
        // out.
        Assert.Equal(requests.Length, _events.Sends.Select(s => s.Request).Distinct().Count());
    }

    // A send report runs on the thread that holds the writes: a host that sends a burst from it is the one sender
    // that must not wait for the writes to catch up, since they wait for it.
    [Fact]
    public void A_host_that_sends_a_burst_from_a_send_report_does_not_hold_up_the_writes()
    {
        _server.StartDraining();
        var burst = Enumerable.Range(2, 300).Select(i => new Request(i, 1, [1])).ToArray();
        _events.SendReported = (request, _) =>
        {
            // Only the report for request 1 starts the burst. Without this check each report of a
            // burst frame would send the burst again.
            if (request.MessageId != 1)
                return;
            foreach (var next in burst)
                _connection.BeginSend(next);
        };

        // The first send runs on a task, so a send that blocks inside the report fails a timed
        // wait and does not hang the test thread.
        var first = Task.Run(() => _connection.BeginSend(new Request(1, 1, [1])));

        WaitFor(() => _events.Sends.Count == burst.Length + 1, "the first frame and the burst to be reported");
        Assert.True(first.Wait(RecordingConnectionHost.Timeout));
        Assert.All(_events.Sends, s => Assert.Equal(Constants.ErrorCode_Sucessful, s.ErrorCode));
    }

    [Fact]
    public void After_teardown_a_send_reports_14_at_once_and_frames_queued_before_it_report_4()
    {
        // The peer reads nothing, so the first frame stays on the wire and the next ones wait in the queue.
        _client.SendBufferSize = 16 * 1024;
        // At 32 MB the frame is far larger than the 16 KB send buffer, so it cannot be finished
        // while nobody reads.
        var onTheWire = new Request(1, 1, new byte[32 * 1024 * 1024]);
        var queued = Enumerable.Range(2, 3).Select(i => new Request(i, 1, [1])).ToArray();
        _connection.BeginSend(onTheWire);
        foreach (var request in queued)
            _connection.BeginSend(request);

        _connection.BeginDisconnect(null);

        WaitFor(() => _events.Sends.Count == 4, "the four frames to be reported");
        Assert.Null(Assert.Single(_events.Disconnects));
        // Comparing in sequence also checks that the queued frames are reported in the order they
        // were sent. The casts give the tuples the interface type of the recorded ones.
        Assert.Equal(queued.Select(r => ((Assets.Network.Interface.IRequest)r, Constants.ErrorCode_04)), _events.Sends.Where(s => s.Request != onTheWire));
        // The frame on the wire fails in flight (13) or, when a chunk completed just before, as its next chunk starts (3).
        Assert.Contains(_events.Sends.Single(s => s.Request == onTheWire).ErrorCode, new[] { Constants.ErrorCode_13, Constants.ErrorCode_03 });

        var late = new Request(9, 1, [1]);
        _connection.BeginSend(late);
        // There is no wait here: the report must have been made by the time BeginSend returns.
        Assert.Equal(((Assets.Network.Interface.IRequest)late, Constants.ErrorCode_14), _events.Sends.Last());
    }

    // Frames gathered into a write that fails are not yet on the wire: like those still queued, they fail with 4 once
    // the teardown reported the disconnect (the host has dropped their waiting entries by then), never before it.
    [Fact]
    public void Frames_gathered_behind_a_failed_write_fail_with_4_after_the_disconnect_as_queued_ones_do()
    {
        // Nobody reads and nothing is received, so only the failed write tears the connection down.
        _client.SendBufferSize = 16 * 1024;
        // Small frames in great number let many be gathered into one write behind the one that
        // fails.
        var requests = Enumerable.Range(1, 40_000).Select(i => new Request(i, 1, new byte[128])).ToArray();
        foreach (var request in requests)
            _connection.BeginSend(request);

        _server.Reset();

        WaitFor(() => _events.Sends.Count == requests.Length, "every frame to be reported");
        WaitFor(() => !_events.Disconnects.IsEmpty, "the teardown");
        var timeline = _events.Timeline.ToArray();
        var disconnected = Array.IndexOf(timeline, "disconnected");
        Assert.Equal(requests.Length, _events.Sends.Select(s => s.Request).Distinct().Count());
        // Just one frame may carry an in-flight code; the others gathered with it must not be
        // reported as if they had been on the wire.
        Assert.Single(_events.Sends, s => s.ErrorCode is Constants.ErrorCode_13 or Constants.ErrorCode_03);
        // The timeline keeps reports in the order they came, so cutting it at the disconnect
        // separates early failures from late ones.
        Assert.DoesNotContain("send 4", timeline[..disconnected]);
        Assert.Contains("send 4", timeline[disconnected..]);
    }

    [Fact]
    public void The_peer_closing_gives_a_socket_error_with_code_0_as_the_reason()
    {
        // The pending receive is what notices the close.
        _connection.BeginReceive();

        _server.Close();

        WaitForTeardown();
        var reason = Assert.IsType<SocketException>(Assert.Single(_events.Disconnects));
        Assert.Equal(0, reason.ErrorCode);
        // An orderly close reaches the host only as the reason for the disconnect, not as a
        // connection error.
        Assert.Empty(_events.Errors);
    }

    /// <summary>
    /// The first row announces 19 bytes, one less than the header after the length field. The last
    /// announces 20, which leaves no room for a body, yet claims a body of 4; the four bytes that
    /// follow are there, so only a check against the frame's own length catches it.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "length below 20", Convert.FromHexString("13000000") },
        { "bad type", LoopbackFramePeer.ResponseFrame(1, 2, 0, 1, []) },
        { "body beyond its frame", Convert.FromHexString("14000000010000000300000000000000010000000400000014000000") },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_frame_is_a_connection_error_and_tears_the_connection_down(string name, byte[] bytes)
    {
        _connection.BeginReceive();

        // Good frames on both sides show that what came before the bad one is delivered and what
        // comes after it is not.
        _server.Send([.. Frame(1), .. bytes, .. Frame(2)]);

        WaitForTeardown();
        var error = Assert.IsType<InvalidDataException>(Assert.Single(_events.Errors));
        // The host gets the same exception object twice, as the error and as the reason for the
        // disconnect.
        Assert.Same(error, Assert.Single(_events.Disconnects));
        Assert.True(_events.Messages.Select(m => m.Message.MessageId).SequenceEqual([1]), name);
    }

    [Fact]
    public void Frames_from_eight_threads_arrive_whole_and_once_in_each_threads_order()
    {
        const int Threads = 8, PerThread = 1000;
        var senders = Enumerable.Range(0, Threads).Select(thread => Task.Factory.StartNew(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                // Eight bytes are the least that hold the thread number and the sequence number;
                // the changing length moves the frame borders, so mixed-up writes would show.
                var body = new byte[8 + (i % 50)];
                BinaryPrimitives.WriteInt32LittleEndian(body, thread);
                BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), i);
                _connection.BeginSend(new Request(thread * PerThread + i, 1, body));
            }
        }, TaskCreationOptions.LongRunning)).ToArray();

        var next = new int[Threads];
        for (var n = 0; n < Threads * PerThread; n++)
        {
            var frame = _server.ReadRequest()!;
            var thread = BinaryPrimitives.ReadInt32LittleEndian(frame.Body);
            var sequence = BinaryPrimitives.ReadInt32LittleEndian(frame.Body.AsSpan(4));
            // Threads may interleave freely, but each one's numbers must come without a gap:
            // next[thread] is the number expected from it.
            Assert.Equal(next[thread]++, sequence);
            Assert.Equal((thread * PerThread + sequence, 8 + sequence % 50), (frame.MessageId, frame.Body.Length));
        }

        Assert.True(Task.WaitAll(senders, RecordingConnectionHost.Timeout));
        WaitFor(() => _events.Sends.Count == Threads * PerThread, "every send callback");
        Assert.All(_events.Sends, s => Assert.Equal(Constants.ErrorCode_Sucessful, s.ErrorCode));
    }
}
