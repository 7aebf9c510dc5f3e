/*
 * Checks that a silent peer does not end a session as long as its pings time out: with a ping
 * every 5 s and a time-out of 8 s, the first fails at about 13 s, and the session must outlive 30
 * s.
 */
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.client.session;

[Collection(EngineCollection.Name)]
public sealed class SessionPingFailureTests : IDisposable
{
    private readonly SessionFixture _f = new(sessionTimeout: 8000);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Pings_that_time_out_count_as_answers_and_keep_the_watchdog_away()
    {
        var session = _f.Connect();
        session.AutoPingTime = 5;
        _f.Peer.Script = (_, _) => { };
        var codes = new List<int>();
        session.RegisterDisconnectHandler((code, _) => codes.Add(code));

        for (var second = 1; second <= 30; second++)
        {
            _f.Host.Step(1.0);
            // Whole division: 0 up to second 4, 1 from second 5, 6 at second 30.
            var expected = second / 5;
            _f.Until(() => _f.Peer.Received.Count == expected, $"{expected} pings by {second} s", frameSeconds: 0);
        }
        _f.Host.PumpUntil(() => false, maxFrames: 3, frameSeconds: 0, settle: false);

        Assert.Empty(codes);
        Assert.True(session.Active);
    }
}
