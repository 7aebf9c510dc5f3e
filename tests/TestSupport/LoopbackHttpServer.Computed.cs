using System.Collections.Concurrent;
using System.Net.Sockets;

namespace TestSupport;

public sealed partial class LoopbackHttpServer
{
    private readonly ConcurrentDictionary<string, Func<ReceivedRequest, ComputedAnswer>> _computed = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ReceivedRequest> _log = new();
    private int _closedStalls;

    /// <summary>Every request received, in arrival order.</summary>
    public IReadOnlyList<ReceivedRequest> Requests => _log.ToArray();

    /// <summary>How many stalled computed answers saw the client close its connection.</summary>
    public int ClosedStalls => Volatile.Read(ref _closedStalls);

    /// <summary>Answers the path with whatever the function computes from each request (it runs on a server thread).</summary>
    public void Compute(string path, Func<ReceivedRequest, ComputedAnswer> answer) => _computed[path] = answer;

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
