using System.Collections.Concurrent;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>The accept loop of the loopback servers: each client is kept for closing and served on the pool until the server stops.</summary>
internal static class LoopbackAcceptLoop
{
    public static async Task Run(TcpListener listener, ConcurrentBag<TcpClient> clients, Func<TcpClient, Task> serve, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            clients.Add(client);
            // A client once accepted is served even when the loop stops meanwhile; the server's stop closes it.
            _ = Task.Run(() => serve(client), CancellationToken.None);
        }
    }
}
