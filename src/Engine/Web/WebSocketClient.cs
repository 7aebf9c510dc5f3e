namespace GameEngine;

/// <summary>
/// A WebSocket client for a ws or wss address over the runtime's client socket. Its events are raised only on the
/// main thread, in the main-thread queue's drain, and <see cref="ReadyState"/> changes together with the event
/// that reports it. Each <see cref="Connect"/> raises exactly one of <see cref="Opened"/> or <see cref="Error"/>;
/// after opening, a close handshake begun by the peer raises <see cref="Closed"/> and a connection lost without
/// one (or a message over <see cref="MaxMessageBytes"/>, which closes with status 1009) raises <see cref="Error"/>.
/// Nothing is raised after the owner's own <see cref="Close"/>, nor after an engine reset, which aborts the
/// connection and leaves the client closed, free to connect again. Binary sends go out one at a time in call order.
/// Certificates of wss peers are checked by the runtime's standard validation. Main thread only.
/// </summary>
public sealed class WebSocketClient : IDisposable
{
    public const int DefaultHandshakeTimeoutMilliseconds = 10000;

    /// <summary>Default cap of one received message; a peer may not make the client hold more.</summary>
    public const int DefaultMaxMessageBytes = 16 * 1024 * 1024;

    private WebSocketConnection? _connection;

    /// <exception cref="ArgumentException">The address is not an absolute ws or wss address.</exception>
    public WebSocketClient(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
            throw new ArgumentException($"'{url}' is not a ws or wss address.", nameof(url));
        Url = uri;
    }

    public Uri Url { get; }

    /// <summary>How long the opening handshake may take before the connect ends with an error.</summary>
    public int HandshakeTimeoutMilliseconds
    {
        get;
        set => field = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time-out must be positive.");
    } = DefaultHandshakeTimeoutMilliseconds;

    /// <summary>The largest message accepted from the peer; a larger one closes the connection with status 1009.</summary>
    public int MaxMessageBytes
    {
        get;
        set => field = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The limit must be positive.");
    } = DefaultMaxMessageBytes;

    public WebSocketReadyState ReadyState
    {
        get
        {
            // A reset aborted the connection and drops its events: none would ever report the close.
            if (_connection is { Session.IsCurrent: false })
            {
                _connection = null;
                field = WebSocketReadyState.Closed;
            }
            return field;
        }
        private set;
    } = WebSocketReadyState.Closed;

    public event Action? Opened;

    public event Action<byte[]>? BinaryMessage;

    public event Action<string>? TextMessage;

    /// <summary>The peer closed with a handshake: its status code and reason.</summary>
    public event Action<int, string>? Closed;

    /// <summary>The connect failed, or an open connection was lost or broke a limit: what went wrong.</summary>
    public event Action<string>? Error;

    /// <summary>Starts connecting unless a connect is under way or the connection is open.</summary>
    public void Connect()
    {
        if (ReadyState is WebSocketReadyState.Connecting or WebSocketReadyState.Open)
            return;
        ReadyState = WebSocketReadyState.Connecting;
        _connection = new WebSocketConnection(this, Engine.Session, HandshakeTimeoutMilliseconds, MaxMessageBytes);
        _connection.Start();
    }

    /// <summary>Queues one binary message behind those sent before it.</summary>
    /// <exception cref="InvalidOperationException">The connection is not open.</exception>
    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (ReadyState != WebSocketReadyState.Open || _connection is null)
            throw new InvalidOperationException("The WebSocket is not open.");
        _connection.Send(data);
    }

    /// <summary>Closes from this side (after the queued sends); no event follows.</summary>
    public void Close()
    {
        var connection = _connection;
        _connection = null;
        ReadyState = WebSocketReadyState.Closed;
        connection?.Close();
    }

    public void Dispose() => Close();

    /// <summary>Raises an event of the I/O side on the main thread; one of a connection already left is dropped.</summary>
    internal void Raise(WebSocketEvent raised)
    {
        if (!ReferenceEquals(raised.Connection, _connection))
            return;
        switch (raised.Kind)
        {
            case WebSocketEventKind.Opened:
                ReadyState = WebSocketReadyState.Open;
                Guarded.InvokeEach(Opened);
                break;
            case WebSocketEventKind.Binary:
                Guarded.InvokeEach(BinaryMessage, raised.Data!);
                break;
            case WebSocketEventKind.Text:
                Guarded.InvokeEach(TextMessage, raised.Text!);
                break;
            case WebSocketEventKind.Closed:
                _connection = null;
                ReadyState = WebSocketReadyState.Closed;
                Guarded.InvokeEach(Closed, raised.Status, raised.Text ?? string.Empty);
                break;
            case WebSocketEventKind.Error:
                _connection = null;
                ReadyState = WebSocketReadyState.Closed;
                Guarded.InvokeEach(Error, raised.Text ?? string.Empty);
                break;
        }
    }
}
