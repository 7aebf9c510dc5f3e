/*
 * Measures the time until a loopback receiver has counted all the bytes, not just until the send
 * calls return. Setup opens one socket pair for the plain socket and another for the Connection,
 * so their byte counts cannot mix. Each benchmark adds what it sends to its receiver's running
 * count and spins until that target is reached. CountingHost takes the Connection's callbacks and
 * tallies successes and failures.
 */
using System.Net.Sockets;
using Assets.Network;
using Assets.Network.Interface;
using BenchmarkDotNet.Attributes;
using TestSupport;

namespace Framework.Benchmarks;

/// <summary>
/// 10,000 frames of 1 KB through an older-stack <see cref="Connection"/> to a loopback sink, until the sink has
/// them all, beside the floor: the same bytes in a plain blocking <see cref="Socket.Send(byte[])"/> loop.
/// </summary>
[MemoryDiagnoser]
public class ConnectionSendBenchmarks
{
    private const int Frames = 10_000;
    private const int BodyLength = 1024;

    private LoopbackFramePeer _peer = null!;
    private Socket _floorSocket = null!;
    private LoopbackFramePeer.PeerSide _floorSink = null!;
    private LoopbackFramePeer.PeerSide _connectionSink = null!;
    private Connection _connection = null!;
    private CountingHost _host = null!;
    private Request[] _requests = [];
    private byte[][] _frames = [];

    private sealed class CountingHost : IConnectionHost
    {
        public int Sent;
        public int Failed;

        public int SaeBufferSize => 8192;

        public ISocketAsyncEventArgsPool SaePool { get; } = new SocketAsyncEventArgsPool(8192);

        public void OnSendCallback(IConnection connection, IRequest request, int errorCode)
        {
            // Selects the counter by reference and increments it atomically, because the benchmark
            // thread reads both counters while callbacks may arrive on others.
            Interlocked.Increment(ref errorCode == Constants.ErrorCode_Sucessful ? ref Sent : ref Failed);
        }

        public void OnMessageReceived(IConnection connection, IResponse response)
        {
        }

        public void OnDisconnected(IConnection connection, Exception? reason)
        {
        }

        public void OnConnectionError(IConnection connection, Exception error)
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _peer = new LoopbackFramePeer();
        (_floorSocket, _floorSink) = _peer.Connect();
        // The far end has to be reading before the floor sends, or the blocking Send would stall
        // once the socket buffers were full.
        _floorSink.StartDraining();
        (var client, _connectionSink) = _peer.Connect();
        _connectionSink.StartDraining();
        _host = new CountingHost();
        _connection = new Connection(1, client, _host);
        _requests = Enumerable.Range(0, Frames).Select(i => new Request(i, 1, new byte[BodyLength])).ToArray();
        var builder = new RequestProtocol();
        // Frames are built ahead, so the floor's loop times the socket and not the framing.
        _frames = _requests.Select(r => builder.Build(r).Payload).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _connection.BeginDisconnect(null);
        _floorSocket.Dispose();
        _floorSink.Dispose();
        _connectionSink.Dispose();
        _peer.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long Floor_blocking_Socket_Send()
    {
        var target = _floorSink.BytesReceived;
        foreach (var frame in _frames)
        {
            _floorSocket.Send(frame);
            target += frame.Length;
        }
        SpinWait.SpinUntil(() => _floorSink.BytesReceived >= target);
        return target;
    }

    [Benchmark]
    public long Connection_BeginSend()
    {
        var target = _connectionSink.BytesReceived;
        // Sent is never reset, so the goal is relative: with 20,000 already counted, this call
        // waits for 30,000.
        var sent = Volatile.Read(ref _host.Sent) + Frames;
        foreach (var request in _requests)
        {
            _connection.BeginSend(request);
            // One frame counts as 4 + 16 + 1024 = 1044 bytes, 10,440,000 per call. If the frame
            // layout grows or shrinks, this sum must follow, or the wait below ends early or not
            // at all.
            target += 4 + 16 + BodyLength;
        }
        // A failure ends the wait, since the target might then never be reached. Failed is not
        // reset either, so later calls throw too.
        SpinWait.SpinUntil(() => Volatile.Read(ref _host.Failed) > 0 || (Volatile.Read(ref _host.Sent) >= sent && _connectionSink.BytesReceived >= target));
        if (Volatile.Read(ref _host.Failed) > 0)
            throw new InvalidOperationException("A frame failed to send.");
        return target;
    }
}
