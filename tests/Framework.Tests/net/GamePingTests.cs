/*
 * Drives the route finder against loopback peers and checks which route it reports, its score and
 * the JSON summary. Find starts a run with one local address per port, and a route's index is its
 * position in that list. Peers either answer pings by themselves or park them in a queue until
 * Release answers them, so a test can advance the system clock in between and fix the measured
 * times exactly. Until pumps the host without moving its clocks. GamePing is a single shared
 * instance, so Dispose clears it before the peers and the session fixture go.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Assets.Network;
using Framework.Tests.net.client.session;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net;

[Collection(EngineCollection.Name)]
public sealed class GamePingTests : IDisposable
{
    private readonly SessionFixture _f = new();
    private readonly List<LoopbackSessionPeer> _peers = new();
    private readonly List<(string Url, int Index, int Time, string Json)> _reports = new();

    public void Dispose()
    {
        // Ends a run that may still be going, so the shared instance does not carry its routes
        // into the next test or see the peers vanish.
        GamePing.INSTANCE.Clear();
        foreach (var peer in _peers)
            peer.Dispose();
        _f.Dispose();
    }

    /// <summary>A peer whose pings wait in <paramref name="held"/> until the test answers them.</summary>
    private LoopbackSessionPeer HoldingPeer(ConcurrentQueue<(RequestFrame, LoopbackFramePeer.PeerSide)> held)
    {
        var peer = new LoopbackSessionPeer { Script = (frame, side) => held.Enqueue((frame, side)) };
        _peers.Add(peer);
        return peer;
    }

    /// <summary>
    /// Left without a script, the peer answers pings on its own, so its route finishes without help
    /// from the test.
    /// </summary>
    private LoopbackSessionPeer AnsweringPeer()
    {
        var peer = new LoopbackSessionPeer();
        _peers.Add(peer);
        return peer;
    }

    /// <summary>
    /// Answers the pings parked so far with code 0, which counts as success. Pings that arrive
    /// later need another call.
    /// </summary>
    private static void Release(ConcurrentQueue<(RequestFrame Frame, LoopbackFramePeer.PeerSide Side)> held)
    {
        while (held.TryDequeue(out var item))
            item.Side.Send(LoopbackSessionPeer.AnswerFrame(item.Frame, 0));
    }

    /// <summary>
    /// Collects the reports instead of keeping just the last, so that a test can also prove that
    /// none or no second one arrived.
    /// </summary>
    private GamePing.BestRoutCallBack Report => (url, index, time, json) => _reports.Add((url, index, time, json));

    private void Find(IEnumerable<int> ports, int pingTimes, int connectOverTime = 0, int pingOverTime = 5000,
        GamePing.BestRoutCallBack? callback = null)
    {
        var list = ports.ToArray();
        GamePing.INSTANCE.FindBestRout(list.Select(_ => "127.0.0.1").ToArray(), list, callback ?? Report, pingTimes,
            connectOverTime, pingOverTime);
    }

    // Frames of no length keep the clocks still while sockets work, so measured times are the steps the test makes.
    private void Until(Func<bool> condition, string what) => _f.Until(condition, what, frameSeconds: 0);

    /// <summary>
    /// Routes 1 and 2 both take 25 ms and route 0 takes 40 ms. The tie goes to the lower index, so
    /// 1 is reported.
    /// </summary>
    [Fact]
    public void The_fastest_route_is_reported_first_among_equals_with_a_summary_in_member_order()
    {
        var held = Enumerable.Range(0, 3).Select(_ => new ConcurrentQueue<(RequestFrame, LoopbackFramePeer.PeerSide)>()).ToArray();
        var peers = held.Select(HoldingPeer).ToArray();
        Find(peers.Select(p => p.Port), pingTimes: 1);
        // The pings must all be out before the clock moves, so that they are timed from the same
        // instant.
        Until(() => held.All(h => h.Count == 1), "a ping at every route");

        _f.Host.SystemClock.Advance(TimeSpan.FromMilliseconds(25));
        Release(held[1]);
        Release(held[2]);
        // Waits until the two fast routes have closed, which shows they were scored at 25 ms.
        // Advancing earlier could add the next 15 ms to their times.
        Until(() => peers[1].Closed == 1 && peers[2].Closed == 1, "the fast routes to finish");
        _f.Host.SystemClock.Advance(TimeSpan.FromMilliseconds(15));
        Release(held[0]);
        Until(() => _reports.Count == 1, "the report");

        var (url, index, time, json) = _reports.Single();
        Assert.Equal(("127.0.0.1", 1, 25), (url, index, time));
        var routes = JsonDocument.Parse(json).RootElement.EnumerateArray().ToArray();
        Assert.Equal(["Url", "Port", "Index", "ConnectTime", "PingTimeList", "PerPingTime", "LoseTimes"],
            routes[0].EnumerateObject().Select(m => m.Name));
        Assert.Equal([40, 25, 25], routes.Select(r => r.GetProperty("PerPingTime").GetInt32()));
        Assert.Equal([40, 25, 25], routes.Select(r => r.GetProperty("PingTimeList")[0].GetInt32()));
        // The summary keeps the order of the input list and is not sorted by score.
        Assert.Equal(peers.Select(p => p.Port), routes.Select(r => r.GetProperty("Port").GetInt32()));
        Assert.Equal([0, 1, 2], routes.Select(r => r.GetProperty("Index").GetInt32()));
        Assert.All(routes, r => Assert.Equal(0, r.GetProperty("LoseTimes").GetInt32()));
    }

    [Fact]
    public void A_lost_ping_scores_the_route_999999()
    {
        var held = new ConcurrentQueue<(RequestFrame, LoopbackFramePeer.PeerSide)>();
        var lossy = HoldingPeer(held);
        var steady = AnsweringPeer();
        Find([lossy.Port, steady.Port], pingTimes: 2);
        // One ping is waiting although two were asked for, because the next is sent after the
        // previous one is answered. That leaves time to change the script.
        Until(() => held.Count == 1, "the first ping");

        // The second ping is answered with an error, which arrives as a failure.
        lossy.Script = (frame, side) => side.Send(LoopbackSessionPeer.AnswerFrame(frame, 1));
        _f.Host.SystemClock.Advance(TimeSpan.FromMilliseconds(30));
        // The script was swapped before this release, since answering the first ping triggers the
        // second.
        Release(held);
        Until(() => _reports.Count == 1, "the report");

        var report = _reports.Single();
        Assert.Equal(1, report.Index);
        var lossyRoute = JsonDocument.Parse(report.Json).RootElement[0];
        // The lost ping is recorded as 0 ms. One loss replaces the score with MAX_PING_TIME, so
        // the 30 and 0 are not averaged into a flattering 15.
        Assert.Equal([30, 0], lossyRoute.GetProperty("PingTimeList").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal((GamePing.MAX_PING_TIME, 1),
            (lossyRoute.GetProperty("PerPingTime").GetInt32(), lossyRoute.GetProperty("LoseTimes").GetInt32()));
    }

    /// <summary>
    /// With no pings to send the connect time becomes the score. The clocks stand still while
    /// connecting, so both routes score 0 and the tie goes to index 0.
    /// </summary>
    [Fact]
    public void Without_pings_each_route_scores_its_connect_time_and_is_disconnected_at_once()
    {
        var peers = new[] { AnsweringPeer(), AnsweringPeer() };
        Find(peers.Select(p => p.Port), pingTimes: 0);
        Until(() => _reports.Count == 1, "the report");
        // A separate wait, because the report can arrive before the peers have noticed that their
        // connections were closed.
        Until(() => peers.All(p => p.Closed == 1), "both routes to be closed");

        Assert.Equal((0, 0), (_reports[0].Index, _reports[0].Time));
        Assert.All(peers, p => Assert.Empty(p.Received));
        var routes = JsonDocument.Parse(_reports[0].Json).RootElement.EnumerateArray();
        Assert.All(routes, r => Assert.Equal(0, r.GetProperty("PingTimeList").GetArrayLength()));
    }

    [Fact]
    public void A_route_whose_connect_hangs_is_skipped_by_the_forced_report_at_the_overall_limit()
    {
        using var hanging = new HangingTcpTarget();
        var answering = Enumerable.Range(0, 3).Select(_ => AnsweringPeer()).ToArray();
        Find([.. answering.Select(p => p.Port), hanging.EndPoint.Port], pingTimes: 1, connectOverTime: 3000, pingOverTime: 2000);
        Until(() => answering.All(p => p.Closed == 1), "the answering routes to finish");
        // Three routes are done, but the report is held back as long as the fourth is undecided.
        Assert.Empty(_reports);

        // 3000 + 4 × 2000 + 1000 ms, counted in stepped real time since start-up.
        _f.Host.Step(11.9);
        // At 11.9 s the 12 s limit is not yet reached. The further 0.2 s brings it to 12.1 s and
        // forces the report.
        Assert.Empty(_reports);
        _f.Host.Step(0.2);

        var routes = JsonDocument.Parse(Assert.Single(_reports).Json).RootElement.EnumerateArray().ToArray();
        // The route that did not connect still appears in the summary, at index 3 and with both
        // times 0.
        Assert.Equal((0, 0), (routes[3].GetProperty("PerPingTime").GetInt32(), routes[3].GetProperty("ConnectTime").GetInt32()));
    }

    [Fact]
    public void An_empty_list_never_calls_back()
    {
        Find([], pingTimes: 1);
        _f.Host.RunFrames(3);
        // Goes past the 1 s that the overall limit formula leaves for zero routes, so a forced
        // report would have shown up by now.
        _f.Host.Step(2.0);
        _f.Host.RunFrames(3);

        Assert.Empty(_reports);
    }

    [Fact]
    public void A_new_run_abandons_the_first_one_and_closes_its_connections()
    {
        var held = new ConcurrentQueue<(RequestFrame, LoopbackFramePeer.PeerSide)>();
        var stalled = HoldingPeer(held);
        var first = new List<int>();
        // Gives the first run its own callback, so a late result from it cannot be mistaken for a
        // report of the second run.
        Find([stalled.Port], pingTimes: 1, callback: (_, index, _, _) => first.Add(index));
        Until(() => held.Count == 1, "the first run's ping");

        var next = AnsweringPeer();
        Find([next.Port], pingTimes: 1);
        Until(() => _reports.Count == 1 && stalled.Closed == 1, "the second report and the first run's close");
        // Answers the abandoned ping after the second run has reported. This must not bring the
        // first run back to life.
        Release(held);
        // Six seconds cover the first run's overall limit of 1 × 5000 + 1000 ms, so its forced
        // report would also have come due.
        _f.Host.Step(6.0);
        _f.Host.RunFrames(3);

        Assert.Empty(first);
        Assert.Single(_reports);
    }
}
