using Assets.Transport;
using Assets.Transport.Utility;
using BenchmarkDotNet.Attributes;
using TestSupport;

namespace Framework.Benchmarks;

/// <summary>
/// One frame of the transport session manager's loop over 200 connected idle TCP sessions (no ping due, nothing to
/// send), beside the floor: a plain loop over the same sessions that reads the 32-bit ping clock for each.
/// </summary>
[MemoryDiagnoser]
public class SessionManagerBenchmarks
{
    private const int SessionCount = 200;

    private HeadlessHost _host = null!;
    private LoopbackTransportPeer _peer = null!;
    private SessionManager _manager = null!;
    private Session[] _sessions = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        _peer = new LoopbackTransportPeer();
        _manager = SessionManager.INSTANCE;
        _host.Step();
        // The peer's backlog is short and every connect waits on the main thread, so it accepts meanwhile.
        var accepting = Task.Run(() =>
        {
            for (var i = 0; i < SessionCount; i++)
                _peer.Accept();
        });
        var connected = 0;
        _sessions = new Session[SessionCount];
        for (var i = 0; i < SessionCount; i++)
            _sessions[i] = _manager.ConnectAsync(SessionManager.TransportType.Tcp, _peer.Address, (_, _) => connected++, null);
        if (!_host.PumpUntil(() => connected == SessionCount && accepting.IsCompleted, settle: false))
            throw new InvalidOperationException($"Only {connected} of {SessionCount} sessions connected.");
        for (var i = 0; i < 3; i++)
            _manager.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _peer.Dispose();
    }

    [Benchmark(Description = "session manager loop, 200 idle TCP sessions")]
    public void ManagerFrame() => _manager.RunFrame();

    [Benchmark(Baseline = true, Description = "floor: read the 32-bit clock per session")]
    public int Floor()
    {
        var due = 0;
        var sessions = _sessions;
        for (var i = 0; i < sessions.Length; i++)
        {
            if (sessions[i].IsConnected && DateTimeExtension_FDF71D0BC31D49C48EEA8FAA51F017D4.ConvertTime(DateTimeExtensions.UtcNow) == 0)
                due++;
        }
        return due;
    }
}
