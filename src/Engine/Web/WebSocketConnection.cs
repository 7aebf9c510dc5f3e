using System.Diagnostics.CodeAnalysis;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace GameEngine;

/// <summary>
/// The I/O side of one <see cref="WebSocketClient.Connect"/>: handshake with a time-out, a receive loop that
/// assembles messages up to the cap, and a send loop that sends queued messages one at a time. It posts at most one
/// opened event and exactly one ending event (error or closed) to the main thread, under the session it began in;
/// a reset aborts it. Outgoing frames (messages and close frames) share one lock: the runtime allows one send at a time.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The run's end disposes the socket; the stop source and the send lock hold nothing native, and Close or Abort may still reach them after the run ended.")]
internal sealed class WebSocketConnection
{
    private const int FirstBufferBytes = 4096;
    private const int CloseTimeoutMilliseconds = 5000;

    private static readonly SendOrPostCallback RaiseEvent = static state =>
    {
        var raised = (WebSocketEvent)state!;
        raised.Connection._client.Raise(raised);
    };

    private static readonly SendOrPostCallback DropEvent = static state => ((WebSocketEvent)state!).Connection.Abort();

    private readonly WebSocketClient _client;
    private readonly EngineSession _session;
    private readonly int _handshakeTimeout;
    private readonly int _maxMessageBytes;
    private readonly ClientWebSocket _socket = new();
    // Never disposed: it has no timer or wait handle, and Close and Abort may come after the connection finished.
    private readonly CancellationTokenSource _stop = new();
    private readonly CancellationTokenRegistration _sessionEnding;
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private readonly Channel<byte[]> _sends = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Uri _url;
    private int _ended;

    public WebSocketConnection(WebSocketClient client, EngineSession session, int handshakeTimeout, int maxMessageBytes)
    {
        _client = client;
        _session = session;
        _url = client.Url;
        _handshakeTimeout = handshakeTimeout;
        _maxMessageBytes = maxMessageBytes;
        _sessionEnding = session.Ending.UnsafeRegister(static state => ((WebSocketConnection)state!).Abort(), this);
    }

    /// <summary>The session the connection began in; a reset that ends it aborts the connection.</summary>
    public EngineSession Session => _session;

    public void Start() => _ = Task.Run(RunAsync);

    public void Send(byte[] data) => _sends.Writer.TryWrite(data);

    /// <summary>The owner's close: queued sends go out, then a close frame; nothing more is reported.</summary>
    public void Close()
    {
        Interlocked.Exchange(ref _ended, 1);
        // The send loop closes once it has sent what was queued; before the open there is nothing to flush.
        if (!_sends.Writer.TryComplete() || _socket.State != WebSocketState.Open)
            Abort();
    }

    private void Abort()
    {
        Interlocked.Exchange(ref _ended, 1);
        _stop.Cancel();
    }

    private async Task RunAsync()
    {
        try
        {
            if (!await HandshakeAsync())
                return;
            Post(new WebSocketEvent(this, WebSocketEventKind.Opened));
            var sending = SendLoopAsync();
            await ReceiveLoopAsync();
            _stop.Cancel();
            await sending;
        }
        finally
        {
            _socket.Dispose();
            _sessionEnding.Dispose();
        }
    }

    private async Task<bool> HandshakeAsync()
    {
        using var handshake = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        handshake.CancelAfter(_handshakeTimeout);
        try
        {
            await _socket.ConnectAsync(_url, handshake.Token);
            return true;
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
        {
            End(WebSocketEventKind.Error, $"The WebSocket handshake with {_url} did not complete within {_handshakeTimeout} ms.");
        }
        catch (Exception e)
        {
            End(WebSocketEventKind.Error, $"The WebSocket connect to {_url} failed: {e.Message}");
        }
        return false;
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[Math.Min(FirstBufferBytes, _maxMessageBytes + 1)];
        var count = 0;
        try
        {
            while (true)
            {
                if (count == buffer.Length)
                    Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, _maxMessageBytes + 1L));
                var result = await _socket.ReceiveAsync(buffer.AsMemory(count), _stop.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    var status = (int)(_socket.CloseStatus ?? WebSocketCloseStatus.Empty);
                    var reason = _socket.CloseStatusDescription ?? string.Empty;
                    End(WebSocketEventKind.Closed, reason, status);
                    await SendCloseAsync(WebSocketCloseStatus.NormalClosure, null);
                    return;
                }
                count += result.Count;
                if (count > _maxMessageBytes)
                {
                    End(WebSocketEventKind.Error, $"A WebSocket message exceeded the limit of {_maxMessageBytes} bytes.");
                    await SendCloseAsync(WebSocketCloseStatus.MessageTooBig, "Message too big");
                    return;
                }
                if (!result.EndOfMessage)
                    continue;
                if (result.MessageType == WebSocketMessageType.Binary)
                    Post(new WebSocketEvent(this, WebSocketEventKind.Binary, Data: buffer.AsSpan(0, count).ToArray()));
                else
                    Post(new WebSocketEvent(this, WebSocketEventKind.Text, Text: Encoding.UTF8.GetString(buffer, 0, count)));
                count = 0;
            }
        }
        catch (Exception e)
        {
            End(WebSocketEventKind.Error, $"The WebSocket connection to {_url} was lost: {e.Message}");
        }
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var data in _sends.Reader.ReadAllAsync(_stop.Token))
            {
                await _sendLock.WaitAsync(_stop.Token);
                try
                {
                    await _socket.SendAsync(data, WebSocketMessageType.Binary, endOfMessage: true, _stop.Token);
                }
                finally
                {
                    _sendLock.Release();
                }
            }
            // The owner closed after its last send.
            await SendCloseAsync(WebSocketCloseStatus.NormalClosure, null);
            _stop.Cancel();
        }
        catch (Exception e)
        {
            End(WebSocketEventKind.Error, $"A WebSocket send to {_url} failed: {e.Message}");
            _stop.Cancel();
        }
    }

    private async Task SendCloseAsync(WebSocketCloseStatus status, string? reason)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(CloseTimeoutMilliseconds);
        var locked = false;
        try
        {
            await _sendLock.WaitAsync(timeout.Token);
            locked = true;
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(status, reason, timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            EngineLog.LogWarning($"The WebSocket close to {_url} did not complete: {e.Message}");
        }
        finally
        {
            if (locked)
                _sendLock.Release();
        }
    }

    /// <summary>Posts the connection's one ending event, unless it already ended (or its owner closed it).</summary>
    private void End(WebSocketEventKind kind, string text, int status = 0)
    {
        if (Interlocked.Exchange(ref _ended, 1) == 0)
            Post(new WebSocketEvent(this, kind, Text: text, Status: status));
    }

    private void Post(WebSocketEvent raised)
    {
        if (Volatile.Read(ref _ended) == 0 || raised.Kind is WebSocketEventKind.Closed or WebSocketEventKind.Error)
            MainThreadQueue.Main.Post(_session, RaiseEvent, raised, DropEvent);
    }
}
