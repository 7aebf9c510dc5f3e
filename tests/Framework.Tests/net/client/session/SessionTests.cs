/*
 * Exercises a connected session from request to outcome: answers, error codes, time-outs,
 * disconnects, broadcasts, retries and allocation. The fixture supplies the manager and a loopback
 * peer, whose script decides whether a frame is answered, kept or ignored. Socket work runs beside
 * the test, while callbacks are delivered as frames are pumped, so each test first waits for its
 * frames to reach the peer, then moves the clock or closes something, then waits for the outcome.
 * Outcomes collects what the callbacks report, where a time of -1 goes with failures that no
 * answer caused.
 */
using System.Collections.Concurrent;
using Assets.Network;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.client.session;

[Collection(EngineCollection.Name)]
public sealed class SessionTests : IDisposable
{
    private readonly SessionFixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed class Outcomes
    {
        public readonly ConcurrentQueue<(int Id, string Body, long Time, int Thread)> Answers = new();
        public readonly ConcurrentQueue<(int Id, int Code, long Time)> Failures = new();

        /// <summary>
        /// The body is kept as hex text because tuples compare arrays by reference, which would
        /// make equal bodies differ.
        /// </summary>
        public Session.OnSendResponse OnAnswer => (id, body, time) =>
            Answers.Enqueue((id, Convert.ToHexString(body), time, Environment.CurrentManagedThreadId));

        public Session.OnSendFailed OnFailed => (id, code, time) => Failures.Enqueue((id, code, time));
    }

    [Fact]
    public void Answers_reach_their_callbacks_on_the_main_thread_and_a_repeated_answer_is_logged_as_not_found()
    {
        var session = _f.Connect();
        var frames = new ConcurrentQueue<(RequestFrame Frame, LoopbackFramePeer.PeerSide Side)>();
        // The frames are held with their way back instead of being answered, so the test chooses
        // when and with what code each answer goes out.
        _f.Peer.Script = (frame, side) => frames.Enqueue((frame, side));
        var outcomes = new Outcomes();

        var good = session.Request(7, [1, 2], 0, outcomes.OnAnswer, outcomes.OnFailed);
        var bad = session.Request(8, [3], 0, outcomes.OnAnswer, outcomes.OnFailed);
        // Frames of no length keep both clocks still, so the measured times are exact.
        _f.Until(() => frames.Count == 2, "both requests at the peer", frameSeconds: 0);
        // Moved only once both requests are out and before any answer is sent, so both measure
        // exactly 250 ms.
        _f.Host.SystemClock.Advance(TimeSpan.FromMilliseconds(250));
        var all = frames.ToArray();
        all[0].Side.Send(LoopbackSessionPeer.AnswerFrame(all[0].Frame, 0));
        // A non-zero code in the answer leads to the failure callback with that same code. The
        // second copy finds its request already gone, so it is only logged and calls nothing.
        all[1].Side.Send(LoopbackSessionPeer.AnswerFrame(all[1].Frame, 3));
        all[1].Side.Send(LoopbackSessionPeer.AnswerFrame(all[1].Frame, 3));
        _f.Until(() => outcomes.Answers.Count == 1 && outcomes.Failures.Count == 1
            && _f.Logs.Messages.Any(m => m.Contains("Responsed. Can't find requestitem")), "the answers", frameSeconds: 0);

        Assert.Equal((good, "0102", 250L, Environment.CurrentManagedThreadId), outcomes.Answers.Single());
        Assert.Equal((bad, 3, 250L), outcomes.Failures.Single());
        // Ids count up from 1 on a fresh session, in the order of the Request calls.
        Assert.Equal([1, 2], new[] { good, bad });
    }

    [Fact]
    public void Requests_carry_the_user_fields_only_with_auth_and_an_unanswered_one_fails_with_11_after_whole_seconds()
    {
        var session = _f.Connect();
        _f.Peer.Script = (_, _) => { };
        var outcomes = new Outcomes();

        // Sent before SetAuth, so its frame must carry neither user id nor token; the next one
        // carries both.
        session.Request(1, [], 0, outcomes.OnAnswer, outcomes.OnFailed);
        session.SetAuth(42, "tok");
        session.Request(2, [], 0, outcomes.OnAnswer, outcomes.OnFailed);
        _f.Until(() => _f.Peer.Received.Count == 2, "both requests at the peer");
        var frames = _f.Peer.Received.ToArray();
        Assert.Equal((null, null), (frames[0].UserId, frames[0].Token));
        Assert.Equal((42, "tok"), (frames[1].UserId, frames[1].Token));

        // The fixture's time-out is 8000 ms: after 7 s both requests must still be waiting, and
        // the eighth second lets them fail.
        _f.Host.Step(7.0);
        _f.Host.RunFrames(3);
        Assert.Empty(outcomes.Failures);
        _f.Host.Step(1.0);
        _f.Until(() => outcomes.Failures.Count == 2, "the time-outs");
        Assert.All(outcomes.Failures, f => Assert.Equal((11, -1L), (f.Code, f.Time)));
    }

