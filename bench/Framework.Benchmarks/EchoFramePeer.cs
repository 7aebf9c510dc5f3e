using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Framework.Benchmarks;

/// <summary>
/// A server on 127.0.0.1 that answers every request frame of either stack at once: message id, command id and
/// body come back as a response frame (L = 20 + D, error 0, no time stamp); a ping (type 0) as a pong, a plain
/// request (2) as a response, a request of type 5 as a zipped response, whose gzip body the client inflates.
/// Each accepted connection has a thread of its own that answers all the frames of one read in one write, into
/// buffers made once, so the server allocates nothing per message and measures nothing but the client.
/// </summary>
internal sealed class EchoFramePeer : IDisposable
{
    private const int BufferSize = 1 << 20;

    private readonly Socket[] _listeners;
    private readonly List<Socket> _accepted = new();
    private readonly List<Thread> _threads = new();

    /// <param name="listeners">Ports to listen on: the older stack keeps one session per address, so each connection needs its own.</param>
    public EchoFramePeer(int listeners = 1)
    {
        _listeners = new Socket[listeners];
        Ports = new int[listeners];
        for (var i = 0; i < listeners; i++)
        {
            var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen(64);
            _listeners[i] = listener;
            Ports[i] = ((IPEndPoint)listener.LocalEndPoint!).Port;
            Start(() => AcceptLoop(listener), "echo accept");
        }
    }

    public int[] Ports { get; }

    /// <summary>"127.0.0.1:port" of the first listener, the form the transport's services take.</summary>
    public string Address => $"127.0.0.1:{Ports[0]}";

    public IPEndPoint EndPoint(int listener = 0) => new(IPAddress.Loopback, Ports[listener]);

    public void Dispose()
    {
        foreach (var listener in _listeners)
            listener.Dispose();
        lock (_accepted)
        {
            foreach (var socket in _accepted)
                socket.Dispose();
        }
    }

    private void Start(ThreadStart run, string name)
    {
        var thread = new Thread(run) { IsBackground = true, Name = name };
        lock (_threads)
            _threads.Add(thread);
        thread.Start();
    }

    private void AcceptLoop(Socket listener)
    {
        try
        {
            while (true)
            {
                var socket = listener.Accept();
                socket.NoDelay = true;
                lock (_accepted)
                    _accepted.Add(socket);
                Start(() => Serve(socket), "echo connection");
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static void Serve(Socket socket)
    {
        var input = new byte[BufferSize];
        var output = new byte[BufferSize];
        var filled = 0;
        try
        {
            while (true)
            {
                var read = socket.Receive(input, filled, input.Length - filled, SocketFlags.None);
                if (read == 0)
                    return;
                filled += read;
                var start = 0;
                var written = 0;
                while (filled - start >= 4)
                {
                    var size = 4 + BinaryPrimitives.ReadInt32LittleEndian(input.AsSpan(start));
                    if (filled - start < size)
                        break;
                    written += Answer(input.AsSpan(start, size), output.AsSpan(written));
                    start += size;
                }
                if (written > 0)
                    socket.Send(output, 0, written, SocketFlags.None);
                Buffer.BlockCopy(input, start, input, 0, filled - start);
                filled -= start;
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static int Answer(ReadOnlySpan<byte> request, Span<byte> response)
    {
        var messageId = BinaryPrimitives.ReadInt32LittleEndian(request[4..]);
        var type = BinaryPrimitives.ReadInt32LittleEndian(request[8..]);
        var commandId = BinaryPrimitives.ReadInt32LittleEndian(request[12..]);
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(request[16..]);
        var answerType = type switch { 0 => 1, 5 => 6, _ => 3 };
        BinaryPrimitives.WriteInt32LittleEndian(response, 20 + bodyLength);
        BinaryPrimitives.WriteInt32LittleEndian(response[4..], messageId);
        BinaryPrimitives.WriteInt32LittleEndian(response[8..], answerType);
        BinaryPrimitives.WriteInt32LittleEndian(response[12..], 0);
        BinaryPrimitives.WriteInt32LittleEndian(response[16..], commandId);
        BinaryPrimitives.WriteInt32LittleEndian(response[20..], bodyLength);
        request.Slice(20, bodyLength).CopyTo(response[24..]);
        return 24 + bodyLength;
    }
}
