/*
 * Checks how a session numbers, encodes, times out and answers its requests, and when it pings by
 * itself. Each test connects through the harness, sends requests whose callbacks write lines to
 * Events, and compares those lines with what the loopback peer received. Time is moved by hand:
 * Step takes seconds and may jump far ahead, while Pump runs frames until socket traffic has
 * arrived. A test therefore waits for the peer to hold a request before it steps the clock.
 * Several tests share two limits, 15 seconds for a request without its own time-out and 60 seconds
 * of quiet before a ping.
 */
using Assets.Transport;
using TestSupport;
using static Framework.Tests.net.transport.TransportSessionHarness;

namespace Framework.Tests.net.transport;

[Collection(EngineCollection.Name)]
public sealed class SessionTests : IDisposable
{
    private readonly TransportSessionHarness _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Message_ids_count_across_sessions_and_answers_reach_their_callbacks()
    {
        _t.Answer = request => Reply(request, "re" + request.CommandId);
        // Both sessions draw from one message counter, so the second session's first request gets
        // id 2, and each answer must still find the callback of its own session.
        var (first, _) = _t.ConnectTcp();
        var (second, _) = _t.ConnectTcp();

        Assert.Equal(1, first.Request(10, Body("a"), _t.Ok, _t.Failed, -1));
        Assert.Equal(2, second.Request(20, Body("b"), _t.Ok, _t.Failed, -1));

        Assert.True(_t.Pump(() => _t.Events.Count(e => e.StartsWith("ok", StringComparison.Ordinal)) == 2));
        Assert.Contains("ok 1 re10", _t.Events);
        Assert.Contains("ok 2 re20", _t.Events);
    }

    [Fact]
    public void Auth_goes_into_requests_and_zipped_requests_from_user_id_one_but_never_into_pings()
    {
        var (session, connection) = _t.ConnectTcp();
        // User id 0 counts as not signed in: the request below goes out with user id 0 and an
        // empty token although "zero" was set.
        session.SetAuth(0, "zero");
        session.Request(new Request(0, 1, Body("x")), null, null, -1);
        session.SetAuth(7, "tok");
        session.Request(new Request(0, 2, Body("x")), null, null, -1);
        // The 2000-byte body goes out zipped as message type 5, while the one-byte bodies stay
        // plain as type 2; both kinds carry the user id and token.
        session.Request(3, new byte[2000], null, null, -1);
        session.SendPing(null, null);

        Assert.True(_t.Pump(() => connection.Requests.Count == 4));
        var seen = connection.Requests.Select(r => (r.MessageType, r.UserId, r.Token, r.Zipped)).ToArray();
        Assert.Equal([(2, 0, "", false), (2, 7, "tok", false), (5, 7, "tok", true), (0, 0, "", false)], seen);
    }

    /// <summary>
    /// Both forms are given 5000. The command form still runs for the default 15 seconds; only
    /// RequestWithTimeOut ends after 5.
    /// </summary>
    [Theory]
    [InlineData(false, 15.0)]
    [InlineData(true, 5.0)]
    public void The_command_form_ignores_its_time_out_argument_while_the_time_out_form_uses_it(bool withTimeOutForm, double seconds)
    {
        var (session, connection) = _t.ConnectTcp();
        if (withTimeOutForm)
            session.RequestWithTimeOut(1, Body("x"), _t.Ok, _t.Failed, 5000);
        else
            session.Request(1, Body("x"), _t.Ok, _t.Failed, 5000);
        Assert.True(_t.Pump(() => connection.Requests.Count == 1));

        // Stops half a second short of the limit, where nothing may happen yet; the one-second
        // step below then crosses it. For the default that is 14.5, then 15.5 seconds.
        _t.Host.Step(seconds - 0.5);
        Assert.False(_t.Pump(() => _t.Events.Contains("disconnected 11"), maxFrames: 5));

        _t.Host.Step(1);
        Assert.True(_t.Pump(() => _t.Events.Contains("disconnected 11"), maxFrames: 10));
    }

