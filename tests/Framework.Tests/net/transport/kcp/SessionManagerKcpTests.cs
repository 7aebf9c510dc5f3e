/*
 * Runs KCP sessions through the session manager against a bare server on loopback, behind a relay
 * that loses and reorders a tenth of the datagrams. The constructor sets up the host, the server
 * and the relay, then creates the manager while KCP is switched on. Tests connect, send a request
 * and wait in Pump, which moves the datagrams between host frames. Callbacks from both sides
 * append to one event list, so its exact content shows what was reported and in which order.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text;
using Assets.Transport;
using Assets.Transport.Kcp;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.transport.kcp;

/// <summary>KCP sessions through the manager with the switch on, against a server-form service behind a relay.</summary>
[Collection(EngineCollection.Name)]
public sealed class SessionManagerKcpTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LogCapture _log;
    private readonly KService _server;
    private readonly LossyUdpRelay _relay;
    private readonly List<string> _events = new();
    private readonly List<(KChannel Channel, int MessageId, int CommandId)> _requests = new();
    private KChannel? _accepted;

    public SessionManagerKcpTests()
    {
        _host = new HeadlessHost();
        // Raises the cap on the time one frame may report, so that long host steps count in full.
        Time.maximumDeltaTime = 1000f;
        _log = new LogCapture();
        _server = new KService(new IPEndPoint(IPAddress.Loopback, 0));
        _relay = new LossyUdpRelay(_server.LocalEndPoint!, seed: 3, loss: 0.1, reorder: 0.1);
        _server.BindAcceptCallback(channel => _accepted = (KChannel)channel);
        // As the manager does: a conversation the peer's FIN ended is disposed, so its later FINs find nothing.
        _server.BindErrorCallback((channel, error) =>
        {
            _events.Add($"server error {error}");
            channel.Dispose();
        });
        // The message id is at offset 4 of the frame, after the length prefix, and the command id
        // at 12. They are read here as numbers, so the buffer is not kept.
        _server.BindReadCallback((channel, bytes) => _requests.Add(((KChannel)channel,
            BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)), BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12)))));
        // The switch is read once, when the manager is made; the system's value is back at once.
        SessionManager.EnableKcp = true;
        try
        {
            // The first use of INSTANCE creates the manager, which is when it reads the switch.
            _ = SessionManager.INSTANCE;
        }
        finally
        {
            SessionManager.EnableKcp = false;
        }
        _host.Step();
    }

    public void Dispose()
    {
        _server.Dispose();
        _relay.Dispose();
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Runs host frames until the condition holds. The relay is pumped before the server's update
    /// to bring it the client's datagrams, and again after it so that the answers are ready for the
    /// client's next frame.
    /// </summary>
    private bool Pump(Func<bool> condition, double frameSeconds = HeadlessHost.DefaultFrameSeconds) =>
        _host.PumpUntil(() =>
        {
            _relay.Pump();
            _server.Update();
            _relay.Pump();
            return condition();
        }, frameSeconds: frameSeconds, settle: false);

    private Session Connect()
    {
        var session = SessionManager.INSTANCE.ConnectAsync(SessionManager.TransportType.Kcp, _relay.Address.ToString(),
            (connected, time) => _events.Add($"connected {connected.Id}"), error => _events.Add($"connect failed {error}"));
        session.BindDisconnectedCallback(code => _events.Add($"disconnected {code}"));
        // A failed connect adds a different event, so it shows up here as a wait that runs out.
        Assert.True(Pump(() => _events.Contains($"connected {session.Id}")));
        return session;
    }

    // A request the server has seen, so its channel is connected.
    private int Request(Session session, int timeOut = -1)
    {
        var id = session.RequestWithTimeOut(7, Encoding.UTF8.GetBytes("hi"),
            (message, data, time) => _events.Add($"ok {message} {Encoding.UTF8.GetString(data)}"),
            (message, code, time) => _events.Add($"error {message} {code}"), timeOut);
        Assert.True(Pump(() => _requests.Exists(r => r.MessageId == id)));
        return id;
    }

    [Fact]
    public void A_KCP_session_connects_and_gets_the_answer_to_its_request()
    {
        var session = Connect();
        // Shows that the manager took the switch and did not fall back to another kind of channel.
        Assert.IsType<KChannel>(session.Channel);

        var id = Request(session);
        var request = Assert.Single(_requests);
        Assert.Equal(7, request.CommandId);
        // The answer carries the request's id, by which the session finds the waiting callback.
        request.Channel.Send(LoopbackTransportPeer.ResponseFrame(id, 3, 0, 7, Encoding.UTF8.GetBytes("pong")));

        Assert.True(Pump(() => _events.Contains($"ok {id} pong")));
        Assert.True(session.IsConnected);
        Assert.Empty(_relay.Malformed);
    }

    [Fact]
    public void A_FIN_from_the_peer_removes_the_session_without_a_disconnect_callback()
    {
        var session = Connect();
        var id = Request(session);

        // Without an error set, disposing the channel would send no FIN.
        _accepted!.Error = ErrorCode.ERR_ManualDisconnect;
        _accepted.Dispose();
        Assert.True(Pump(() => session.Disposed));
        _host.RunFrames(2);

        Assert.Null(SessionManager.INSTANCE.Get(session.Id));
        // The waiting request fails with 5 as the session goes; no disconnect callback follows.
        Assert.Equal([$"connected {session.Id}", $"error {id} 5"], _events);
        // The client does not answer a FIN with one of its own.
        Assert.Equal(0, _relay.Count(toServer: true, KcpProtocolType.FIN));
    }

    [Fact]
    public void A_session_removed_for_a_request_time_out_sends_its_FIN_three_times()
    {
        var session = Connect();
        Request(session, timeOut: 500);

        // Frames of 0.1 s reach the 500 ms time-out in about five steps.
        Assert.True(Pump(() => _events.Contains("disconnected 11"), frameSeconds: 0.1));
        Assert.True(Pump(() => _relay.Count(toServer: true, KcpProtocolType.FIN) == 3));
        _host.RunFrames(2);

        // The request's own error callback is not in the list: this time-out is reported only as
        // disconnect code 11. The server reports once, since it disposes its channel on the first
        // FIN to arrive.
        Assert.Equal([$"connected {session.Id}", "disconnected 11", "server error 0"], _events);
        Assert.Equal(3, _relay.Count(toServer: true, KcpProtocolType.FIN));
    }
}
