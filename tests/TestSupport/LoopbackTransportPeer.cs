using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// The server side of the transport layer on 127.0.0.1 (port from the OS), written from the frame layout: it
/// accepts connections, reads and records request frames, answers them by the test's script, and writes replies
/// whole, byte by byte, coalesced or cut anywhere, or garbage; it closes in order or with a reset. Every wait is bounded.
/// </summary>
public sealed class LoopbackTransportPeer : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly Socket _listener;
    private readonly List<LoopbackTransportConnection> _connections = new();

    /// <param name="script">Called on the connection's reader thread for every request read; it may reply, wait or stay silent.</param>
    public LoopbackTransportPeer(Action<TransportRequest, LoopbackTransportConnection>? script = null)
    {
        Script = script;
        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(16);
        EndPoint = (IPEndPoint)_listener.LocalEndPoint!;
    }

    public Action<TransportRequest, LoopbackTransportConnection>? Script { get; }

    public IPEndPoint EndPoint { get; }

    /// <summary>"127.0.0.1:port", the form the transport's services take.</summary>
    public string Address => $"127.0.0.1:{EndPoint.Port}";

    /// <summary>Waits for the next connection.</summary>
    public LoopbackTransportConnection Accept()
    {
        var accept = _listener.AcceptAsync();
        if (!accept.Wait(DefaultTimeout))
            throw new TimeoutException("No client connected to the loopback transport peer.");
        var connection = new LoopbackTransportConnection(accept.Result, Script);
        lock (_connections)
            _connections.Add(connection);
        return connection;
    }

    /// <summary>
    /// A response frame: L, message id, type, error code, command id, D, body, time stamp. Ids and types are free,
    /// so the same builder makes pongs (type 1), broadcasts (id 0), duplicates and unknown ids.
    /// </summary>
    public static byte[] ResponseFrame(int messageId, int messageType, int errorCode, int commandId, byte[] body, long timeStamp = 0)
    {
        var frame = new byte[32 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, frame.Length - 4);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), messageId);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(8), messageType);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(12), errorCode);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(16), commandId);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(20), body.Length);
        body.CopyTo(frame, 24);
        BinaryPrimitives.WriteInt64LittleEndian(frame.AsSpan(24 + body.Length), timeStamp);
        return frame;
    }

    /// <summary>A loopback end point nothing listens on: connects to it are refused.</summary>
    public static IPEndPoint RefusedTarget()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return (IPEndPoint)probe.LocalEndPoint!;
    }

    public void Dispose()
    {
        _listener.Dispose();
        lock (_connections)
        {
            foreach (var connection in _connections)
                connection.Dispose();
        }
    }
}
