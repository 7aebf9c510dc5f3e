/*
 * Checks when a session pings by itself and when its watchdog gives up, in whole seconds of a
 * clock that the tests step by hand. The peer's script stamps each ping and answers unless told to
 * be silent; Run steps a second at a time and waits for the pings due.
 */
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
    private readonly ConcurrentQueue<int> _pingSeconds = new();
    private readonly List<(int Second, int Code)> _disconnects = new();
    private bool _silent;

    public SessionPingTests() => _f.Peer.Script = (frame, side) =>
    {
        // Stamped with the stepped clock, which stands still while a test waits for the peer.
        if (frame.Type == 0)
            _pingSeconds.Enqueue((int)Math.Round(Time.RealtimeSinceStartupAsDouble));
        if (!_silent)
            LoopbackSessionPeer.Answer(frame, side);
    };

    public void Dispose() => _f.Dispose();

    private Session ConnectPinging()
    {
        var session = _f.Connect();
        session.AutoPingTime = 5;
        session.RegisterDisconnectHandler((code, _) => _disconnects.Add(((int)Math.Round(Time.RealtimeSinceStartupAsDouble), code)));
        return session;
    }

    // One-second ticks; after each, the pings expected by then are waited for with the clocks still.
    private void Run(int seconds, Func<int, int> expectedPings, Action<int>? afterTick = null)
    {
        // The wait accepts more pings than expected, so a surplus or early ping shows only in the
        // seconds a test compares afterwards.
        for (var second = 1; second <= seconds; second++)
        {
            _f.Host.Step(1.0);
            afterTick?.Invoke(second);
            var expected = expectedPings(second);
            _f.Until(() => _pingSeconds.Count >= expected, $"{expected} pings by {second} s", frameSeconds: 0);
        }
    }

    [Fact]
    public void An_idle_session_pings_every_five_seconds()
    {
        ConnectPinging();

        Run(15, second => second / 5);

        Assert.Equal([5, 10, 15], _pingSeconds);
    }

    [Fact]
    public void A_request_postpones_the_next_automatic_ping()
    {
        var session = ConnectPinging();
        var answered = new ConcurrentQueue<int>();

        // The request at second 3 restarts the five seconds: the ping falls at 3 + 5 = 8, not at
        // 5.
        Run(8, second => second >= 8 ? 1 : 0, second =>
        {
            if (second == 3)
                session.Request(1, [], 0, (id, _, _) => answered.Enqueue(id), (_, _, _) => { });
        });
        _f.Until(() => answered.Count == 1, "the answer", frameSeconds: 0);

        Assert.Equal([8], _pingSeconds);
    }

    [Fact]
    public void The_watchdog_closes_a_session_with_3_after_twenty_seconds_without_answers()
    {
        // Set before connecting, so that no ping gets an answer.
        _silent = true;
        ConnectPinging();

        // Pings go out at 5, 10 and 15; at 19 s the session must still be open.
        Run(19, second => second / 5);
        _f.Host.PumpUntil(() => false, maxFrames: 3, frameSeconds: 0, settle: false);
        Assert.Empty(_disconnects);
        // Second 20 brings the close; the total waited for stays at 3.
        Run(1, _ => 3);
        _f.Until(() => _disconnects.Count == 1, "the watchdog", frameSeconds: 0);

        Assert.Equal([(20, 3)], _disconnects);
    }
}