    [Fact]
    public void At_time_scale_zero_requests_never_time_out_but_pings_fall_due_on_the_wall_clock()
    {
        var (session, connection) = _t.ConnectTcp();
        session.Request(1, Body("x"), _t.Ok, _t.Failed, -1);
        Time.timeScale = 0;

        // Four steps of 20 make 80 seconds of wall clock, beyond both the 15-second time-out and
        // the 60-second ping limit. Only the ping may come, since request time-outs follow the
        // scaled clock, which stands still.
        for (var i = 0; i < 4; i++)
            _t.Host.Step(20);

        Assert.True(_t.Pump(() => connection.Requests.Any(r => r.MessageType == 0)));
        Assert.DoesNotContain(_t.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal));
        Assert.True(session.Active);
    }

    [Fact]
    public void A_negative_error_code_is_an_answer_and_a_positive_one_an_error()
    {
        // Command 1 is answered with -1 and lands in the success callback with its body; command 2
        // is answered with 3 and lands in the error callback with that code.
        _t.Answer = request => Reply(request, "body", request.CommandId == 1 ? -1 : 3);
        var (session, _) = _t.ConnectTcp();

        session.Request(1, Body("x"), _t.Ok, _t.Failed, -1);
        session.Request(2, Body("x"), _t.Ok, _t.Failed, -1);

        Assert.True(_t.Pump(() => _t.Events.Count == 3));
        Assert.Contains("ok 1 body", _t.Events);
        Assert.Contains("error 2 3", _t.Events);
    }

    [Fact]
    public void A_session_answered_regularly_never_pings_and_a_quiet_one_pings_a_minute_after_its_last_answer()
    {
        _t.Answer = request => Reply(request, "");
        var (session, connection) = _t.ConnectTcp();
        // The rounds cover 160 seconds in all, but each answer restarts the minute, so no gap
        // between answers grows past 60 seconds and no ping is sent.
        for (var i = 0; i < 4; i++)
        {
            _t.Host.Step(40);
            session.Request(1, Body("x"), _t.Ok, _t.Failed, -1);
            Assert.True(_t.Pump(() => _t.Events.Count(e => e.StartsWith("ok", StringComparison.Ordinal)) == i + 1));
        }
        Assert.DoesNotContain(connection.Requests, r => r.MessageType == 0);

        // 59 seconds after the last answer is still too early; the next step brings it to 60.5 and
        // the ping goes out.
        _t.Host.Step(59);
        Assert.False(_t.Pump(() => connection.Requests.Any(r => r.MessageType == 0), maxFrames: 5));
        _t.Host.Step(1.5);
        Assert.True(_t.Pump(() => connection.Requests.Any(r => r.MessageType == 0)));
        Assert.Contains(_t.Log.Messages, m => m.Contains($"AutoSendPing Start Session[{session.Id}]"));
    }

    /// <summary>
    /// Both rows hold two failed pongs. In the first they are adjacent and end the session; in the
    /// second the good pong between them sets the count back, so the last failure is again the
    /// first in a row.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3 }, false)]
    [InlineData(new[] { 3, 0, 3 }, true)]
    public void Two_error_pongs_in_a_row_remove_the_session_with_5_and_a_good_pong_resets_the_count(int[] pongErrors, bool staysActive)
    {
        var pongs = new Queue<int>(pongErrors);
        // Only pings, message type 0, are answered, each with the next error code in the queue.
        _t.Answer = request => request.MessageType == 0 ? Reply(request, "", pongs.Dequeue()) : null;
        var (session, connection) = _t.ConnectTcp();

        for (var i = 0; i < pongErrors.Length; i++)
        {
            // Each step passes the 60-second limit once. Waiting for the logged outcome before the
            // next step keeps the rounds apart, so one pong is counted per round.
            _t.Host.Step(61);
            Assert.True(_t.Pump(() => _t.Log.Messages.Count(m => m.Contains("AutoSendPing Success") || m.Contains("AutoSendPing Failed")) == i + 1));
        }
        _t.Host.RunFrames(2);

        Assert.Equal(staysActive, session.Active);
        Assert.Equal(staysActive ? [] : ["disconnected 5"], _t.Events.Where(e => e.StartsWith("disconnected", StringComparison.Ordinal)).ToArray());
        Assert.Equal(staysActive, _t.Manager.Get(session.Id) != null);
    }

    [Fact]
    public void A_time_out_fails_the_other_waiting_requests_with_5_before_the_disconnect_gets_11()
    {
        var (session, connection) = _t.ConnectTcp();
        var timedOut = session.RequestWithTimeOut(1, Body("x"), _t.Ok, _t.Failed, 1000);
        var second = session.Request(2, Body("x"), _t.Ok, _t.Failed, -1);
        var third = session.Request(3, Body("x"), _t.Ok, _t.Failed, -1);
        Assert.True(_t.Pump(() => connection.Requests.Count == 3));

        // Passes the 1000 ms limit of the first request only; the other two still have most of
        // their 15 seconds left.
        _t.Host.Step(1.5);
        Assert.True(_t.Pump(() => _t.Events.Contains("disconnected 11"), maxFrames: 10));

        var failures = _t.Events.Where(e => !e.StartsWith("connected", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, failures.Length);
        Assert.Equal("disconnected 11", failures[^1]);
        // The order in which the two bystanders fail is not fixed, so they are sorted before
        // comparing; only the disconnect's last place is checked.
        Assert.Equal([$"error {second} 5", $"error {third} 5"], failures[..2].Order());
        // The request that ran out gets no error callback of its own. Its caller learns of it
        // through the disconnect with 11.
        Assert.DoesNotContain(failures, e => e.StartsWith($"error {timedOut} ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Types 4 and 7 are broadcasts even with id 99. Types 3 and 6 are answers by nature and count
    /// as broadcasts only when the id is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(0, 7)]
    [InlineData(0, 3)]
    [InlineData(0, 6)]
    [InlineData(99, 4)]
    [InlineData(99, 7)]
    public void Broadcasts_are_messages_with_id_0_of_any_type_and_the_broadcast_types_whatever_their_id(int messageId, int type)
    {
        var (_, connection) = _t.ConnectTcp();
        var body = Body("news");
        // Types 6 and 7 carry a compressed body, which the session has to unpack before the
        // callback sees "news".
        if (type is 6 or 7)
            body = CompressExtension.Compress(body);

        connection.Send(LoopbackTransportPeer.ResponseFrame(messageId, type, 0, 42, body));

        Assert.True(_t.Pump(() => _t.Events.Contains("broadcast 42 news")));
    }

    [Fact]
    public void Unbound_broadcasts_duplicate_answers_and_unknown_ids_are_dropped()
    {
        _t.Answer = request => Reply(request, "once");
        var (session, connection) = _t.ConnectTcp();
        // Passing null removes the callback that the harness bound, so the broadcast sent below
        // has no receiver.
        session.BindBroadcastCallback(null);
        var id = session.Request(1, Body("x"), _t.Ok, _t.Failed, -1);
        Assert.True(_t.Pump(() => _t.Events.Contains($"ok {id} once")));

        connection.Send(LoopbackTransportPeer.ResponseFrame(id, 3, 0, 1, Body("again")));
        // No request was ever sent with this id, so no waiting record can match it.
        connection.Send(LoopbackTransportPeer.ResponseFrame(id + 100, 3, 0, 1, Body("stranger")));
        connection.Send(LoopbackTransportPeer.ResponseFrame(0, 4, 0, 1, Body("news")));
        // The next answer is read after the frames above, so once it arrives they have all been handled.
        var next = session.Request(2, Body("x"), _t.Ok, _t.Failed, -1);

        Assert.True(_t.Pump(() => _t.Events.Contains($"ok {next} once")));
        Assert.Equal([$"ok {id} once", $"ok {next} once"], _t.Events.Where(e => !e.StartsWith("connected", StringComparison.Ordinal)).ToArray());
        Assert.Empty(_t.Log.Errors);
        Assert.True(session.Active);
    }

    [Fact]
    public void A_request_on_a_disposed_session_takes_an_id_sends_nothing_and_fails_with_5_at_once()
    {
        var (session, connection) = _t.ConnectTcp();
        session.Dispose();

        var id = session.Request(1, Body("x"), _t.Ok, _t.Failed, -1);

        Assert.Equal(Session.MessageId, id);
        Assert.Equal($"error {id} 5", _t.Events[^1]);
        // Goes past the 15-second limit: had the request been recorded as waiting, a second
        // failure would appear now.
        _t.Host.Step(20);
        _t.Host.RunFrames(3);
        Assert.Empty(connection.Requests);
        Assert.Single(_t.Events, e => e.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_that_cannot_be_encoded_raises_to_its_caller_and_leaves_the_session_up()
    {
        _t.Answer = request => Reply(request, "fine");
        var (session, _) = _t.ConnectTcp();
        // A null token together with a user id of 1 or more makes every request fail while it is
        // being encoded.
        session.SetAuth(7, null);

        Assert.ThrowsAny<Exception>(() => session.Request(1, Body("x"), _t.Ok, _t.Failed, -1));
        // Steps past the 15-second limit to show that the failed request left no waiting record
        // that could later time out and take the session down.
        _t.Host.Step(20);
        _t.Host.RunFrames(3);

        Assert.True(session.Active);
        Assert.Same(session, _t.Manager.Get(session.Id));
        Assert.DoesNotContain(_t.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal) || e.StartsWith("error", StringComparison.Ordinal));
        // A valid token is enough to make the same session usable again.
        session.SetAuth(7, "tok");
        var id = session.Request(2, Body("x"), _t.Ok, _t.Failed, -1);
        Assert.True(_t.Pump(() => _t.Events.Contains($"ok {id} fine")));
    }

    [Fact]
    public void A_shorter_time_out_sent_after_a_longer_one_runs_out_first()
    {
        var (session, connection) = _t.ConnectTcp();
        var patient = session.Request(1, Body("x"), _t.Ok, _t.Failed, -1);
        var hasty = session.RequestWithTimeOut(2, Body("x"), _t.Ok, _t.Failed, 2000);
        Assert.True(_t.Pump(() => connection.Requests.Count == 2));

        // 2.5 seconds passes only the later request's 2 seconds. Time-outs must be found by due
        // time and not by sending order, or the first request's 15 seconds would hold this one
        // back.
        _t.Host.Step(2.5);

        Assert.True(_t.Pump(() => _t.Events.Contains("disconnected 11"), maxFrames: 10));
        Assert.Contains($"error {patient} 5", _t.Events);
        Assert.DoesNotContain(_t.Events, e => e.StartsWith($"error {hasty} ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_sent_from_another_thread_is_written_by_the_next_update_and_times_out_like_any_other()
    {
        var (session, connection) = _t.ConnectTcp();
        var id = 0;
        var worker = new Thread(() => id = session.Request(3, Body("far"), _t.Ok, _t.Failed, -1));
        worker.Start();
        // Joining before any frame runs means the id is set and the request handed over by the
        // time the main thread pumps.
        worker.Join();

        Assert.True(_t.Pump(() => connection.Requests.Count == 1));
        Assert.Equal((id, 3, "far"), (connection.Requests[0].MessageId, connection.Requests[0].CommandId,
            System.Text.Encoding.UTF8.GetString(connection.Requests[0].Body)));
        // 14 seconds is below the default limit and the next step makes 15.5, so a request from
        // another thread gets the same 15 seconds.
        _t.Host.Step(14);
        Assert.False(_t.Pump(() => _t.Events.Contains("disconnected 11"), maxFrames: 5));
        _t.Host.Step(1.5);
        Assert.True(_t.Pump(() => _t.Events.Contains("disconnected 11"), maxFrames: 10));
    }

    [Fact]
    public void Many_requests_waiting_at_once_are_each_answered_once_whatever_the_order_of_the_answers()
    {
        // Answers go back in reverse, so ids more than a slot table apart wait side by side.
        var (session, connection) = _t.ConnectTcp();
        // The command id is the request's index, so an answer's text tells which request it
        // belongs to: the first one, id 1, must get "r0".
        var ids = Enumerable.Range(0, 1500).Select(i => session.Request(i, Body("x"), _t.Ok, _t.Failed, -1)).ToArray();
        Assert.True(_t.Pump(() => connection.Requests.Count == ids.Length));

        foreach (var request in connection.Requests.Reverse())
            connection.Send(Reply(request, "r" + request.CommandId));

        Assert.True(_t.Pump(() => _t.Events.Count(e => e.StartsWith("ok", StringComparison.Ordinal)) == ids.Length));
        // Compares the two lists sorted as text, so the order of arrival does not matter, but a
        // missing, repeated or misdirected answer makes them differ.
        Assert.Equal(ids.Select((id, i) => $"ok {id} r{i}").Order(), _t.Events.Where(e => e.StartsWith("ok", StringComparison.Ordinal)).Order());
        Assert.True(session.Active);
    }

    [Fact]
    public void A_round_trip_allocates_on_the_main_thread_no_more_than_the_request_and_its_record()
    {
        _t.Answer = request => Reply(request, "re");
        var (session, _) = _t.ConnectTcp();
        // Debug lines off, as in a release game: each one is text made per message.
        QVDebug.SetLogLevel(QVLogLevel.WarningsAndErrors);
        var answered = 0;
        // Created once, like the body below, so that neither the delegate nor the text encoding
        // counts towards the measured round trips.
        OnResponseSuccess ok = (_, _, _) => answered++;
        var body = Body("steady");

        var allocated = SteadyAllocation.LeastPerWindow(i =>
        {
            session.Request(1, body, ok, null, -1);
            // Frames hot and nearly still, so no ping falls due; a pump's own waiting would allocate.
            for (var frames = 0; answered <= i; frames++)
            {
                Assert.True(frames < 1_000_000, "The answer did not come.");
                _t.Host.Step(0.0001);
                Thread.Yield();
            }
        }, warmSteps: 100, windowSteps: 20);

        // The request object and its waiting record; the frame is written in place and the answer is made elsewhere.
        Assert.InRange(allocated / 20, 0, 256);
    }
}
