/*
 * Runs sessions of the WebSocket kind against a loopback server and checks what differs from TCP:
 * sending before the socket is open, whole messages in both directions and the server's close.
 * Open connects through the manager and pumps until the connect report arrives, so tests that use
 * it start with exactly one line in Events and count on from there. The early-request test skips
 * Open on purpose, because it needs a socket that is still opening.
 */
using Assets.Transport;
using TestSupport;
using static Framework.Tests.net.transport.TransportSessionHarness;

namespace Framework.Tests.net.transport;

[Collection(EngineCollection.Name)]
public sealed class SessionManagerWebSocketTests : IDisposable
{
    private readonly TransportSessionHarness _t = new();
    private readonly LoopbackWebSocketServer _server = new();

    public SessionManagerWebSocketTests()
    {
        // The context runs main-thread posts at once only after its first frame.
        _ = _t.Manager;
        _t.Host.Step();
    }

    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Records the time argument of the connect callback instead of the session id, and requires it
    /// to be 0.
    /// </summary>
    private Session Open()
    {
        var session = _t.Manager.ConnectAsync(SessionManager.TransportType.WebSocket, _server.Url(),
            (connected, time) => _t.Events.Add($"connected {time}"), error => _t.Events.Add($"connect failed {error}"));
        _t.Bind(session);
        Assert.True(_t.Pump(() => _t.Events.Count > 0));
        Assert.Equal(["connected 0"], _t.Events);
        return session;
    }

    [Fact]
    public void A_request_before_the_socket_opened_fails_with_5_then_disconnects_with_10_inside_the_call()
    {
        var session = _t.Manager.ConnectAsync(SessionManager.TransportType.WebSocket, _server.Url(), null, null);
        _t.Bind(session);

        // No frame has run since the connect, so the socket cannot have reported open. The failed
        // send tears the session down before Request returns, which is why the lines are checked
        // without pumping.
        var id = session.Request(1, Body("x"), _t.Ok, _t.Failed, -1);

        Assert.Equal([$"error {id} 5", "disconnected 10"], _t.Events);
        Assert.True(session.Disposed);
    }

    [Fact]
    public void A_request_its_answer_and_a_broadcast_travel_over_the_socket()
    {
        var session = Open();

        var id = session.Request(7, Body("ask"), _t.Ok, _t.Failed, -1);
        Assert.True(_t.Pump(() => _server.Received.Count == 1));
        _server.SendBinary(LoopbackTransportPeer.ResponseFrame(id, 3, 0, 7, Body("answer")));
        // Message id 0 matches no request, so this frame goes to the broadcast callback with its
        // command id, 8.
        _server.SendBinary(LoopbackTransportPeer.ResponseFrame(0, 4, 0, 8, Body("news")));

        Assert.True(_t.Pump(() => _t.Events.Count == 3));
        Assert.Equal(["connected 0", $"ok {id} answer", "broadcast 8 news"], _t.Events);
        // Reads the command id straight from the raw message, where it is a 32-bit integer at byte
        // offset 12.
        Assert.Equal(7, BitConverter.ToInt32(_server.Received[0].Data, 12));
    }

    [Fact]
    public void The_servers_close_tears_the_session_down_with_5()
    {
        var session = Open();

        _server.Close();

        Assert.True(_t.Pump(() => _t.Events.Count == 2));
        Assert.Equal("disconnected 5", _t.Events[^1]);
        Assert.True(session.Disposed);
    }
}
