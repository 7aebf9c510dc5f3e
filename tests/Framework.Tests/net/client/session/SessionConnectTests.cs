/*
 * Drives the session manager's blocking and asynchronous connects against loopback targets and
 * checks which session, report or code comes back. Blocking connects go through the fixture;
 * asynchronous ones go through ConnectAsync, whose two callbacks write a text and the current
 * thread id to the shared report list. A test starts a connect, pumps frames until the list
 * reaches the expected count, then compares the whole list, so a wrong thread or an extra report
 * fails it.
 */
using System.Net;
using System.Net.Sockets;
using Assets.Network;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.client.session;

[Collection(EngineCollection.Name)]
public sealed class SessionConnectTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the headless host already exists when
    /// the constructor swaps the resolver.
    /// </summary>
    private readonly SessionFixture _f = new();
    /// <summary>
    /// Appended to without a lock, which holds only while callbacks arrive on the thread that pumps
    /// the frames.
    /// </summary>
    private readonly List<(string What, int Thread)> _reports = new();

    public SessionConnectTests() => HostNameResolution.Current = new NoNames();

    public void Dispose() => _f.Dispose();

    /// <summary>Resolves nothing, as DNS would for an unknown name.</summary>
    private sealed class NoNames : IHostNameResolver
    {
        public IPAddress[] GetHostAddresses(string hostName) => throw new SocketException((int)SocketError.HostNotFound);
    }

    private void ConnectAsync(string ip, int port, int overTime) => _f.Manager.TryConnectAsync(ip, port,
        (session, _) => _reports.Add(($"connected {session.Port}", Environment.CurrentManagedThreadId)),
        code => _reports.Add(($"failed {code}", Environment.CurrentManagedThreadId)), overTime);

    [Fact]
    public void One_address_has_one_session_until_it_is_destroyed()
    {
        var first = _f.Connect();
        Assert.Same(first, _f.Connect());

        // The address lookup has just returned the same object; Destroy must drop that entry, or
        // the next connect would return the first session again.
        _f.Manager.Destroy(first);
        var next = _f.Connect();

        Assert.NotSame(first, next);
        Assert.True(next.Active);
        // Destroying forgets a session without closing its connection.
        first.Connection!.BeginDisconnect(null);
    }

    [Fact]
    public void A_late_teardown_of_an_older_hosts_connection_leaves_this_managers_session_of_the_same_id_alone()
    {
        var session = _f.Connect();
        var codes = new List<int>();
        session.RegisterDisconnectHandler((code, _) => codes.Add(code));
        // A manager of an earlier engine run numbered its connections from the same start, to the same address.
        var older = new Host(SessionManager.SocketBufferSize, SessionManager.SaeBufferSize, SessionManager.SessionTimeout);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(IPAddress.Loopback, _f.Peer.Port);
        var stale = older.NewConnection(socket);
        // The rest proves something only if both hosts gave out the same id, so that is checked
        // first.
        Assert.Equal(session.Connection!.ConnectionId, stale.ConnectionId);

        older.OnConnectionError(stale, new SocketException((int)SocketError.ConnectionReset));
        older.OnDisconnected(stale, null);
        // Same address and id as the live session but a different object: a removal that matched
        // on either key alone would take out the wrong one.
        _f.Manager.Destroy(new Session(session.Ip, session.Port, older, stale));
        // Frames for a wrongly queued disconnect to arrive before its absence is asserted.
        _f.Host.RunFrames(3);

        Assert.Empty(codes);
        Assert.True(_f.Manager.TryGetSession(stale.ConnectionId, out var byId));
        Assert.Same(session, byId);
        Assert.Same(session, _f.Connect());
    }

    [Fact]
    public void An_async_connect_to_an_address_with_a_session_succeeds_at_once_on_the_calling_thread()
    {
        var session = _f.Connect();

        ConnectAsync("127.0.0.1", _f.Peer.Port, 0);

        // No frame was pumped since the call, so the report can only have been made inside it.
        Assert.Equal([($"connected {session.Port}", Environment.CurrentManagedThreadId)], _reports);
    }

    [Fact]
    public void An_async_connect_creates_a_registered_session_on_the_main_thread()
    {
        ConnectAsync("127.0.0.1", _f.Peer.Port, 0);
        _f.Until(() => _reports.Count == 1, "the connect");

        Assert.Equal([($"connected {_f.Peer.Port}", Environment.CurrentManagedThreadId)], _reports);
        Assert.True(_f.Manager.TryConnect("127.0.0.1", _f.Peer.Port, out var session));
        Assert.True(session.Active);
    }

    [Fact]
    public void Failed_connects_report_their_codes_on_the_main_thread()
    {
        using var hanging = new HangingTcpTarget();
        var refused = LoopbackTransportPeer.RefusedTarget();

        // Each connect is awaited before the next starts, which fixes the order of the list: 1 for
        // refused, 5 for the unresolvable name, 2 for the time-out.
        ConnectAsync("127.0.0.1", refused.Port, 0);
        _f.Until(() => _reports.Count == 1, "the refused connect");
        ConnectAsync("no.such.host", 80, 0);
        _f.Until(() => _reports.Count == 2, "the unresolvable name");
        ConnectAsync("127.0.0.1", hanging.EndPoint.Port, 300);
        _f.Until(() => _reports.Count == 3, "the hanging connect");

        var main = Environment.CurrentManagedThreadId;
        Assert.Equal([("failed 1", main), ("failed 5", main), ("failed 2", main)], _reports);
    }

    [Fact]
    public void A_connect_that_completes_after_its_time_out_is_reported_once_and_closed()
    {
        using var hanging = new HangingTcpTarget();
        ConnectAsync("127.0.0.1", hanging.EndPoint.Port, 300);
        _f.Until(() => _reports.Count == 1, "the time-out");

        // The condition never holds, so this simply runs ten frames in which a second report could
        // turn up.
        _f.Host.PumpUntil(() => false, maxFrames: 10, settle: false);

        Assert.Equal(["failed 2"], _reports.Select(r => r.What));
        Assert.False(_f.Manager.TryGetSession(1001, out _));
    }

    [Fact]
    public void A_failed_synchronous_connect_hands_out_an_unregistered_session()
    {
        var refused = LoopbackTransportPeer.RefusedTarget();

        // The out session is set even when the result is false, so callers must go by the result.
        Assert.False(_f.Manager.TryConnect("127.0.0.1", refused.Port, out var session));

        Assert.False(session.Active);
        Assert.Contains(_f.Logs.Messages, m => m.Contains($"Can't connect to 127.0.0.1:{refused.Port}"));
    }
}
