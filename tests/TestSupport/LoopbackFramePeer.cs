using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// The server side of the older TCP client stack on 127.0.0.1 (port from the OS), written from its frame layout:
/// it accepts connections one at a time, reads request frames, and writes whatever bytes a test gives it (whole
/// response frames from <see cref="ResponseFrame"/>, pieces of them, garbage), so receive re-assembly can be
/// driven exactly. Every wait is bounded.
/// </summary>
public sealed class LoopbackFramePeer : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener;

    public LoopbackFramePeer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    public IPEndPoint EndPoint => new(IPAddress.Loopback, Port);

    /// <summary>A client socket connected to this peer, and the peer's side of it.</summary>
    public (Socket Client, PeerSide Server) Connect()
    {
        var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        var accept = _listener.AcceptSocketAsync();
        client.Connect(EndPoint);
        if (!accept.Wait(DefaultTimeout))
            throw new TimeoutException("The peer accepted no connection.");
        var server = accept.Result;
        server.NoDelay = true;
        return (client, new PeerSide(server));
    }

    /// <summary>
    /// A response frame: length, message id, type, error code, command id, body length, body, then
    /// <paramref name="trailing"/> zero bytes counted in the length but not in the body.
    /// </summary>
    public static byte[] ResponseFrame(int messageId, int type, int errorCode, int commandId, byte[] body, int trailing = 0)
    {
        var frame = new byte[24 + body.Length + trailing];
        BinaryPrimitives.WriteInt32LittleEndian(frame, frame.Length - 4);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), messageId);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(8), type);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(12), errorCode);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(16), commandId);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(20), body.Length);
        body.CopyTo(frame, 24);
        return frame;
    }

    public void Dispose() => _listener.Stop();

    /// <summary>The peer's end of one connection.</summary>
    public sealed class PeerSide : IDisposable
    {
        private readonly Socket _socket;
        private long _bytesReceived;

        public PeerSide(Socket socket)
        {
            _socket = socket;
            _socket.ReceiveTimeout = (int)DefaultTimeout.TotalMilliseconds;
            _socket.SendTimeout = (int)DefaultTimeout.TotalMilliseconds;
        }

        public void Send(byte[] bytes) => _socket.Send(bytes);

        /// <summary>Lets reads wait for ever, for a reader that lives as long as its connection.</summary>
        public void NoReceiveTimeout() => _socket.ReceiveTimeout = 0;

        /// <summary>Reads one request frame whole; null when the client closed the connection first.</summary>
        public RequestFrame? ReadRequest()
        {
            var lengthField = new byte[4];
            if (!ReadExactly(lengthField))
                return null;
            var length = BinaryPrimitives.ReadInt32LittleEndian(lengthField);
            if (length < 16)
                throw new InvalidDataException($"A request frame of {length} bytes is shorter than its header.");
            var rest = new byte[length];
            if (!ReadExactly(rest))
                throw new InvalidDataException("The connection closed inside a request frame.");
            return RequestFrame.Read(length, rest);
        }

        /// <summary>Reads and drops bytes until <paramref name="count"/> have arrived; false when the client closed first.</summary>
        public bool Drain(long count)
        {
            var buffer = new byte[64 * 1024];
            while (count > 0)
            {
                var read = _socket.Receive(buffer, (int)Math.Min(buffer.Length, count), SocketFlags.None);
                if (read == 0)
                    return false;
                count -= read;
            }
            return true;
        }

        /// <summary>Bytes read so far by <see cref="StartDraining"/>.</summary>
        public long BytesReceived => Interlocked.Read(ref _bytesReceived);

        /// <summary>Reads and drops everything on a background thread until the connection closes, counting the bytes.</summary>
        public void StartDraining()
        {
            _socket.ReceiveTimeout = 0;
            new Thread(Drain) { IsBackground = true, Name = "loopback sink" }.Start();
        }

        private void Drain()
        {
            var buffer = new byte[256 * 1024];
            try
            {
                int read;
                while ((read = _socket.Receive(buffer)) > 0)
                    Interlocked.Add(ref _bytesReceived, read);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // The connection closed under the reader: draining ends there.
            }
        }

        /// <summary>Whether the client closed its side: the next read finds the end of the stream.</summary>
        public bool SawClose()
        {
            try
            {
                return _socket.Receive(new byte[1]) == 0;
            }
            catch (SocketException)
            {
                return true;
            }
        }

        /// <summary>An orderly close of the peer's side.</summary>
        public void Close()
        {
            _socket.Shutdown(SocketShutdown.Both);
            _socket.Close();
        }

        /// <summary>An abortive close: the client's pending and later operations fail with a reset.</summary>
        public void Reset()
        {
            _socket.LingerState = new LingerOption(true, 0);
            _socket.Close();
        }

        public void Dispose() => _socket.Dispose();

        private bool ReadExactly(byte[] buffer)
        {
            var read = 0;
            while (read < buffer.Length)
            {
                var n = _socket.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
                if (n == 0)
                    return false;
                read += n;
            }
            return true;
        }
    }
}
