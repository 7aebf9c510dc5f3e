using System.Collections.Concurrent;
using Assets.Network;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.client.session;

[Collection(EngineCollection.Name)]
public sealed class SessionPingTests : IDisposable
{
    // Long enough that no ping times out inside a test: only the watchdog can end the session.
    private readonly SessionFixture _f = new(sessionTimeout: 60000);
    private readonly List<(int Second, int Code)> _disconnects = new();

    public void Dispose() => _f.Dispose();

    private int Pings => _f.Peer.Received.Count(r => r.Type == 0);

    private Session ConnectPinging()
    {
        var session = _f.Connect();
        session.AutoPingTime = 5;
        return session;
    }

    // One-second ticks; after each the peer is given time to see what was sent, with the clocks still.
    private void Tick(int second, int expectedPings, Action? atSecond = null)
    {
        atSecond?.Invoke();
        _f.Host.Step(1.0);
        _f.Until(() => Pings == expectedPings, $"{expectedPings} pings by {second} s", frameSeconds: 0);
    }

    [Fact]
    public void An_idle_session_pings_every_five_seconds()
    {
        ConnectPinging();

        for (var second = 1; second <= 15; second++)
            Tick(second, second / 5);
    }

    [Fact]
    public void A_request_postpones_the_next_automatic_ping()
    {
        var session = ConnectPinging();
        var answered = new ConcurrentQueue<int>();

        for (var second = 1; second <= 8; second++)
        {
            Tick(second, second >= 8 ? 1 : 0,
                second == 3 ? () => session.Request(1, [], 0, (id, _, _) => answered.Enqueue(id), (_, _, _) => { }) : null);
        }
        _f.Until(() => answered.Count == 1, "the answer", frameSeconds: 0);
    }

    [Fact]
    public void The_watchdog_closes_a_session_with_3_after_twenty_seconds_without_answers()
    {
        var session = ConnectPinging();
        _f.Peer.Script = (_, _) => { };
        var second = 0;
        session.RegisterDisconnectHandler((code, _) => _disconnects.Add((second, code)));

        for (second = 1; second <= 19; second++)
            Tick(second, second / 5);
        Assert.Empty(_disconnects);
        second = 20;
        _f.Host.Step(1.0);
        _f.Until(() => _disconnects.Count == 1, "the watchdog", frameSeconds: 0);

        Assert.Equal([(20, 3)], _disconnects);
    }
}
