using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;

namespace Framework.Benchmarks;

/// <summary>
/// One connection of the round-trip floor: a plain blocking socket writing the same request frames a client stack
/// writes (the transport's with user id, token and time stamp, bodies over 1024 bytes gzipped; or the older
/// stack's, bodies as given) and reading the answers. It keeps a number of requests in flight, and every read is
/// answered by one write of the requests its answers free. Gzip bodies are inflated into a kept buffer; nothing
/// else is made per message.
/// </summary>
internal sealed class RawFrameConnection : IDisposable
{
    private const int BufferSize = 1 << 20;
    private const int CompressAbove = 1024;

    private readonly Socket _socket;
    private readonly bool _transportFrame;
    private readonly byte[] _body;
    private readonly byte[] _input = new byte[BufferSize];
    private readonly byte[] _output = new byte[BufferSize];
    private readonly byte[] _inflated = new byte[BufferSize];
    private readonly MemoryStream _compressed = new();
    private int _roundTrips;
    private int _sent;
    private int _answered;
    private int _filled;
    private int _messageId;

    public RawFrameConnection(IPEndPoint server, bool transportFrame, byte[] body)
    {
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _socket.Connect(server);
        _transportFrame = transportFrame;
        _body = body;
    }

    public bool Done => _answered == _roundTrips;

    /// <summary>Writes the first <paramref name="inFlight"/> requests of <paramref name="roundTrips"/>.</summary>
    public void Begin(int roundTrips, int inFlight)
    {
        _roundTrips = roundTrips;
        _answered = 0;
        _sent = 0;
        var written = 0;
        for (; _sent < Math.Min(inFlight, roundTrips); _sent++)
            written += WriteRequest(_output.AsSpan(written));
        _socket.Send(_output, 0, written, SocketFlags.None);
    }

    /// <summary>Waits for answers, reads every whole one, and writes the requests they free in one write.</summary>
    public void ReadAndAnswer()
    {
        _filled += _socket.Receive(_input, _filled, _input.Length - _filled, SocketFlags.None);
        var start = 0;
        var written = 0;
        while (_filled - start >= 4)
        {
            var size = 4 + BinaryPrimitives.ReadInt32LittleEndian(_input.AsSpan(start));
            if (_filled - start < size)
                break;
            ReadBody(start);
            start += size;
            _answered++;
            if (_sent < _roundTrips)
            {
                written += WriteRequest(_output.AsSpan(written));
                _sent++;
            }
        }
        if (written > 0)
            _socket.Send(_output, 0, written, SocketFlags.None);
        Buffer.BlockCopy(_input, start, _input, 0, _filled - start);
        _filled -= start;
    }

    public void Dispose()
    {
        _socket.Dispose();
        _compressed.Dispose();
    }

    private int WriteRequest(Span<byte> frame)
    {
        ReadOnlySpan<byte> body = _body;
        if (_transportFrame && body.Length > CompressAbove)
        {
            _compressed.SetLength(0);
            using (var gzip = new GZipStream(_compressed, CompressionLevel.Optimal, leaveOpen: true))
                gzip.Write(body);
            body = _compressed.GetBuffer().AsSpan(0, (int)_compressed.Length);
        }
        var length = 16 + body.Length + (_transportFrame ? 16 : 0);
        BinaryPrimitives.WriteInt32LittleEndian(frame, length);
        BinaryPrimitives.WriteInt32LittleEndian(frame[4..], ++_messageId);
        BinaryPrimitives.WriteInt32LittleEndian(frame[8..], 5);
        BinaryPrimitives.WriteInt32LittleEndian(frame[12..], RoundTripLoad.CommandId);
        BinaryPrimitives.WriteInt32LittleEndian(frame[16..], body.Length);
        body.CopyTo(frame[20..]);
        if (_transportFrame)
        {
            var tail = frame[(20 + body.Length)..];
            BinaryPrimitives.WriteInt32LittleEndian(tail, 0);
            BinaryPrimitives.WriteInt32LittleEndian(tail[4..], 0);
            BinaryPrimitives.WriteInt64LittleEndian(tail[8..], Environment.TickCount64);
        }
        return 4 + length;
    }

    private int ReadBody(int frameStart)
    {
        var frame = _input.AsSpan(frameStart);
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(frame[20..]);
        var body = frame.Slice(24, bodyLength);
        if (body.Length < 4 || body[0] != 0x1F || body[1] != 0x8B || body[2] != 0x08 || body[3] != 0x00)
            return body.Length;
        using var gzip = new GZipStream(new MemoryStream(_input, frameStart + 24, bodyLength, writable: false), CompressionMode.Decompress);
        var total = 0;
        int read;
        while ((read = gzip.Read(_inflated, total, _inflated.Length - total)) > 0)
            total += read;
        return total;
    }
}
