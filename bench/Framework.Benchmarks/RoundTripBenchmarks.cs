using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Framework.Benchmarks;

/// <summary>
/// Request/response round trips of a client stack over TCP to a loopback echo server, beside the floor in the same
/// run: plain blocking sockets writing the same frames to the same server. Pipelined: 16 connections with 64
/// requests in flight each, every answer sending the next request from its main-thread callback; the floor reads
/// and answers the connections in turn on one thread, as a stack whose callbacks and sends run on one main thread
/// must, and beside it with a thread per connection. Closed loop: one connection, one request at a time. Frames
/// run back to back on real time; debug lines are off, as in a release game. Allocations count every thread, the
/// server's included (it makes nothing per message).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public abstract class RoundTripBenchmarks
{
    private HeadlessHost _host = null!;
    private EchoFramePeer _peer = null!;
    private RoundTripDriver[] _drivers = [];
    private RawFrameFloor _floor = null!;

    [Params(40, 4096)]
    public int BodySize { get; set; }

    /// <summary>The frames of the older stack, where every connection needs an address of its own; else the transport's.</summary>
    private protected abstract bool OlderStack { get; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        QVDebug.SetLogLevel(QVLogLevel.WarningsAndErrors);
        var body = RoundTripLoad.Body(BodySize);
        _peer = new EchoFramePeer(OlderStack ? RoundTripLoad.Connections : 1);
        _drivers = Connect(_host, _peer, body);
        _floor = new RawFrameFloor(i => _peer.EndPoint(OlderStack ? i : 0), RoundTripLoad.Connections, !OlderStack, body);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _floor.Dispose();
        Disconnect();
        _host.Dispose();
        _peer.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundTripLoad.PipelinedRoundTrips), BenchmarkCategory("Pipelined")]
    public void Floor_RawSockets_OneThread_Pipelined() =>
        _floor.RunOnOneThread(RoundTripLoad.PipelinedPerConnection, RoundTripLoad.InFlight, RoundTripLoad.Connections);

    [Benchmark(OperationsPerInvoke = RoundTripLoad.PipelinedRoundTrips), BenchmarkCategory("Pipelined")]
    public void Floor_RawSockets_ThreadEach_Pipelined() =>
        _floor.RunOnThreadEach(RoundTripLoad.PipelinedPerConnection, RoundTripLoad.InFlight);

    [Benchmark(OperationsPerInvoke = RoundTripLoad.PipelinedRoundTrips), BenchmarkCategory("Pipelined")]
    public void Session_Pipelined()
    {
        foreach (var driver in _drivers)
            driver.Begin(RoundTripLoad.PipelinedPerConnection, RoundTripLoad.InFlight);
        RoundTripLoad.PumpUntil(_host, AllDone);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundTripLoad.ClosedLoopRoundTrips), BenchmarkCategory("ClosedLoop")]
    public void Floor_RawSocket_ClosedLoop() => _floor.RunOnOneThread(RoundTripLoad.ClosedLoopRoundTrips, 1, 1);

    [Benchmark(OperationsPerInvoke = RoundTripLoad.ClosedLoopRoundTrips), BenchmarkCategory("ClosedLoop")]
    public void Session_ClosedLoop()
    {
        var driver = _drivers[0];
        driver.Begin(RoundTripLoad.ClosedLoopRoundTrips, 1);
        RoundTripLoad.PumpUntil(_host, () => driver.Done);
    }

    /// <summary>Makes the stack's <see cref="RoundTripLoad.Connections"/> sessions to the peer, connected, with their drivers.</summary>
    private protected abstract RoundTripDriver[] Connect(HeadlessHost host, EchoFramePeer peer, byte[] body);

    private protected abstract void Disconnect();

    private bool AllDone()
    {
        foreach (var driver in _drivers)
        {
            if (!driver.Done)
                return false;
        }
        return true;
    }
}
