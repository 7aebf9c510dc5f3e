using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>
/// The peer's end of one transport connection. A reader thread takes request frames (length prefix, then L bytes,
/// checking L = 32 + D + T), records them and hands each to the peer's script; the test writes replies in any shape.
/// </summary>
public sealed class LoopbackTransportConnection : IDisposable
{
    private readonly Socket _socket;
    private readonly Action<TransportRequest, LoopbackTransportConnection>? _script;
    private readonly ConcurrentQueue<TransportRequest> _requests = new();
    private readonly ConcurrentQueue<string> _faults = new();
    private readonly Thread _reader;
    private volatile bool _closedByClient;

    internal LoopbackTransportConnection(Socket socket, Action<TransportRequest, LoopbackTransportConnection>? script)
    {
        _socket = socket;
        _socket.NoDelay = true;
        _socket.SendTimeout = (int)LoopbackTransportPeer.DefaultTimeout.TotalMilliseconds;
        _script = script;
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "loopback transport peer" };
        _reader.Start();
    }

    /// <summary>Every request read so far, in arrival order.</summary>
    public IReadOnlyList<TransportRequest> Requests => _requests.ToArray();

    /// <summary>Frames that broke the layout (a length that disagrees with D and T, a short frame).</summary>
    public IReadOnlyList<string> Faults => _faults.ToArray();

    /// <summary>True once the client closed its side (the peer read end of stream or a reset).</summary>
    public bool ClosedByClient => _closedByClient;

    /// <summary>Writes the bytes in one write.</summary>
    public void Send(byte[] bytes) => _socket.Send(bytes);

    /// <summary>Writes the bytes one byte per write (no-delay is on, so they leave as separate segments).</summary>
    public void SendBytewise(byte[] bytes)
    {
        for (var i = 0; i < bytes.Length; i++)
            _socket.Send(bytes, i, 1, SocketFlags.None);
    }

    /// <summary>Closes in order: the client reads the end of the stream.</summary>
    public void Close()
    {
        _socket.Shutdown(SocketShutdown.Both);
        _socket.Close();
    }

    /// <summary>Closes abortively (linger 0): the client sees a connection reset.</summary>
    public void Reset()
    {
        _socket.LingerState = new LingerOption(true, 0);
        _socket.Close();
    }

    public void Dispose()
    {
        _socket.Dispose();
        _reader.Join(LoopbackTransportPeer.DefaultTimeout);
    }

    private void ReadLoop()
    {
        var prefix = new byte[4];
        try
        {
            while (ReadExactly(prefix))
            {
                var length = BinaryPrimitives.ReadInt32LittleEndian(prefix);
                if (length < 32 || length > (1 << 20))
                {
                    _faults.Enqueue($"bad length {length}");
                    return;
                }
                var frame = new byte[length];
                if (!ReadExactly(frame))
                    return;
                var request = Decode(frame);
                if (request == null)
                    continue;
                _requests.Enqueue(request);
                _script?.Invoke(request, this);
            }
        }
        catch (SocketException)
        {
            _closedByClient = true;
        }
        catch (ObjectDisposedException)
        {
            // The test closed this side.
        }
    }

    private bool ReadExactly(byte[] target)
    {
        var read = 0;
        while (read < target.Length)
        {
            var n = _socket.Receive(target, read, target.Length - read, SocketFlags.None);
            if (n == 0)
            {
                _closedByClient = true;
                return false;
            }
            read += n;
        }
        return true;
    }

    // Frame offsets below count from the byte after the length prefix.
    private TransportRequest? Decode(byte[] frame)
    {
        var span = frame.AsSpan();
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        if (bodyLength < 0 || 16 + bodyLength + 8 > frame.Length)
        {
            _faults.Enqueue($"bad body length {bodyLength} in a frame of {frame.Length}");
            return null;
        }
        var tokenLength = BinaryPrimitives.ReadInt32LittleEndian(span[(20 + bodyLength)..]);
        if (frame.Length != 32 + bodyLength + tokenLength)
        {
            _faults.Enqueue($"L {frame.Length} is not 32 + {bodyLength} + {tokenLength}");
            return null;
        }
        var body = span.Slice(16, bodyLength).ToArray();
        var zipped = body.Length >= 2 && body[0] == 0x1F && body[1] == 0x8B;
        if (zipped)
            body = Gunzip(body);
        return new TransportRequest(
            BinaryPrimitives.ReadInt32LittleEndian(span),
            BinaryPrimitives.ReadInt32LittleEndian(span[4..]),
            BinaryPrimitives.ReadInt32LittleEndian(span[8..]),
            body,
            zipped,
            BinaryPrimitives.ReadInt32LittleEndian(span[(16 + bodyLength)..]),
            Encoding.UTF8.GetString(span.Slice(24 + bodyLength, tokenLength)),
            BinaryPrimitives.ReadInt64LittleEndian(span[(24 + bodyLength + tokenLength)..]));
    }

    private static byte[] Gunzip(byte[] body)
    {
        using var input = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }
}
