using System.Collections.Concurrent;
using System.Net.Sockets;

namespace TestSupport;

public sealed partial class LoopbackHttpServer
{
    private readonly ConcurrentDictionary<string, Func<ReceivedRequest, ComputedAnswer>> _computed = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Func<ReceivedRequest, ComputedAnswer>> _computedAnyQuery = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ReceivedRequest> _log = new();
    private int _closedStalls;

    /// <summary>Every request received, in arrival order.</summary>
    public IReadOnlyList<ReceivedRequest> Requests => _log.ToArray();

    /// <summary>How many stalled computed answers saw the client close its connection.</summary>
    public int ClosedStalls => Volatile.Read(ref _closedStalls);

    /// <summary>Answers the path with whatever the function computes from each request (it runs on a server thread).</summary>
    public void Compute(string path, Func<ReceivedRequest, ComputedAnswer> answer) => _computed[path] = answer;

    /// <summary>As <see cref="Compute"/>, for the path with any query (an exact route of the path with its query wins).</summary>
    public void ComputeAnyQuery(string path, Func<ReceivedRequest, ComputedAnswer> answer) => _computedAnyQuery[path] = answer;

    private bool TryFindComputed(string pathAndQuery, out Func<ReceivedRequest, ComputedAnswer> answer)
    {
        if (_computed.TryGetValue(pathAndQuery, out answer!))
            return true;
        var query = pathAndQuery.IndexOf('?');
        return _computedAnyQuery.TryGetValue(query < 0 ? pathAndQuery : pathAndQuery[..query], out answer!);
    }

    private async Task ServeComputed(TcpClient client, NetworkStream stream, ComputedAnswer answer)
    {
        switch (answer.Kind)
        {
            case ComputedAnswerKind.Stall:
                // Hold the connection until the client gives up on it (or the server stops).
                var one = new byte[1];
                while (await stream.ReadAsync(one, _stop.Token) > 0)
                {
                }
                Interlocked.Increment(ref _closedStalls);
                return;
            case ComputedAnswerKind.Cut:
                await WriteHead(stream, answer.Status, ReasonFor(answer.Status), answer.ContentType, answer.Body.Length + 64, []);
                await stream.WriteAsync(answer.Body);
                await stream.FlushAsync();
                client.Client.Shutdown(SocketShutdown.Both);
                return;
            default:
                await WriteHead(stream, answer.Status, ReasonFor(answer.Status), answer.ContentType, answer.Body.Length, []);
                await stream.WriteAsync(answer.Body);
                await stream.FlushAsync();
                return;
        }
    }
}
