using System.Net;

namespace Framework.Benchmarks;

/// <summary>
/// The round-trip floor over plain sockets, driven two ways: by one thread that reads and answers each connection
/// in turn (the shape of a client whose callbacks and sends all run on one main thread), or by a thread per
/// connection (what the machine's cores can do without that one thread).
/// </summary>
internal sealed class RawFrameFloor : IDisposable
{
    private readonly RawFrameConnection[] _connections;
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim[] _start;
    private readonly CountdownEvent _finished;
    private volatile bool _disposed;
    private int _roundTrips;
    private int _inFlight;

    public RawFrameFloor(Func<int, IPEndPoint> server, int connections, bool transportFrame, byte[] body)
    {
        _connections = new RawFrameConnection[connections];
        _threads = new Thread[connections];
        _start = new SemaphoreSlim[connections];
        _finished = new CountdownEvent(connections);
        for (var i = 0; i < connections; i++)
        {
            _connections[i] = new RawFrameConnection(server(i), transportFrame, body);
            _start[i] = new SemaphoreSlim(0);
            var index = i;
            _threads[i] = new Thread(() => Work(index)) { IsBackground = true, Name = "raw floor connection" };
            _threads[i].Start();
        }
    }

    /// <summary>Every connection makes <paramref name="roundTrips"/> round trips, all of them read and answered by the calling thread.</summary>
    public void RunOnOneThread(int roundTrips, int inFlight, int connections)
    {
        for (var i = 0; i < connections; i++)
            _connections[i].Begin(roundTrips, inFlight);
        var active = connections;
        while (active > 0)
        {
            active = 0;
            for (var i = 0; i < connections; i++)
            {
                if (_connections[i].Done)
                    continue;
                _connections[i].ReadAndAnswer();
                active++;
            }
        }
    }

    /// <summary>Every connection makes <paramref name="roundTrips"/> round trips on a thread of its own.</summary>
    public void RunOnThreadEach(int roundTrips, int inFlight)
    {
        _roundTrips = roundTrips;
        _inFlight = inFlight;
        _finished.Reset();
        foreach (var start in _start)
            start.Release();
        if (!_finished.Wait(RoundTripLoad.Timeout))
            throw new TimeoutException("The raw connections did not finish their round trips.");
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var start in _start)
            start.Release();
        foreach (var thread in _threads)
            thread.Join(TimeSpan.FromSeconds(5));
        foreach (var connection in _connections)
            connection.Dispose();
        foreach (var start in _start)
            start.Dispose();
        _finished.Dispose();
    }

    private void Work(int index)
    {
        var connection = _connections[index];
        while (true)
        {
            _start[index].Wait();
            if (_disposed)
                return;
            connection.Begin(_roundTrips, _inFlight);
            while (!connection.Done)
                connection.ReadAndAnswer();
            _finished.Signal();
        }
    }
}
