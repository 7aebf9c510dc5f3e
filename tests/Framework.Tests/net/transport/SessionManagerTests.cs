/*
 * Drives the session manager against a loopback TCP peer and checks a session's life from connect,
 * through refusal, time-out, bad frames and broken connections, to removal and the manager's own
 * destruction. Each test gets a fresh harness, whose callbacks append text lines to the shared
 * Events list; the assertions read that list for both content and order. Socket events arrive in
 * real time, so most tests pump frames until an expected line or request shows up before they
 * assert. The constructor has to create the manager and step one frame before a test connects.
 */
using System.Buffers.Binary;
using Assets.Transport;
using TestSupport;
using static Framework.Tests.net.transport.TransportSessionHarness;

namespace Framework.Tests.net.transport;

[Collection(EngineCollection.Name)]
public sealed class SessionManagerTests : IDisposable
{
    private readonly TransportSessionHarness _t = new();

    public SessionManagerTests()
    {
        // The context runs main-thread posts at once only after its first frame.
        _ = _t.Manager;
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Binds the disconnect and broadcast callbacks as soon as ConnectAsync returns, with no frame
    /// in between, so that no later event goes unrecorded. Unlike the harness's ConnectTcp it does
    /// not wait for the outcome, which lets a test look at the session before any report or let the
    /// connect fail.
    /// </summary>
    private Session Connect(SessionManager.TransportType type, string address)
    {
        var session = _t.Manager.ConnectAsync(type, address,
            (connected, time) => _t.Events.Add($"connected {connected.Id}"), error => _t.Events.Add($"connect failed {error}"));
        _t.Bind(session);
        return session;
    }

    [Fact]
    public void Connect_returns_the_session_before_any_report_and_a_request_sent_at_once_goes_out_after_the_connect()
    {
        _t.Answer = request => Reply(request, "pong");
        var session = Connect(SessionManager.TransportType.Tcp, _t.Peer.Address);
        Assert.False(session.IsConnected);
        Assert.Same(session, _t.Manager.Get(session.Id));

        var id = session.Request(5, Body("hi"), _t.Ok, _t.Failed, -1);
        // No frame has run since the connect, so neither the connect report nor an answer may have
        // reached a callback yet.
        Assert.Empty(_t.Events);

        Assert.True(_t.Pump(() => _t.Events.Count > 0));
        var connection = _t.Peer.Accept();
        Assert.True(_t.Pump(() => _t.Events.Contains($"ok {id} pong")));
        Assert.Equal($"connected {session.Id}", _t.Events[0]);
        Assert.Equal(5, Assert.Single(connection.Requests).CommandId);
        Assert.True(session.IsConnected);
    }

    [Fact]
    public void A_refused_connect_calls_only_the_failed_callback_with_2_and_drops_the_session()
    {
        // The outcome goes to the connect's failed callback alone: the bound disconnect callback
        // would add a "disconnected" line and break the exact list below.
        var session = Connect(SessionManager.TransportType.Tcp, LoopbackTransportPeer.RefusedTarget().ToString());

        Assert.True(_t.Pump(() => _t.Events.Count > 0));
        // The extra frames give a second report time to appear, so the exact list proves there was
        // just one.
        _t.Host.RunFrames(3);

        Assert.Equal(["connect failed 2"], _t.Events);
        Assert.True(session.Disposed);
        Assert.Null(_t.Manager.Get(session.Id));
    }

    [Fact]
    public void The_connect_time_out_reads_what_was_set_and_a_hanging_connect_fails_once_after_it()
    {
        using var target = new HangingTcpTarget();
        // The manager reads 0 while nothing has been set, yet a service created in that state
        // carries 10000.
        Assert.Equal(0, _t.Manager.ConnectTimeout);
        Assert.Equal(10000, _t.Manager.CreateTcp(_t.Peer.Address).Channel.Service.ConnectTimeout);

        // Set after a TCP session was already created under the old value; the next connect must
        // still run with 300.
        _t.Manager.ConnectTimeout = 300;
        var session = Connect(SessionManager.TransportType.Tcp, target.EndPoint.ToString());
        _t.Host.Step();
        _t.Host.RunFrames(5);

        Assert.Equal(300, session.Channel.Service.ConnectTimeout);
        Assert.Equal(["connect failed 2"], _t.Events);
    }

    [Fact]
    public void A_malformed_frame_is_logged_and_dropped_and_the_session_stays()
    {
        _t.Answer = request => Reply(request, "still here");
        var (session, connection) = _t.ConnectTcp();
        // The prefix says 19 and 19 zero bytes follow, so the length is consistent and the reader
        // stays in step with the stream; only the content is bad. The answer to the next request
        // shows that reading went on.
        var bad = new byte[4 + 19];
        BinaryPrimitives.WriteInt32LittleEndian(bad, 19);

        connection.Send(bad);
        var id = session.Request(1, Body("x"), _t.Ok, _t.Failed, -1);

        Assert.True(_t.Pump(() => _t.Events.Contains($"ok {id} still here")));
        Assert.Contains(_t.Log.Errors, e => e.Contains("Bad protocol"));
        Assert.True(session.Active);
        Assert.DoesNotContain(_t.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs a way to break the connection with the code the disconnect callback must get;
    /// 10054 is the Winsock code for a connection reset by the peer.
    /// </summary>
    [Theory]
    [InlineData("prefix of 1", 4)]
    [InlineData("close", 5)]
    [InlineData("reset", 10054)]
    public void A_broken_connection_tears_the_session_down_with_its_error(string breakage, int error)
    {
        var (session, connection) = _t.ConnectTcp();
        var waiting = session.Request(1, Body("x"), _t.Ok, _t.Failed, -1);
        // The request has to reach the peer before the break, so that it is sent and still
        // unanswered when the session goes down.
        Assert.True(_t.Pump(() => connection.Requests.Count == 1));

        switch (breakage)
        {
            case "prefix of 1":
                // The first four bytes are a little-endian length of 1 and the fifth is that one
                // byte. Such a prefix ends the session with 4, whereas the 19-byte frame in the
                // test above is merely dropped.
                connection.Send([1, 0, 0, 0, 0]);
                break;
            case "close":
                connection.Close();
                break;
            default:
                connection.Reset();
                break;
        }

        Assert.True(_t.Pump(() => _t.Events.Contains($"disconnected {error}")));
        // The waiting request gets 5 whatever broke the connection, and gets it first; only the
        // disconnect carries the specific code. A reset gives "error 1 5", then "disconnected
        // 10054".
        Assert.Equal([$"error {waiting} 5", $"disconnected {error}"], _t.Events.Where(e => !e.StartsWith("connected", StringComparison.Ordinal)).ToArray());
        Assert.True(session.Disposed);
    }

    [Fact]
    public void A_removed_session_is_found_until_the_next_frame()
    {
        var (session, _) = _t.ConnectTcp();

        // Disposal and the disconnect callback, with the given code 3, happen inside this call;
        // only the lookup entry outlives it until the next frame.
        _t.Manager.Remove(session.Id, 3);

        Assert.True(session.Disposed);
        Assert.Same(session, _t.Manager.Get(session.Id));
        Assert.Equal("disconnected 3", _t.Events[^1]);
        _t.Host.Step();
        Assert.Null(_t.Manager.Get(session.Id));
        Assert.Single(_t.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal));
    }

    [Fact]
    public void The_switched_off_kcp_kind_raises_and_makes_no_session()
    {
        var error = Assert.Throws<InvalidOperationException>(() =>
            _t.Manager.ConnectAsync(SessionManager.TransportType.Kcp, _t.Peer.Address, null, null));
        Assert.Contains("Kcp", error.Message);
        Assert.Throws<InvalidOperationException>(() => _t.Manager.CreateKcp(_t.Peer.Address));
        _t.Host.RunFrames(2);
        // Channel ids start at 1001 after a reset, so this lookup would find a session if either
        // call had registered one.
        Assert.Null(_t.Manager.Get(1001));
    }

    [Fact]
    public void Destroying_the_manager_fails_waiting_requests_with_5_and_disposes_the_tcp_service_but_not_the_websocket_one()
    {
        var (session, connection) = _t.ConnectTcp();
        var webSocket = _t.Manager.CreateWebSocket("ws://127.0.0.1:1/");
        var waiting = session.Request(1, Body("x"), _t.Ok, _t.Failed, -1);
        Assert.True(_t.Pump(() => connection.Requests.Count == 1));

        // The assertions follow without a frame between, so the whole teardown has to happen
        // inside this call.
        Objects.DestroyImmediate(_t.Manager.SceneObject);

        Assert.Contains($"error {waiting} 5", _t.Events);
        // Unlike Remove, this path fails the waiting requests without calling the disconnect
        // callback.
        Assert.DoesNotContain(_t.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal));
        Assert.True(session.Channel.Service.Disposed);
        Assert.False(webSocket.Channel.Service.Disposed);
        Assert.True(webSocket.Disposed);
    }

    [Fact]
    public void Each_connect_is_reported_once()
    {
        var (session, _) = _t.ConnectTcp();
        // Takes the service's own callback to replay connect reports by hand: first a duplicate
        // success, then a contradicting failure. Neither may add a line or take down the live
        // session.
        var report = session.Channel.Service.ConnectedCallback!;

        report(session.Channel, true);
        report(session.Channel, false);
        _t.Host.RunFrames(2);

        Assert.Equal([$"connected {session.Id}"], _t.Events);
        Assert.True(session.Active);
        Assert.Same(session, _t.Manager.Get(session.Id));
    }

    [Fact]
    public void A_reset_starts_the_message_ids_and_the_manager_afresh()
    {
        var (session, _) = _t.ConnectTcp();
        // Moves the shared message counter off 0, so that the 0 read after the reset means
        // something.
        session.Request(1, Body("x"), null, null, -1);
        var before = _t.Manager;

        Engine.Reset();

        Assert.Equal(0, Session.MessageId);
        Assert.NotSame(before, SessionManager.INSTANCE);
    }
}
