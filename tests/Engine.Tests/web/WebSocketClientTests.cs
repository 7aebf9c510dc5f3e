/*
 * Checks the WebSocket client against a loopback server: opening, message order, closing,
 * failures, the size cap and an engine reset. The constructor subscribes to the client's events
 * and Record appends each to one list, so a test compares the whole history and notices a surplus
 * event as well as a missing one. PumpUntil steps the host, because events reach the handlers
 * while frames run. Most tests begin with Open, which leaves "opened" as the first entry, so later
 * counts include it.
 */
using System.Net.WebSockets;
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.web;

[Collection(EngineCollection.Name)]
public sealed class WebSocketClientTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackWebSocketServer _server = new();
    private readonly WebSocketClient _client;
    private readonly List<string> _events = new();
    private readonly List<int> _eventThreads = new();
    private string _lastError = "";

    public WebSocketClientTests()
    {
        // The handlers are attached before any call to Connect, so no event can be missed.
        _client = new WebSocketClient(_server.Url());
        _client.Opened += () => Record("opened");
        _client.BinaryMessage += data => Record("binary " + Convert.ToHexString(data));
        _client.TextMessage += text => Record("text " + text);
        _client.Closed += (status, reason) => Record($"closed {status} {reason}");
        _client.Error += message =>
        {
            // The message is kept apart from the event list, so the list can be compared exactly
            // while a test looks for just a part of the wording.
            _lastError = message;
            Record("error");
        };
    }

    public void Dispose()
    {
        // The client goes first, while the server and the host it works with still exist.
        _client.Dispose();
        _server.Dispose();
        _host.Dispose();
    }

    private void Record(string e)
    {
        // The ready state must already say what the event reports.
        _events.Add(e + (e == "opened" ? (_client.ReadyState == WebSocketReadyState.Open ? "" : " (not open)") : ""));
        // Noted at the moment of the event, so a handler called from an I/O thread would show up
        // later as a different id.
        _eventThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>Steps frames until the condition holds; between frames it gives the I/O side a moment to post.</summary>
    private void PumpUntil(Func<bool> condition)
    {
        // The bound of 1000 frames turns a lost event into a failed assertion instead of an
        // endless loop; with waits of up to 20 ms each, that is about 20 seconds of waiting.
        for (var i = 0; i < 1000 && !condition(); i++)
        {
            // Waits only when nothing is queued for the main thread, and stops early once
            // something is posted or the condition holds.
            if (MainThreadQueue.Main.PendingCount == 0)
                SpinWait.SpinUntil(() => MainThreadQueue.Main.PendingCount > 0 || condition(), TimeSpan.FromMilliseconds(20));
            _host.Step();
        }
        Assert.True(condition(), "The condition did not hold in time.");
    }

    /// <summary>
    /// Connect must return with the state still Connecting, and the first event must be "opened"
    /// alone. Tests that change client settings do so before this call.
    /// </summary>
    private void Open()
    {
        _client.Connect();
        Assert.Equal(WebSocketReadyState.Connecting, _client.ReadyState);
        PumpUntil(() => _events.Count > 0);
        Assert.Equal(["opened"], _events);
    }

    [Fact]
    public void Opens_and_exchanges_messages_on_the_main_thread()
    {
        Open();
        _client.Send([1, 2, 3]);
        // An empty message is a message too: it must arrive between its neighbours and not be
        // dropped or merged.
        _client.Send([]);
        _client.Send([4]);
        PumpUntil(() => _server.Received.Count == 3);
        _server.SendBinary([0xAB, 0xCD]);
        _server.SendText("h\u00e9llo");
        PumpUntil(() => _events.Count == 3);

        Assert.Equal(["010203", "", "04"], _server.Received.Select(m => Convert.ToHexString(m.Data)));
        Assert.All(_server.Received, m => Assert.Equal(WebSocketMessageType.Binary, m.Type));
        Assert.Equal(["opened", "binary ABCD", "text h\u00e9llo"], _events);
        Assert.All(_eventThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    [Fact]
    public void Many_sends_in_one_frame_arrive_in_order()
    {
        Open();
        // No frame runs between the sends, so all 200 are handed over before the host steps. Each
        // carries its index, so a swap or a loss shows in the sequence.
        for (var i = 0; i < 200; i++)
            _client.Send(BitConverter.GetBytes(i));
        PumpUntil(() => _server.Received.Count == 200);

        Assert.Equal(Enumerable.Range(0, 200), _server.Received.Select(m => BitConverter.ToInt32(m.Data)));
    }

    [Fact]
    public void Peer_close_raises_closed_with_its_status()
    {
        Open();
        _server.Close(WebSocketCloseStatus.NormalClosure, "bye");
        PumpUntil(() => _events.Count == 2);

        // 1000 is the numeric value of NormalClosure.
        Assert.Equal(["opened", "closed 1000 bye"], _events);
        Assert.Equal(WebSocketReadyState.Closed, _client.ReadyState);
    }

    [Fact]
    public void Dropped_connection_raises_error_after_open()
    {
        Open();
        _server.Drop();
        PumpUntil(() => _events.Count == 2);

        Assert.Equal(["opened", "error"], _events);
        Assert.Equal(WebSocketReadyState.Closed, _client.ReadyState);
        // Sending on a lost connection must fail loudly, or the caller would take the data as
        // sent.
        Assert.Throws<InvalidOperationException>(() => _client.Send([1]));
    }

    [Theory]
    [InlineData(LoopbackWebSocketHandshake.Refuse, "failed")]
    [InlineData(LoopbackWebSocketHandshake.Stall, "did not complete within 300 ms")]
    public void Failed_handshake_raises_only_error(LoopbackWebSocketHandshake handshake, string reason)
    {
        // The server's behaviour and the short time-out must be in place before Connect starts the
        // handshake.
        _server.Handshake = handshake;
        _client.HandshakeTimeoutMilliseconds = 300;
        _client.Connect();
        PumpUntil(() => _events.Count > 0);
        // The extra frames give a stray "closed" event or a second attempt time to appear; the
        // checks on the event list and on HandshakeCount would catch either.
        _host.RunFrames(3);

        Assert.Equal(["error"], _events);
        Assert.Contains(reason, _lastError);
        Assert.Equal(1, _server.HandshakeCount);
        Assert.Equal(WebSocketReadyState.Closed, _client.ReadyState);
    }

    [Fact]
    public void Message_over_the_cap_closes_with_1009_and_raises_error()
    {
        _client.MaxMessageBytes = 8;
        Open();
        // Eight bytes equal the cap and are delivered; nine go past it and end the connection. The
        // binary event in the list proves that the cap is inclusive.
        _server.SendBinary(new byte[8]);
        _server.SendBinary(new byte[9]);
        PumpUntil(() => _events.Count == 3);

        Assert.Equal(["opened", "binary 0000000000000000", "error"], _events);
        // The error event alone does not show that the peer was told, so the test also waits until
        // the server sees the client close.
        PumpUntil(() => _server.ClientClosed);
    }

    [Fact]
    public void Nothing_is_raised_after_the_owners_close()
    {
        Open();
        // The text is sent before Close but no frame has run, so it may still be on its way when
        // the owner closes. It must not be raised afterwards, while the client's own message sent
        // before Close must still reach the server.
        _server.SendText("late");
        _client.Send([9]);
        _client.Close();
        PumpUntil(() => _server.ClientClosed);
        _host.RunFrames(5);

        Assert.Equal(["opened"], _events);
        Assert.Equal([9], _server.Received.Single().Data);
        Assert.Equal(WebSocketReadyState.Closed, _client.ReadyState);
    }

    // Before, the state stayed Open for ever: sends went nowhere and Connect did nothing.
    [Fact]
    public void A_connection_open_before_an_engine_reset_is_closed_after_it_and_the_client_connects_again()
    {
        Open();
        // The reset comes while the connection is open. It must leave the client Closed without
        // raising an event, as the final list holds just the two "opened" entries.
        Engine.Reset();

        Assert.Equal(WebSocketReadyState.Closed, _client.ReadyState);
        Assert.Throws<InvalidOperationException>(() => _client.Send([1]));
        _client.Connect();
        // The first "opened" is still in the list, so the second connection is up when the count
        // reaches two.
        PumpUntil(() => _events.Count == 2);

        Assert.Equal(["opened", "opened"], _events);
        Assert.Equal(2, _server.HandshakeCount);
        _client.Send([7]);
        // Shows that the new connection carries data and not merely that its state reads Open.
        PumpUntil(() => _server.Received.Count == 1);
    }

    /// <summary>
    /// One address has the wrong scheme and the other has no "ws" or "wss" in front. Both are
    /// refused in the constructor, before there is anything to connect.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/")]
    [InlineData("127.0.0.1:80")]
    public void Only_ws_and_wss_addresses_are_taken(string url) =>
        Assert.Throws<ArgumentException>(() => new WebSocketClient(url));
}
