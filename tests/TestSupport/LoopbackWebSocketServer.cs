using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;

namespace TestSupport;

/// <summary>
/// A WebSocket server on 127.0.0.1 with a port from the OS: a hand-written HTTP/1.1 upgrade, then the runtime's
/// server-side WebSocket. It accepts, refuses (400) or stalls handshakes as told; on the latest accepted connection
/// it sends binary and text messages, a close, or drops the TCP connection without one; it records every message
/// received and whether the client sent a close.
/// </summary>
public sealed class LoopbackWebSocketServer : IDisposable
{
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private readonly ConcurrentQueue<(WebSocketMessageType Type, byte[] Data)> _received = new();
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private volatile WebSocket? _latest;
    private TcpClient? _latestClient;
    private int _handshakes;
    private volatile bool _clientClosed;

    public LoopbackWebSocketServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public LoopbackWebSocketHandshake Handshake { get; set; } = LoopbackWebSocketHandshake.Accept;

    /// <summary>Handshake requests read so far, whatever the answer.</summary>
    public int HandshakeCount => Volatile.Read(ref _handshakes);

    /// <summary>True once a connection was upgraded.</summary>
    public bool HasConnection => _latest is not null;

    /// <summary>True once the client sent a close frame.</summary>
    public bool ClientClosed => _clientClosed;

    /// <summary>The messages received so far, in order.</summary>
    public IReadOnlyList<(WebSocketMessageType Type, byte[] Data)> Received => _received.ToArray();

    public string Url(string path = "/") => $"ws://127.0.0.1:{Port}{path}";

    public void SendBinary(byte[] data) => Send(data, WebSocketMessageType.Binary);

    public void SendText(string text) => Send(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    /// <summary>Starts a close handshake from the server's side.</summary>
    public void Close(WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure, string reason = "bye")
    {
        _sendLock.Wait();
        try
        {
            Latest.CloseOutputAsync(status, reason, _stop.Token).GetAwaiter().GetResult();
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>Resets the TCP connection without a close frame.</summary>
    public void Drop()
    {
        var client = _latestClient ?? throw new InvalidOperationException("No connection was accepted.");
        client.Client.LingerState = new LingerOption(true, 0);
        client.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _clients)
            client.Dispose();
        _stop.Dispose();
    }

    private WebSocket Latest => _latest ?? throw new InvalidOperationException("No connection was accepted.");

    private void Send(byte[] data, WebSocketMessageType type)
    {
        _sendLock.Wait();
        try
        {
            Latest.SendAsync(data, type, endOfMessage: true, _stop.Token).GetAwaiter().GetResult();
        }
        finally
        {
            _sendLock.Release();
        }
    }

    private Task AcceptLoop() => LoopbackAcceptLoop.Run(_listener, _clients, Serve, _stop.Token);

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var key = await ReadHandshakeKey(stream);
            Interlocked.Increment(ref _handshakes);
            switch (Handshake)
            {
                case LoopbackWebSocketHandshake.Stall:
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                case LoopbackWebSocketHandshake.Refuse:
                    await stream.WriteAsync("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), _stop.Token);
                    client.Close();
                    return;
            }
            var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));
            var response = "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                $"Sec-WebSocket-Accept: {accept}\r\n\r\n";
            var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
            // Published before the answer goes out, and under the send lock until it is written: a test may send or
            // drop as soon as its client sees the upgrade, which can be before this thread runs again.
            await _sendLock.WaitAsync(_stop.Token);
            try
            {
                _latestClient = client;
                _latest = socket;
                await stream.WriteAsync(Encoding.ASCII.GetBytes(response), _stop.Token);
            }
            finally
            {
                _sendLock.Release();
            }
            await ReceiveLoop(socket);
        }
        catch (Exception e) when (e is IOException or SocketException or WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The test ended the connection (drop, dispose) or the client did: nothing more to serve.
        }
    }

    private async Task ReceiveLoop(WebSocket socket)
    {
        var buffer = new byte[256 * 1024];
        var message = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, _stop.Token);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                _clientClosed = true;
                if (socket.State == WebSocketState.CloseReceived)
                {
                    await _sendLock.WaitAsync(_stop.Token);
                    try
                    {
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, _stop.Token);
                    }
                    finally
                    {
                        _sendLock.Release();
                    }
                }
                return;
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage)
                continue;
            _received.Enqueue((result.MessageType, message.ToArray()));
            message.SetLength(0);
        }
    }

    private static async Task<string> ReadHandshakeKey(NetworkStream stream)
    {
        var request = new StringBuilder();
        var one = new byte[1];
        while (!EndsWithBlankLine(request))
        {
            if (await stream.ReadAsync(one) == 0)
                throw new IOException("The client closed before finishing its handshake.");
            request.Append((char)one[0]);
        }
        foreach (var line in request.ToString().Split("\r\n"))
        {
            if (line.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))
                return line["Sec-WebSocket-Key:".Length..].Trim();
        }
        throw new IOException("The handshake has no Sec-WebSocket-Key.");
    }

    private static bool EndsWithBlankLine(StringBuilder text) =>
        text.Length >= 4 && text[^4] == '\r' && text[^3] == '\n' && text[^2] == '\r' && text[^1] == '\n';
}
