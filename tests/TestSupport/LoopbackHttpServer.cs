using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with a port from the OS, for tests that need real sockets. Each path
/// is given a behaviour: answer (status, body, headers), stall (read the request and never answer), cut the
/// body short (announce more bytes than are sent, then close), trickle (send part of the body, then hold), send a
/// chunked body of unknown length one piece at a time, when the test says, or repeat one byte for a long body.
/// Unknown paths answer 404. It counts requests per path and keeps the last request of each. One response per
/// connection.
/// </summary>
public sealed partial class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly ConcurrentDictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ReceivedRequest> _last = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private readonly Task _acceptLoop;

    public LoopbackHttpServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The absolute address of a path on this server.</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Answer(string path, int status, byte[] body, string contentType = "application/octet-stream", params (string Name, string Value)[] headers) =>
        _routes[path] = new Route(RouteKind.Answer, status, body, contentType, headers, 0);

    public void Answer(string path, int status, string body, string contentType = "text/plain; charset=utf-8") =>
        Answer(path, status, Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>Reads the request, then holds the connection open without answering.</summary>
    public void Stall(string path) => _routes[path] = new Route(RouteKind.Stall, 0, [], "", [], 0);

    /// <summary>Answers 200 announcing <paramref name="declaredLength"/> bytes, sends <paramref name="body"/>, and closes.</summary>
    public void CutShort(string path, byte[] body, int declaredLength) =>
        _routes[path] = new Route(RouteKind.CutShort, 200, body, "application/octet-stream", [], declaredLength);

    /// <summary>Answers 200 announcing the whole body, sends its first <paramref name="sentBytes"/> bytes, then holds the connection open.</summary>
    public void Trickle(string path, byte[] body, int sentBytes) =>
        _routes[path] = new Route(RouteKind.Trickle, 200, body[..sentBytes], "application/octet-stream", [], body.Length);

    /// <summary>Answers 200 with <paramref name="length"/> bytes of <paramref name="value"/>, announced, made as they are sent (never held whole).</summary>
    public void Repeat(string path, byte value, int length)
    {
        var block = new byte[64 * 1024];
        block.AsSpan().Fill(value);
        _routes[path] = new Route(RouteKind.Repeat, 200, block, "application/octet-stream", [], length);
    }

    /// <summary>
    /// Answers 200 with a chunked body of no stated length, cut into <paramref name="pieces"/> pieces; each piece
    /// (and after the last, the end of the body) is sent only when <see cref="SendChunk"/> is called.
    /// </summary>
    public void Chunked(string path, byte[] body, int pieces) =>
        _routes[path] = new Route(RouteKind.Chunked, 200, body, "application/octet-stream", [], pieces) { Gate = new SemaphoreSlim(0) };

    /// <summary>Lets the chunked answer of the path send its next piece.</summary>
    public void SendChunk(string path) => _routes[path].Gate!.Release();

    public int RequestCount(string path) => _counts.TryGetValue(path, out var n) ? n : 0;

    public ReceivedRequest? LastRequest(string path) => _last.TryGetValue(path, out var r) ? r : null;

    private Task AcceptLoop() => LoopbackAcceptLoop.Run(_listener, _clients, Serve, _stop.Token);

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request is null)
                return;
            _counts.AddOrUpdate(request.Path, 1, static (_, n) => n + 1);
            _last[request.Path] = request;
            _log.Enqueue(request);
            if (TryFindComputed(request.Path, out var compute))
            {
                await ServeComputed(client, stream, compute(request));
                return;
            }
            if (!_routes.TryGetValue(request.Path, out var route))
                route = new Route(RouteKind.Answer, 404, "not found"u8.ToArray(), "text/plain", [], 0);
            switch (route.Kind)
            {
                case RouteKind.Stall:
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                case RouteKind.Trickle:
                case RouteKind.CutShort:
                    // Part of the announced body, then either hold the connection or close it.
                    await WriteHead(stream, 200, "OK", route.ContentType, route.DeclaredLength, route.Headers);
                    await stream.WriteAsync(route.Body);
                    await stream.FlushAsync();
                    if (route.Kind == RouteKind.Trickle)
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                    else
                        client.Client.Shutdown(SocketShutdown.Both);
                    return;
                case RouteKind.Chunked:
                    await WriteChunked(stream, route);
                    return;
                case RouteKind.Repeat:
                    await WriteHead(stream, 200, "OK", route.ContentType, route.DeclaredLength, route.Headers);
                    for (var left = route.DeclaredLength; left > 0; left -= route.Body.Length)
                        await stream.WriteAsync(route.Body.AsMemory(0, Math.Min(left, route.Body.Length)), _stop.Token);
                    await stream.FlushAsync();
                    return;
                default:
                    await WriteHead(stream, route.Status, ReasonFor(route.Status), route.ContentType, route.Body.Length, route.Headers);
                    await stream.WriteAsync(route.Body);
                    await stream.FlushAsync();
                    return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the server is stopping; nothing to report to the test.
        }
        finally
        {
            client.Dispose();
        }
    }

    private static async Task<ReceivedRequest?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0)
                return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        if (headers.TryGetValue("Content-Length", out var lengthText) && int.TryParse(lengthText, out var length) && length > 0)
        {
            body = new byte[length];
            await stream.ReadExactlyAsync(body);
        }
        return new ReceivedRequest(parts[0], parts[1], headers, body);
    }

    private async Task WriteChunked(NetworkStream stream, Route route)
    {
        await WriteHead(stream, 200, "OK", route.ContentType, -1, [("Transfer-Encoding", "chunked")]);
        await stream.FlushAsync();
        var pieces = route.DeclaredLength;
        var size = (route.Body.Length + pieces - 1) / pieces;
        for (var offset = 0; offset < route.Body.Length; offset += size)
        {
            await route.Gate!.WaitAsync(_stop.Token);
            var piece = route.Body.AsMemory(offset, Math.Min(size, route.Body.Length - offset));
            await stream.WriteAsync(Encoding.ASCII.GetBytes(piece.Length.ToString("x", CultureInfo.InvariantCulture) + "\r\n"));
            await stream.WriteAsync(piece);
            await stream.WriteAsync("\r\n"u8.ToArray());
            await stream.FlushAsync();
        }
        await route.Gate!.WaitAsync(_stop.Token);
        await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
        await stream.FlushAsync();
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    private static async Task WriteHead(NetworkStream stream, int status, string reason, string contentType, long length, (string Name, string Value)[] headers)
    {
        var text = new StringBuilder();
        text.Append("HTTP/1.1 ").Append(status).Append(' ').Append(reason).Append("\r\n");
        text.Append("Content-Type: ").Append(contentType).Append("\r\n");
        if (length >= 0)
            text.Append("Content-Length: ").Append(length).Append("\r\n");
        text.Append("Connection: close\r\n");
        foreach (var (name, value) in headers)
            text.Append(name).Append(": ").Append(value).Append("\r\n");
        text.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()));
    }

    private static string ReasonFor(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _clients)
            client.Dispose();
        try
        {
            _acceptLoop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends by cancellation.
        }
    }

    private enum RouteKind
    {
        Answer,
        Stall,
        CutShort,
        Trickle,
        Chunked,
        Repeat,
    }

    private sealed record Route(RouteKind Kind, int Status, byte[] Body, string ContentType, (string Name, string Value)[] Headers, int DeclaredLength)
    {
        public SemaphoreSlim? Gate { get; init; }
    }
}
