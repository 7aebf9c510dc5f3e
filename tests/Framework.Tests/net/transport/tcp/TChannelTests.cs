/*
 * Runs TService and TChannel over real loopback sockets against a scripted peer, a hanging target
 * or a second service. The service callbacks turn each event into a short text in _reports and
 * each packet into a copy in _packets, both guarded by locks because callbacks can arrive on
 * socket threads. Tests send through a channel, call Update on the service to flush the queue,
 * then pump host frames until the expected reports, packets or peer requests appear. Exact report
 * lists also prove that no extra event was raised.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Assets.Transport;
using Assets.Transport.Tcp;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.transport.tcp;

// Socket completions arrive on socket threads, not as settled work, so these pumps give them time between frames.
[Collection(EngineCollection.Name)]
public sealed class TChannelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackTransportPeer _peer = new();
    private readonly TService _service = new(TPacket.PacketSizeLength4);
    private readonly LogCapture _log = new();
    private readonly List<string> _reports = new();
    private readonly List<byte[]> _packets = new();

    public TChannelTests()
    {
        _service.BindConnectedCallback((channel, ok) => Report($"connected {ok}"));
        _service.BindErrorCallback((channel, error) => Report($"error {error}"));
        _service.BindReadCallback((channel, bytes) => Read(bytes));
    }

    public void Dispose()
    {
        // The service goes first, so its channels close while the peer, the log and the host still
        // exist.
        _service.Dispose();
        _peer.Dispose();
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Runs after the packet has been stored and reported, so a hook that throws does not hide the
    /// packet from the assertions.
    /// </summary>
    private Action<byte[]>? OnPacket { get; set; }

    private void Report(string report)
    {
        lock (_reports)
            _reports.Add(report);
    }

    private string[] Reports()
    {
        lock (_reports)
            return _reports.ToArray();
    }

    /// <summary>
    /// The prefix counts the bytes after itself, so a prefix of 28 means a packet of 32 bytes. The
    /// slice is needed because the array can be longer than the packet. The packet is stored before
    /// its report is added, so whoever sees the report also finds the packet.
    /// </summary>
    private void Read(byte[] bytes)
    {
        // The array is the pool's again once the callback returns, so only a copy of the packet may be kept.
        var packet = bytes[..(4 + BinaryPrimitives.ReadInt32LittleEndian(bytes))];
        lock (_packets)
            _packets.Add(packet);
        Report($"read {packet.Length}");
        OnPacket?.Invoke(packet);
    }

    private byte[][] Packets()
    {
        lock (_packets)
            return _packets.ToArray();
    }

    private bool Pump(Func<bool> condition) => _host.PumpUntil(condition, settle: false);

    /// <summary>
    /// Builds a little-endian request: length, message id, the constant 2, command id and body
    /// length take 20 bytes, then come the body, user id, token length, token and an 8-byte time
    /// stamp. The fixed fields total 36 bytes, and the length leaves out its own 4. A 3-byte body
    /// without a token gives a 39-byte frame with prefix 35.
    /// </summary>
    private static byte[] RequestFrame(int messageId, int commandId, byte[] body, int userId = 0, string token = "", long timeStamp = 0)
    {
        var tokenBytes = System.Text.Encoding.UTF8.GetBytes(token);
        var frame = new byte[36 + body.Length + tokenBytes.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, frame.Length - 4);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), messageId);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(8), 2);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(12), commandId);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(16), body.Length);
        body.CopyTo(frame, 20);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(20 + body.Length), userId);
        // The token length is counted in UTF-8 bytes, not characters, and the time stamp's offset
        // depends on it.
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(24 + body.Length), tokenBytes.Length);
        tokenBytes.CopyTo(frame, 28 + body.Length);
        BinaryPrimitives.WriteInt64LittleEndian(frame.AsSpan(28 + body.Length + tokenBytes.Length), timeStamp);
        return frame;
    }

    /// <summary>
    /// The cast wraps at 256, so long bodies repeat the pattern 0 to 255 from the seed on. A
    /// shifted or lost byte therefore shows up in a comparison.
    /// </summary>
    private static byte[] Body(int length, int seed) => Enumerable.Range(seed, length).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Waits for the connected report before returning, so a test that uses this starts with
    /// exactly one entry in the reports and counts its own events from the second.
    /// </summary>
    private (TChannel Channel, LoopbackTransportConnection Peer) Open()
    {
        var channel = (TChannel)_service.ConnectChannel(_peer.Address);
        channel.Start();
        var connection = _peer.Accept();
        Assert.True(Pump(() => Reports().Length > 0));
        Assert.Equal(["connected True"], Reports());
        Assert.True(channel.Connected);
        return (channel, connection);
    }

    [Fact]
    public void Frames_sent_before_the_connect_are_written_in_order_by_the_first_update_after_it()
    {
        var channel = _service.ConnectChannel(_peer.EndPoint);
        channel.Send(RequestFrame(1, 100, [1, 2, 3]));
        channel.Send(RequestFrame(2, 200, []));
        // The channel is not connected yet, so this update must neither send nor drop the two
        // queued frames.
        _service.Update();
        var started = _host.SystemClock.UtcNow;

        channel.Start();
        var connection = _peer.Accept();
        Assert.True(Pump(() => Reports().Length > 0));
        // Completing the connect does not flush the queue by itself; the frames leave with the
        // next update.
        Assert.Empty(connection.Requests);
        _service.Update();

        Assert.True(Pump(() => connection.Requests.Count == 2));
        Assert.Equal([(1, 100), (2, 200)], connection.Requests.Select(r => (r.MessageId, r.CommandId)));
        Assert.Equal([1, 2, 3], connection.Requests[0].Body);
        Assert.Empty(connection.Faults);
        Assert.Equal(started, channel.startConnectTime);
        Assert.Equal(ChannelType.Connect, channel.ChannelType);
    }

    [Fact]
    public void Scripted_peer_records_every_field_unzips_bodies_and_answers()
    {
        // The peer answers with the body as it decoded it, so the reply also shows that unzipping
        // worked.
        using var peer = new LoopbackTransportPeer((request, connection) =>
            connection.Send(LoopbackTransportPeer.ResponseFrame(request.MessageId, 3, 0, request.CommandId, request.Body)));
        var body = Body(3000, 9);
        var zipped = new MemoryStream();
        // The gzip stream must be closed before the bytes are taken, because closing it writes the
        // last block and the trailer. ToArray still works on the closed MemoryStream.
        using (var gzip = new System.IO.Compression.GZipStream(zipped, System.IO.Compression.CompressionLevel.Fastest))
            gzip.Write(body);
        var channel = _service.ConnectChannel(peer.EndPoint);
        channel.Start();
        var connection = peer.Accept();
        Assert.True(Pump(() => Reports().Length > 0));

        // The frame carries no flag for compression, so the peer has to recognise it from the
        // body. The token has 3 characters but 4 bytes, which catches a mix-up of the two lengths.
        channel.Send(RequestFrame(5, 50, zipped.ToArray(), 42, "tök", 1767225600000));
        _service.Update();

        Assert.True(Pump(() => Packets().Length == 1));
        var request = Assert.Single(connection.Requests);
        Assert.Equal((5, 2, 50, true, 42, "tök", 1767225600000L),
            (request.MessageId, request.MessageType, request.CommandId, request.Zipped, request.UserId, request.Token, request.TimeStamp));
        Assert.Equal(body, request.Body);
        // A response has 32 bytes around its body, so 3000 bytes come back unzipped as a packet of
        // 3032.
        Assert.Equal(32 + body.Length, Packets()[0].Length);
    }

    [Fact]
    public void Split_coalesced_and_chunk_straddling_frames_arrive_packet_by_packet_in_order()
    {
        var (_, connection) = Open();
        var bytewise = LoopbackTransportPeer.ResponseFrame(1, 3, 0, 10, Body(20, 1));
        var coalesced = new[] { 2, 3, 4 }.Select(id => LoopbackTransportPeer.ResponseFrame(id, 3, 0, 10, Body(id * 100, id))).ToArray();
        // Ends just short of the client's first chunk edge, so the next frame straddles it.
        var sent = bytewise.Length + coalesced.Sum(f => f.Length);
        // The first four frames take 52 + 232 + 332 + 432 = 1048 bytes. A filler body of 7102
        // bytes makes a frame of 7134, so the stream stands at 8182, 10 bytes before the edge at
        // 8192.
        var filler = LoopbackTransportPeer.ResponseFrame(5, 3, 0, 10, Body(8192 - sent - 32 - 10, 5));
        var straddling = LoopbackTransportPeer.ResponseFrame(6, 4, 0, 10, Body(3000, 6));
        byte[][] expected = [bytewise, .. coalesced, filler, straddling];

        connection.SendBytewise(bytewise);
        connection.Send([.. coalesced[0], .. coalesced[1], .. coalesced[2]]);
        connection.Send(filler);
        // The first piece holds the 4-byte prefix and one byte more, so the size is known long
        // before the packet is complete.
        connection.Send(straddling[..5]);
        connection.Send(straddling[5..]);

        Assert.True(Pump(() => Packets().Length == expected.Length));
        Assert.Equal(expected, Packets());
        Assert.DoesNotContain(Reports(), r => r.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Read_callback_error_is_logged_and_the_next_packet_follows_then_a_bad_prefix_stops_receiving_with_4()
    {
        var (_, connection) = Open();
        OnPacket = packet => throw new InvalidOperationException("callback failed " + packet.Length);
        var frame = LoopbackTransportPeer.ResponseFrame(1, 3, 0, 10, []);

        // Two good frames are followed by a prefix of 1, which is below the smallest allowed size,
        // and then by another good frame that must never be read.
        connection.Send([.. frame, .. frame, 1, 0, 0, 0, .. frame]);

        Assert.True(Pump(() => Reports().Length == 4));
        Assert.Equal(["connected True", "read 32", "read 32", "error 4"], Reports());
        // Extra frames give a wrongly continued receive the time to add a fifth report.
        _host.RunFrames(2);
        Assert.Equal(4, Reports().Length);
        lock (_log.Entries)
        {
            Assert.Equal(2, _log.Errors.Count(e => e.Contains("callback failed 32")));
            Assert.Contains(_log.Errors, e => e.Contains("recv packet size error: 1"));
        }
    }

    [Theory]
    [InlineData(false, ErrorCode.ERR_PeerDisconnect)]
    [InlineData(true, 10054)]
    public void Peer_close_reports_5_and_a_reset_the_runtime_reset_number(bool reset, int expected)
    {
        var (_, connection) = Open();

        if (reset)
            connection.Reset();
        else
            connection.Close();

        Assert.True(Pump(() => Reports().Length == 2));
        Assert.Equal(["connected True", $"error {expected}"], Reports());
        // Ties the literal in the test data to the runtime's own number for a reset connection.
        Assert.Equal((int)SocketError.ConnectionReset, 10054);
    }

    [Fact]
    public void Error_callback_that_throws_on_a_socket_thread_is_logged()
    {
        var (_, connection) = Open();
        _service.BindErrorCallback((_, error) =>
        {
            // The report is added before the throw, so the test can tell that the callback ran,
            // and ran once, apart from how its exception was handled.
            Report($"error {error}");
            throw new InvalidOperationException("error callback failed");
        });

        connection.Close();

        Assert.True(Pump(() => { lock (_log.Entries) return _log.Errors.Any(e => e.Contains("error callback failed")); }));
        Assert.Equal(["connected True", "error 5"], Reports());
    }

    [Fact]
    public void Refused_connect_is_reported_failed_once()
    {
        var channel = _service.ConnectChannel(LoopbackTransportPeer.RefusedTarget());

        channel.Start();

        Assert.True(Pump(() => Reports().Length > 0));
        // A second report could only come later, so some frames must pass before the list is
        // compared.
        _host.RunFrames(3);
        Assert.Equal(["connected False"], Reports());
        Assert.False(channel.Connected);
    }

    [Fact]
    public void Connect_that_outlasts_the_wait_is_reported_failed_once_and_its_late_success_is_closed()
    {
        using var target = new HangingTcpTarget();
        _service.ConnectTimeout = 300;
        var channel = _service.ConnectChannel(target.EndPoint);

        channel.Start();
        // No frame is pumped between Start and this check, so Start itself waits out the timeout
        // and reports the failure before it returns.
        Assert.Equal(["connected False"], Reports());

        // Freeing the queue lets the handshake's retry complete the connect after the report.
        using var late = target.Release(TimeSpan.FromSeconds(10));
        Assert.NotNull(late);
        // Makes a connection that the client leaves open fail the test with an exception instead
        // of blocking it.
        late.ReceiveTimeout = 10000;
        // Receiving 0 bytes means that the other side closed in an orderly way: the client dropped
        // the late connection and sent nothing on it.
        Assert.Equal(0, late.Receive(new byte[1]));
        _host.RunFrames(3);
        Assert.Equal(["connected False"], Reports());
        Assert.False(channel.Connected);
    }

    [Fact]
    public void Missing_end_point_is_logged_and_reported_failed()
    {
        // The cast gives the null a type, so the end point overload is chosen.
        var channel = _service.ConnectChannel((IPEndPoint)null!);

        channel.Start();

        Assert.Equal(["connected False"], Reports());
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void Channel_to_an_IPv6_end_point_connects_on_a_socket_of_that_family()
    {
        using var listener = new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which LocalEndPoint then reveals.
        listener.Bind(new IPEndPoint(IPAddress.IPv6Loopback, 0));
        listener.Listen(1);
        var channel = _service.ConnectChannel((IPEndPoint)listener.LocalEndPoint!);

        channel.Start();
        using var accepted = listener.Accept();

        Assert.True(Pump(() => Reports().Length > 0));
        Assert.Equal(["connected True"], Reports());
    }

    /// <summary>
    /// Bodies of 3 bytes give 39-byte frames, 3120 bytes in all; bodies of 5000 give 5036-byte
    /// frames, about 400 KB in all, so both tiny and large queues are covered.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5000)]
    public void Frames_queued_on_the_main_thread_and_from_another_wait_for_the_update_and_leave_in_each_ones_order(int bodyLength)
    {
        var (channel, connection) = Open();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 40; i++)
                channel.Send(RequestFrame(1000 + i, 2, Body(bodyLength, i)));
        });
        worker.Start();
        for (var i = 0; i < 40; i++)
            channel.Send(RequestFrame(1 + i, 1, Body(bodyLength, i)));
        worker.Join();
        _host.RunFrames(3);
        Assert.Empty(connection.Requests);

        _service.Update();

        Assert.True(Pump(() => connection.Requests.Count == 80));
        var requests = connection.Requests;
        // Only the order within each sending thread is fixed. How the two threads' frames
        // interleave is left open, so each command id is checked by itself.
        Assert.Equal(Enumerable.Range(1, 40), requests.Where(r => r.CommandId == 1).Select(r => r.MessageId));
        Assert.Equal(Enumerable.Range(1000, 40), requests.Where(r => r.CommandId == 2).Select(r => r.MessageId));
        // Recovers the seed i from the message id: main thread ids are 1 + i, so id 8 gives 7, and
        // worker ids are 1000 + i, so id 1007 gives 7 as well.
        Assert.All(requests, r => Assert.Equal(Body(bodyLength, r.MessageId % 1000 - (r.CommandId == 1 ? 1 : 0)), r.Body));
        Assert.Empty(connection.Faults);
        Assert.Equal(["connected True"], Reports());
    }

    [Fact]
    public void Disposed_channel_leaves_the_service_reports_nothing_more_and_ignores_sends()
    {
        var (channel, connection) = Open();

        channel.Dispose();
        // Sending on a disposed channel must neither throw nor reach the peer.
        channel.Send(RequestFrame(1, 1, []));
        _service.Update();

        Assert.True(Pump(() => connection.ClosedByClient));
        _host.RunFrames(3);
        Assert.Equal(["connected True"], Reports());
        // Disposing a channel also takes it out of the service's lookup by id.
        Assert.Null(_service.GetChannel(channel.Id));
        Assert.Equal((ChannelType.Close, false), (channel.ChannelType, channel.Connected));
        Assert.Empty(connection.Requests);
    }

    [Fact]
    public void Asynchronous_send_path_writes_the_queue_in_order()
    {
        var (channel, connection) = Open();
        var large = Body(200_000, 3);
        channel.Send(RequestFrame(1, 10, large));
        channel.Send(RequestFrame(2, 20, [4]));

        // Starts the asynchronous send directly, without an update of the service. The first frame
        // has 200036 bytes, and the small one must still come after it.
        channel.StartSendAsync();

        Assert.True(Pump(() => connection.Requests.Count == 2));
        Assert.Equal([1, 2], connection.Requests.Select(r => r.MessageId));
        Assert.Equal(large, connection.Requests[0].Body);
        // The one report is the connect, so sending raised no error.
        Assert.Single(Reports());
    }

    [Theory]
    [InlineData(QVLogLevel.All, true)]
    [InlineData(QVLogLevel.WarningsAndErrors, false)]
    public void Receive_debug_lines_are_written_only_when_the_log_takes_them(QVLogLevel level, bool written)
    {
        QVDebug.SetLogLevel(level);
        var (_, connection) = Open();

        connection.Send(LoopbackTransportPeer.ResponseFrame(1, 3, 0, 10, []));

        Assert.True(Pump(() => Packets().Length == 1));
        // The line was written on the socket thread before the packet was read; the log hands such lines to
        // the main thread, so one more frame delivers it.
        _host.Step();
        lock (_log.Entries)
            Assert.Equal(written, _log.Messages.Contains("[Default][Tcp recv bytes[32]]"));
    }

    [Fact]
    public void Listening_service_accepts_on_the_main_thread_and_exchanges_frames_with_a_client_channel()
    {
        MainThreadContext.Initialize();
        // Port 0 again takes any free port, and the client connects to the one found in
        // LocalEndPoint.
        using var server = new TService(TPacket.PacketSizeLength4, new IPEndPoint(IPAddress.Loopback, 0));
        AChannel? accepted = null;
        var acceptedOnMainThread = false;
        server.BindAcceptCallback(channel =>
        {
            accepted = channel;
            acceptedOnMainThread = MainThread.IsCurrent;
            channel.Start();
        });
        var serverPackets = new List<byte[]>();
        server.BindReadCallback((channel, bytes) =>
        {
            lock (serverPackets)
                serverPackets.Add(bytes[..(4 + BinaryPrimitives.ReadInt32LittleEndian(bytes))]);
        });
        var client = _service.ConnectChannel(server.LocalEndPoint!);

        client.Start();
        Assert.True(Pump(() => accepted != null));
        var request = RequestFrame(7, 70, [9, 8]);
        client.Send(request);
        _service.Update();
        Assert.True(Pump(() => { lock (serverPackets) return serverPackets.Count == 1; }));
        var response = LoopbackTransportPeer.ResponseFrame(7, 3, 0, 70, [5]);
        accepted!.Send(response);
        // The server's channels queue their sends too, so the answer leaves only with the server's
        // own update, not with the client service's.
        server.Update();
        Assert.True(Pump(() => Packets().Length == 1));

        Assert.True(acceptedOnMainThread);
        Assert.Equal((ChannelType.Accept, true), (accepted.ChannelType, accepted.Connected));
        Assert.Same(accepted, server.GetChannel(accepted.Id));
        Assert.Equal(request, serverPackets[0]);
        Assert.Equal(response, Packets()[0]);

        // Disposing the service must dispose and forget the channels it accepted. The using
        // statement disposes it once more at the end, so a second call has to be harmless.
        server.Dispose();
        Assert.Null(server.GetChannel(accepted.Id));
        Assert.True(accepted.Disposed);
    }
}
