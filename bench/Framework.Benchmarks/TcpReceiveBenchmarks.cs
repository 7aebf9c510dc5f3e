/*
 * Times how fast one prepared byte stream is received over loopback, by a transport channel and by
 * a plain socket. Setup opens both connections once and they stay open across runs. In each
 * benchmark a pool task sends the whole stream while the receiving side counts frames, and the run
 * ends when the count reaches the number sent. The channel counts in its read callback and wakes
 * the waiting benchmark through an event; the plain socket counts in its own loop.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Assets.Transport;
using Assets.Transport.Tcp;
using BenchmarkDotNet.Attributes;
using TestSupport;

namespace Framework.Benchmarks;

/// <summary>
/// The loopback transport peer pushes 100,000 frames of 256 bytes as fast as it can. Measured through a TCP channel
/// (receive into the chunks, parse, read callback) beside the floor: the same stream read from a plain socket into
/// one buffer and split by its length prefixes by hand. Debug lines are off, as in a release game.
/// </summary>
[MemoryDiagnoser]
public class TcpReceiveBenchmarks
{
    private const int Frames = 100_000;
    private const int FrameBytes = 256;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    private readonly ManualResetEventSlim _allRead = new();
    private byte[] _stream = [];
    private LoopbackTransportPeer _peer = null!;
    private LoopbackTransportConnection _channelPeer = null!;
    private LoopbackTransportConnection _floorPeer = null!;
    private TService _service = null!;
    private Socket _floorSocket = null!;
    private readonly byte[] _floorBuffer = new byte[8192];
    private int _read;

    [GlobalSetup]
    public void Setup()
    {
        QVDebug.SetLogLevel(QVLogLevel.WarningsAndErrors);
        // The body is 224 bytes, leaving 32 for the rest of the frame. The copies below sit 256
        // bytes apart, so a frame of another size would leave gaps or overlap the next.
        var frame = LoopbackTransportPeer.ResponseFrame(1, 3, 0, 10, new byte[FrameBytes - 32]);
        _stream = new byte[Frames * FrameBytes];
        for (var i = 0; i < Frames; i++)
            frame.CopyTo(_stream, i * FrameBytes);
        _peer = new LoopbackTransportPeer();

        _service = new TService(TPacket.PacketSizeLength4);
        _service.BindReadCallback(OnRead);
        _service.BindErrorCallback((_, error) => throw new InvalidOperationException($"The channel failed with {error}."));
        _service.ConnectChannel(_peer.EndPoint).Start();
        // Accepted before the floor socket connects, so each peer field holds the connection of
        // its own client.
        _channelPeer = _peer.Accept();

        _floorSocket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _floorSocket.Connect(_peer.EndPoint);
        _floorPeer = _peer.Accept();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        _floorSocket.Dispose();
        _peer.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public int Floor_PlainSocket()
    {
        // Sent from another thread because 25,600,000 bytes can outgrow the socket buffers, and a
        // blocking send here would then wait for a reader that never starts.
        var push = Task.Run(() => _floorPeer.Send(_stream));
        var frames = 0;
        var filled = 0;
        while (frames < Frames)
        {
            filled += _floorSocket.Receive(_floorBuffer, filled, _floorBuffer.Length - filled, SocketFlags.None);
            var start = 0;
            while (filled - start >= 4)
            {
                var size = 4 + BinaryPrimitives.ReadInt32LittleEndian(_floorBuffer.AsSpan(start));
                // A frame may arrive in pieces; its start stays in the buffer until later receives
                // complete it.
                if (filled - start < size)
                    break;
                start += size;
                frames++;
            }
            // Moves the unfinished tail to the front to free room. With 1000 bytes filled, three
            // frames take 768 and the other 232 move to 0.
            Buffer.BlockCopy(_floorBuffer, start, _floorBuffer, 0, filled - start);
            filled -= start;
        }
        push.Wait(Timeout);
        return frames;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int Channel()
    {
        // Count and event are reset before the push starts, or frames could be counted and then
        // wiped, or the last run's signal end this wait at once.
        _read = 0;
        _allRead.Reset();
        var push = Task.Run(() => _channelPeer.Send(_stream));
        if (!_allRead.Wait(Timeout))
            throw new TimeoutException("The channel did not read every frame.");
        push.Wait(Timeout);
        return _read;
    }

    private void OnRead(AChannel channel, byte[] packet)
    {
        // The plain increment relies on callbacks arriving one at a time; the event is set once,
        // on the last frame.
        if (++_read == Frames)
            _allRead.Set();
    }
}