    [Fact]
    public void Requests_waiting_at_a_disconnect_fail_with_4_and_the_handler_hears_1()
    {
        var session = _f.Connect();
        _f.Peer.Script = (_, _) => { };
        var outcomes = new Outcomes();
        var codes = new List<int>();
        session.RegisterDisconnectHandler((code, _) => codes.Add(code));
        session.Request(1, [], 0, outcomes.OnAnswer, outcomes.OnFailed);
        session.Request(2, [], 0, outcomes.OnAnswer, outcomes.OnFailed);
        // Both must have left before the disconnect, so that they are waiting for answers and not
        // for their sending.
        _f.Until(() => _f.Peer.Received.Count == 2, "both requests at the peer");

        _f.Manager.TryDisConnect(session);
        _f.Until(() => outcomes.Failures.Count == 2 && codes.Count == 1, "the failures");

        // The two sides hear different codes for one close: 4 for each waiting request, 1 for the
        // session's disconnect handler.
        Assert.All(outcomes.Failures, f => Assert.Equal((4, -1L), (f.Code, f.Time)));
        Assert.Equal([1], codes);
        Assert.False(_f.Manager.TryGetSession(session.Connection!.ConnectionId, out _));
    }

    [Fact]
    public void First_requests_from_eight_threads_on_a_fresh_connection_are_all_answered()
    {
        var session = _f.Connect();
        var outcomes = new Outcomes();
        // Holds the threads until all eight have arrived, so that their first requests hit the new
        // connection as close together as possible.
        using var go = new Barrier(8);

        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            go.SignalAndWait();
            session.Request(i, [(byte)i], 0, outcomes.OnAnswer, outcomes.OnFailed);
        })).ToList();
        threads.ForEach(t => t.Start());
        // Join blocks the main thread without pumping frames, so Request must be able to return
        // without its help.
        threads.ForEach(t => t.Join());
        _f.Until(() => outcomes.Answers.Count == 8, "eight answers");

        Assert.Empty(outcomes.Failures);
        // Answers may come in any order, hence the sort; 1 to 8 without a gap or a repeat shows
        // that the threads never shared an id.
        Assert.Equal(Enumerable.Range(1, 8), outcomes.Answers.Select(a => a.Id).Order());
    }

    [Fact]
    public void A_second_broadcast_handler_replaces_the_first()
    {
        var session = _f.Connect();
        var heard = new List<string>();
        session.RegisterBroadcastHandler((command, _) => heard.Add($"first {command}"));
        session.RegisterBroadcastHandler((command, body) => heard.Add($"second {command} {Convert.ToHexString(body)}"));

        // A client's connect can complete before the peer has accepted it, and a broadcast sent
        // then would miss this connection.
        _f.Until(() => _f.Peer.Accepted == 1, "the connection");
        _f.Peer.SendToAll(LoopbackFramePeer.ResponseFrame(0, LoopbackSessionPeer.BroadcastType, 0, 9, [5]));
        _f.Until(() => heard.Count == 1, "the broadcast");

        Assert.Equal(["second 9 05"], heard);
    }

    /// <summary>
    /// Each case is the length written at the head of a frame; 262145 is 256 * 1024 + 1.
    /// </summary>
    [Theory]
    [InlineData(19)]
    [InlineData(262145)]
    public void A_malformed_frame_reports_2_once(int length)
    {
        var session = _f.Connect();
        var codes = new List<int>();
        session.RegisterDisconnectHandler((code, _) => codes.Add(code));
        _f.Until(() => _f.Peer.Accepted == 1, "the connection");

        // Only the first four bytes are filled, with the length; the other twenty stay zero.
        var frame = new byte[24];
        BitConverter.TryWriteBytes(frame, length);
        _f.Peer.SendToAll(frame);
        _f.Until(() => codes.Count == 1 && !_f.Manager.TryGetSession(session.Connection!.ConnectionId, out _), "the disconnect");
        // Ten more frames in which a second report of the same failure would show up.
        _f.Host.PumpUntil(() => false, maxFrames: 10, settle: false);

        Assert.Equal([2], codes);
    }

    [Fact]
    public void Ping_is_true_for_a_good_pong_and_false_for_an_error_pong()
    {
        var session = _f.Connect();
        // Ping hands back its result directly: the test pumps no frame for it, so it must not
        // depend on one. The peer still has its initial script here.
        Assert.True(session.Ping());

        _f.Peer.Script = (frame, side) => side.Send(LoopbackSessionPeer.AnswerFrame(frame, 1));
        Assert.False(session.Ping());
    }

    [Fact]
    public void Quitting_the_application_disconnects_every_session()
    {
        // A second peer is needed for a second session, because connecting to the same address
        // again returns the existing one.
        using var second = new LoopbackSessionPeer();
        var first = _f.Connect();
        // Opened past the fixture's Connect, so the fixture does not wait for its removal; this
        // test has to see it closed itself.
        Assert.True(_f.Manager.TryConnect("127.0.0.1", second.Port, out var other));

        Application.Quit();
        _f.Host.Step();
        _f.Until(() => !first.Active && !other.Active, "both sessions to close");
    }

    // The host is told of each failed send as its connection would tell it, so every send fails exactly once.
    [Fact]
    public void A_request_whose_sends_keep_failing_is_sent_three_times_on_fresh_connections_then_fails_with_12()
    {
        var session = _f.Connect();
        _f.Peer.Script = (_, _) => { };
        var outcomes = new Outcomes();
        // Built with 2, the request is expected at the peer three times: the first send and two
        // more.
        var request = new Request(5, [9], 2);

        var replaced = new List<IConnection>();

        session.Request(request, outcomes.OnAnswer, outcomes.OnFailed);
        for (var sent = 1; sent <= 3; sent++)
        {
            _f.Until(() => _f.Peer.Received.Count == sent, $"send {sent} at the peer");
            // Noted before the failure is reported, because that report makes the session move to
            // a fresh connection and the old one would be out of reach.
            replaced.Add(session.Connection!);
            _f.Manager.ConnectionHost.OnSendCallback(session.Connection!, request, Constants.ErrorCode_13);
        }
        // Four accepted connections are the first one plus one for each of the three failures:
        // even the last failure reconnects, though the request is then given up.
        _f.Until(() => outcomes.Failures.Count == 1 && _f.Peer.Accepted == 4, "the failure and the last reconnect");
        // The replaced connections were never torn down (no real send failed): closed here, inside the test.
        replaced.ForEach(c => c.BeginDisconnect(null));
        // Three closed out of four leaves the session's current connection open.
        _f.Until(() => _f.Peer.Closed == 3, "the replaced connections to close");

        Assert.Equal((12, -1L), (outcomes.Failures.Single().Code, outcomes.Failures.Single().Time));
        Assert.Equal(4, _f.Peer.Accepted);
        // A repeated send keeps its message id, so the peer sees one request three times and not
        // three requests.
        Assert.All(_f.Peer.Received, r => Assert.Equal(request.MessageId, r.MessageId));
        // The manager must find the same session object under the id of the newest connection, not
        // just a session of that address.
        Assert.True(_f.Manager.TryGetSession(session.Connection!.ConnectionId, out var bound) && bound == session);
    }

    [Fact]
    public void A_frame_that_fails_after_a_close_asked_for_fails_with_4_and_opens_no_fresh_connection()
    {
        var session = _f.Connect();
        var live = session.Connection!;
        var outcomes = new Outcomes();
        // The session's close (its watchdog's, say) has begun, and a frame's write lost the race with it.
        var closing = new ClosingConnection(live.ConnectionId);
        session.Connection = closing;
        var request = new Request(5, [9], 2);
        session.Request(request, outcomes.OnAnswer, outcomes.OnFailed);

        try
        {
            // The same error code makes the session reconnect and resend in the retry test; here
            // the close that was asked for must win, although the request has sends left.
            _f.Manager.ConnectionHost.OnSendCallback(closing, request, Constants.ErrorCode_13);
            // Checked straight after the callback, before a frame runs: no fresh connection may
            // have been put in place.
            Assert.Same(closing, session.Connection);
            _f.Until(() => outcomes.Failures.Count == 1, "the failure");
        }
        finally
        {
            // The live connection is closed with the session, inside the test.
            session.Connection = live;
        }

        Assert.Equal((4, -1L), (outcomes.Failures.Single().Code, outcomes.Failures.Single().Time));
    }

    /// <summary>A connection whose teardown, asked for, has begun.</summary>
    private sealed class ClosingConnection(long connectionId) : IConnection
    {
        public long ConnectionId => connectionId;
        public DateTime LatestActiveTime => default;
        public bool Active => false;
        public long ConnectTime { get; set; }
        public System.Net.IPEndPoint? LocalEndPoint => null;
        public System.Net.IPEndPoint? RemoteEndPoint => null;
        /// <summary>
        /// True from the start, so any failure reported for this connection comes after a requested
        /// close.
        /// </summary>
        public bool ClosedOnRequest => true;
        /// <summary>
        /// Sends nothing and reports nothing; the test itself tells the host of the failure.
        /// </summary>
        public void BeginSend(Assets.Network.Interface.IRequest request) { }
        public void BeginReceive() { }
        public void BeginDisconnect(Exception? reason) { }
    }

    [Fact]
    public void Requests_timing_out_together_fail_in_the_reverse_of_their_sending_order_and_later_ones_still_time_out()
    {
        var session = _f.Connect();
        _f.Peer.Script = (_, _) => { };
        var outcomes = new Outcomes();
        // ToArray makes the requests go out once, here; a lazy sequence would send them again each
        // time it was enumerated, for instance by Reverse below.
        var sent = Enumerable.Range(1, 3).Select(i => session.Request(i, [], 0, outcomes.OnAnswer, outcomes.OnFailed)).ToArray();
        _f.Until(() => _f.Peer.Received.Count == 3, "the requests at the peer");

        // One step of the full time-out lets all three expire together, which is the case whose
        // order is being checked.
        _f.Host.Step(8.0);
        _f.Until(() => outcomes.Failures.Count == 3, "the time-outs");
        var later = session.Request(4, [], 0, outcomes.OnAnswer, outcomes.OnFailed);
        // The later request has its own 8 s, counted from its sending: nothing more may fail after
        // 7, and the next second ends it.
        _f.Host.Step(7.0);
        _f.Host.RunFrames(3);
        Assert.Equal(3, outcomes.Failures.Count);
        _f.Host.Step(1.0);
        _f.Until(() => outcomes.Failures.Count == 4, "the later time-out");

        // Ids 1, 2, 3 and then 4 must fail as 3, 2, 1, 4.
        Assert.Equal([.. sent.Reverse(), later], outcomes.Failures.Select(f => f.Id));
        Assert.All(outcomes.Failures, f => Assert.Equal(11, f.Code));
    }

    [Fact]
    public void A_round_trip_allocates_on_the_main_thread_no_more_than_the_request_and_its_records()
    {
        var session = _f.Connect();
        // Debug lines off, as in a release game: each one is text made per message.
        QVDebug.SetLogLevel(QVLogLevel.WarningsAndErrors);
        // A plain counter is enough because the callback runs on the thread that steps the frames.
        var answered = 0;
        // Both delegates and the body are made once, outside the measured steps, so that their
        // memory is not charged to the round trips.
        Session.OnSendResponse ok = (_, _, _) => answered++;
        Session.OnSendFailed failed = (_, _, _) => { };
        var body = new byte[40];

        var allocated = SteadyAllocation.LeastPerWindow(i =>
        {
            // One step is one full round trip: the loop below ends when the answer to request
            // number i, counted from 0, has raised the counter to i + 1.
            session.Request(1, body, 0, ok, failed);
            // Frames hot and nearly still; a pump's own waiting would allocate.
            for (var frames = 0; answered <= i; frames++)
            {
                // Ends the test with a message instead of looping for ever; the message is a
                // constant, so it costs no memory per frame.
                Assert.True(frames < 1_000_000, "The answer did not come.");
                _f.Host.Step(0.0001);
                // Gives the threads that carry the socket work a turn, since this loop never
                // sleeps.
                Thread.Yield();
            }
        }, warmSteps: 100, windowSteps: 20);

        // The request object, its waiting record and its way back to the callback; the frame and the hand-over are reused.
        Assert.InRange(allocated / 20, 0, 256);
    }
}
