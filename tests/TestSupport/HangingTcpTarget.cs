using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// A loopback listener with backlog 0 whose queue is filled by one connection it never accepts: later connects
/// neither complete nor fail until <see cref="Release"/> frees the queue, and nothing leaves the machine.
/// </summary>
public sealed class HangingTcpTarget : IDisposable
{
    private readonly Socket _listener;
    private readonly Socket _holder;

    public HangingTcpTarget()
    {
        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(0);
        EndPoint = (IPEndPoint)_listener.LocalEndPoint!;
        _holder = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _holder.Connect(EndPoint);
    }

    public IPEndPoint EndPoint { get; }

    /// <summary>
    /// Accepts the held connection and then the next one that arrives (a waiting connect's retried handshake);
    /// null when none arrives within the time-out.
    /// </summary>
    public Socket? Release(TimeSpan timeout)
    {
        _listener.Accept().Dispose();
        var next = _listener.AcceptAsync();
        return next.Wait(timeout) ? next.Result : null;
    }

    public void Dispose()
    {
        _holder.Dispose();
        _listener.Dispose();
    }
}
