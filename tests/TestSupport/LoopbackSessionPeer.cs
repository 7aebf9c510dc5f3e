using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// A scripted server of the older TCP client stack on 127.0.0.1: accepts every connection, reads its request
/// frames on a thread of its own and hands each to <see cref="Script"/>, which answers, holds, stays silent or
/// breaks the connection. By default pings get a pong and requests an echo, both with error 0.
/// </summary>
public sealed class LoopbackSessionPeer : IDisposable
{
    public const int PongType = 1;
    public const int ResponseType = 3;
    public const int BroadcastType = 4;

    private readonly TcpListener _listener;
    private readonly ConcurrentQueue<LoopbackFramePeer.PeerSide> _sides = new();
    private readonly CancellationTokenSource _stop = new();
    private int _closed;

    public LoopbackSessionPeer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        new Thread(AcceptLoop) { IsBackground = true, Name = "session peer accept" }.Start();
    }

    public int Port { get; }

    /// <summary>Every request frame read, in arrival order over all connections.</summary>
    public ConcurrentQueue<RequestFrame> Received { get; } = new();

    /// <summary>Connections the client closed (or that ended) after they were accepted.</summary>
    public int Closed => Volatile.Read(ref _closed);

    /// <summary>Connections accepted so far.</summary>
    public int Accepted => _sides.Count;

    /// <summary>Answers one request frame on its connection; replaceable while the peer runs.</summary>
    public Action<RequestFrame, LoopbackFramePeer.PeerSide> Script { get; set; } = Answer;

    /// <summary>The default answer: a pong for a ping, an echo of the body for a request, error 0.</summary>
    public static void Answer(RequestFrame frame, LoopbackFramePeer.PeerSide side) => side.Send(AnswerFrame(frame, 0));

    public static byte[] AnswerFrame(RequestFrame frame, int errorCode) => frame.Type == 0
        ? LoopbackFramePeer.ResponseFrame(frame.MessageId, PongType, errorCode, 0, [])
        : LoopbackFramePeer.ResponseFrame(frame.MessageId, ResponseType, errorCode, frame.CommandId, frame.Body);

    /// <summary>Sends the bytes on every open connection.</summary>
    public void SendToAll(byte[] bytes)
    {
        foreach (var side in _sides)
            side.Send(bytes);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var side in _sides)
            side.Dispose();
    }

    private void AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = _listener.AcceptSocket();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            socket.NoDelay = true;
            var side = new LoopbackFramePeer.PeerSide(socket);
            _sides.Enqueue(side);
            new Thread(() => ReadLoop(side)) { IsBackground = true, Name = "session peer reader" }.Start();
        }
    }

    private void ReadLoop(LoopbackFramePeer.PeerSide side)
    {
        try
        {
            side.NoReceiveTimeout();
            while (side.ReadRequest() is { } frame)
            {
                Received.Enqueue(frame);
                Script(frame, side);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException or InvalidDataException)
        {
            // The connection was reset or closed under the reader: its reading ends there.
        }
        Interlocked.Increment(ref _closed);
    }
}
