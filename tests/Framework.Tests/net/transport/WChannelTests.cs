/*
 * Tests the WebSocket service and its channels directly, without sessions or a manager on top. The
 * constructor binds the service's connect, error and read callbacks, each of which writes a line
 * with the channel id to _reports, and the tests compare that list exactly. Open starts a channel
 * and pumps until it is connected; the loopback server then sends, drops or closes to provoke the
 * next report. Codes seen here are 4 for a lost connection or oversized message, 5 for a close by
 * the peer and 10 for a send on a channel that is not open.
 */
using System.Net;
using Assets.Transport;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.transport;

[Collection(EngineCollection.Name)]
public sealed class WChannelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackWebSocketServer _server = new();
    private readonly WService _service = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _reports = new();

    public WChannelTests()
    {
        _service.BindConnectedCallback((channel, ok) => _reports.Add($"{channel.Id} connected {ok}"));
        _service.BindErrorCallback((channel, error) => _reports.Add($"{channel.Id} error {error}"));
        _service.BindReadCallback((channel, bytes) => _reports.Add($"{channel.Id} read {Convert.ToHexString(bytes)}"));
    }

    public void Dispose()
    {
        _log.Dispose();
        _service.Dispose();
        _server.Dispose();
        _host.Dispose();
    }

    // A socket's events arrive whenever its connection delivers them, not as settled work, so these pumps give it time between frames.
    private AChannel Open()
    {
        // Needs an empty _reports: an older line would end the pump at once and fail the exact
        // comparison. A test that has already caused a report must clear the list first.
        var channel = _service.ConnectChannel(_server.Url());
        channel.Start();
        Assert.True(_host.PumpUntil(() => _reports.Count > 0, settle: false));
        Assert.Equal([$"{channel.Id} connected True"], _reports);
        return channel;
    }

    [Fact]
    public void Channel_ids_start_at_1001_after_a_reset_and_are_shared_by_every_service()
    {
        var first = _service.ConnectChannel(_server.Url());
        // A second service goes on with the same counter and gets 1002, but each service finds
        // only its own channels, so looking up 1002 in the first gives null.
        var second = new WService().ConnectChannel(_server.Url());

        Assert.Equal((1001u, 1002u), (first.Id, second.Id));
        Assert.Same(first, _service.GetChannel(1001));
        Assert.Null(_service.GetChannel(1002));
        Assert.Throws<NotImplementedException>(() => _service.ConnectChannel(new IPEndPoint(IPAddress.Loopback, 80)));
    }

    // Before, the refused address had used up id 1001.
    [Fact]
    public void An_address_that_is_not_ws_is_refused_before_it_takes_a_channel_id()
    {
        Assert.Throws<ArgumentException>(() => _service.ConnectChannel("http://127.0.0.1/"));

        Assert.Equal(1001u, _service.ConnectChannel(_server.Url()).Id);
    }

    [Fact]
    public void Open_channel_is_accepted_and_passes_binary_messages_whole()
    {
        var channel = Open();
        Assert.Equal(ChannelType.Accept, channel.ChannelType);
        Assert.True(channel.Connected);

        channel.Send([1, 2, 3]);
        _server.SendBinary([0xAA, 0xBB]);
        // Waits for both directions, since the send and the receive finish independently of each
        // other.
        Assert.True(_host.PumpUntil(() => _reports.Count == 2 && _server.Received.Count == 1, settle: false));

        Assert.Equal([1, 2, 3], _server.Received[0].Data);
        Assert.Equal($"{channel.Id} read AABB", _reports[1]);
    }

    [Fact]
    public void Text_message_is_only_logged()
    {
        Open();
        _server.SendText("hello");
        Assert.True(_host.PumpUntil(() => _log.Messages.Any(m => m.Contains("Receive ws text message hello")), settle: false));
        // Leaves time for a wrongly raised read report to arrive; the single line left is the
        // connect report from Open.
        _host.RunFrames(2);

        Assert.Single(_reports);
        Assert.Contains("[Default][Receive ws text message hello]", _log.Messages);
    }

    [Fact]
    public void Error_before_open_is_a_failed_connect()
    {
        // Must be set before the channel starts, because it decides how the server treats the
        // opening handshake.
        _server.Handshake = LoopbackWebSocketHandshake.Refuse;
        var channel = _service.ConnectChannel(_server.Url());
        channel.Start();
        Assert.True(_host.PumpUntil(() => _reports.Count > 0, settle: false));
        _host.RunFrames(2);

        // A failure before opening comes through the connect callback with False, and the error
        // callback stays silent.
        Assert.Equal([$"{channel.Id} connected False"], _reports);
        Assert.Contains(_log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("WebSocket error: "));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Connection_lost_or_message_over_the_cap_after_open_reports_error_4(bool oversized)
    {
        // The oversized message is one byte above the cap. It ends in the same code as a
        // connection dropped without a close.
        var channel = Open();
        if (oversized)
            _server.SendBinary(new byte[WChannel.MaxMessageBytes + 1]);
        else
            _server.Drop();
        Assert.True(_host.PumpUntil(() => _reports.Count == 2, settle: false));

        Assert.Equal($"{channel.Id} error 4", _reports[1]);
    }

    [Fact]
    public void Largest_valid_frame_still_arrives()
    {
        Open();
        // Exactly the cap, the other side of the limit checked above: this size must still be
        // delivered as a read.
        _server.SendBinary(new byte[WChannel.MaxMessageBytes]);
        Assert.True(_host.PumpUntil(() => _reports.Count == 2, settle: false));

        Assert.Contains(" read ", _reports[1]);
    }

    [Fact]
    public void Peer_close_reports_5()
    {
        var channel = Open();
        _server.Close();
        Assert.True(_host.PumpUntil(() => _reports.Count == 2, settle: false));

        Assert.Equal($"{channel.Id} error 5", _reports[1]);
    }

    [Fact]
    public void Send_while_not_open_reports_10_and_sends_nothing()
    {
        var idle = _service.ConnectChannel(_server.Url());
        // The channel was never started. The report comes from inside Send, so it is checked
        // without running a frame.
        idle.Send([1]);
        Assert.Equal([$"{idle.Id} error 10"], _reports);
        // Open expects to find no earlier reports.
        _reports.Clear();

        var opened = Open();
        opened.Dispose();
        opened.Send([2]);
        // Once the server has seen the client close, anything sent before it would have arrived
        // too, so an empty Received proves that nothing went out.
        Assert.True(_host.PumpUntil(() => _server.ClientClosed, settle: false));

        Assert.Equal([$"{opened.Id} connected True", $"{opened.Id} error 10"], _reports);
        Assert.Empty(_server.Received);
    }

    [Fact]
    public void Disposing_twice_does_nothing_more()
    {
        var channel = Open();

        channel.Dispose();
        channel.Dispose();
        Assert.True(_host.PumpUntil(() => _server.ClientClosed, settle: false));
        _host.RunFrames(3);

        Assert.Equal(ChannelType.Close, channel.ChannelType);
        Assert.True(channel.Disposed);
        Assert.Null(_service.GetChannel(channel.Id));
        // The second Dispose must not log again, which is how the test sees that it did nothing.
        Assert.Single(_log.Messages, m => m == $"[Default][Channel[{channel.Id}] has been disposed]");
        // Only the connect report remains: closing from this side raises no error callback.
        Assert.Single(_reports);
    }
}
