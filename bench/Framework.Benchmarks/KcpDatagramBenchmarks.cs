using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Assets.Transport.Kcp;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Framework.Benchmarks;

/// <summary>
/// The KCP kind's datagram paths on loopback, per datagram of 128 bytes, each beside its floor in the same run:
/// - receive: a peer sends bursts of 100 MSG datagrams and one <see cref="KService.Update"/> receives and dispatches
///   each burst (no conversation has their id, so this is the receive loop itself); the floor drains the same bursts
///   from a plain socket into one buffer.
/// - send: <see cref="KChannel.Output"/> of protocol bytes (framed as MSG and sent to the peer); the floor sends the
///   same bytes from a plain socket. The peer drains both.
/// Both sides send to a serialised address, so the floors allocate nothing. Debug lines are off, as in a release game.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class KcpDatagramBenchmarks
{
    private const int Burst = 100;
    private const int Bursts = 20;
    private const int Size = 128;

    private readonly byte[] _datagram = new byte[Size];
    private readonly byte[] _drain = new byte[65536];
    private readonly SocketAddress _sender = new(AddressFamily.InterNetwork);
    private Socket _peer = null!;
    private Socket _floorSocket = null!;
    private SocketAddress _peerAddress = null!;
    private SocketAddress _floorAddress = null!;
    private SocketAddress _serviceAddress = null!;
    private KService _service = null!;
    private KChannel _channel = null!;

    [GlobalSetup]
    public void Setup()
    {
        QVDebug.SetLogLevel(QVLogLevel.WarningsAndErrors);
        _datagram[0] = KcpProtocolType.MSG;
        BinaryPrimitives.WriteUInt32LittleEndian(_datagram.AsSpan(1), 1001);
        BinaryPrimitives.WriteUInt32LittleEndian(_datagram.AsSpan(5), 77);
        _peer = Bound();
        _floorSocket = Bound();
        _peerAddress = _peer.LocalEndPoint!.Serialize();
        _floorAddress = _floorSocket.LocalEndPoint!.Serialize();
        _service = new KService(new IPEndPoint(IPAddress.Loopback, 0));
        _serviceAddress = _service.LocalEndPoint!.Serialize();
        _channel = (KChannel)_service.ConnectChannel((IPEndPoint)_peer.LocalEndPoint!);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        _floorSocket.Dispose();
        _peer.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Burst * Bursts, Description = "receive floor: drain a plain socket")]
    [BenchmarkCategory("receive")]
    public int ReceiveFloor()
    {
        var received = 0;
        for (var burst = 0; burst < Bursts; burst++)
        {
            SendBurst(_floorAddress);
            received += Drain(_floorSocket);
        }
        return received;
    }

    [Benchmark(OperationsPerInvoke = Burst * Bursts, Description = "receive: one KService.Update per burst")]
    [BenchmarkCategory("receive")]
    public int ReceiveThroughService()
    {
        for (var burst = 0; burst < Bursts; burst++)
        {
            SendBurst(_serviceAddress);
            _service.Update();
        }
        return Bursts;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Burst * Bursts, Description = "send floor: a plain socket")]
    [BenchmarkCategory("send")]
    public int SendFloor()
    {
        var received = 0;
        for (var burst = 0; burst < Bursts; burst++)
        {
            for (var i = 0; i < Burst; i++)
                _floorSocket.SendTo(_datagram, SocketFlags.None, _peerAddress);
            received += Drain(_peer);
        }
        return received;
    }

    [Benchmark(OperationsPerInvoke = Burst * Bursts, Description = "send: KChannel.Output")]
    [BenchmarkCategory("send")]
    public int SendThroughChannel()
    {
        var received = 0;
        for (var burst = 0; burst < Bursts; burst++)
        {
            for (var i = 0; i < Burst; i++)
            {
                var buffer = _channel.RentBuffer(Size - 5);
                _datagram.AsSpan(5).CopyTo(buffer.Memory.Span);
                _channel.Output(buffer, Size - 5);
            }
            received += Drain(_peer);
        }
        return received;
    }

    private void SendBurst(SocketAddress to)
    {
        for (var i = 0; i < Burst; i++)
            _peer.SendTo(_datagram, SocketFlags.None, to);
    }

    private int Drain(Socket socket)
    {
        var received = 0;
        while (socket.Available > 0)
            received += socket.ReceiveFrom(_drain, SocketFlags.None, _sender);
        return received;
    }

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveBufferSize = 1 << 20 };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }
}
