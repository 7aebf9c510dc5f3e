using BenchmarkDotNet.Attributes;

namespace GameEngine.Benchmarks.Core;

/// <summary>
/// 1,000 callbacks through the guard beside the floor of calling the same delegates directly: one listener
/// with an argument, and a multicast of three (the guard calls each on its own). Neither guarded form should
/// allocate, and the guard should cost little over the bare call.
/// </summary>
[MemoryDiagnoser]
public class GuardedCallBenchmarks
{
    private const int Calls = 1_000;
    private int _sum;
    private Action<int> _single = null!;
    private Action<int> _multicast = null!;

    [GlobalSetup]
    public void Setup()
    {
        _single = Add;
        _multicast = Add;
        _multicast += Add;
        _multicast += Add;
    }

    private void Add(int value) => _sum += value;

    [Benchmark(Baseline = true, Description = "floor: direct call")]
    public int Direct()
    {
        var callback = _single;
        for (var i = 0; i < Calls; i++)
            callback?.Invoke(i);
        return _sum;
    }

    [Benchmark(Description = "guarded call")]
    public int GuardedCall()
    {
        var callback = _single;
        for (var i = 0; i < Calls; i++)
            Guarded.Invoke(callback, i);
        return _sum;
    }

    [Benchmark(Description = "floor: direct multicast")]
    public int DirectMulticast()
    {
        var listeners = _multicast;
        for (var i = 0; i < Calls; i++)
            listeners?.Invoke(i);
        return _sum;
    }

    [Benchmark(Description = "guarded multicast, each on its own")]
    public int GuardedMulticast()
    {
        var listeners = _multicast;
        for (var i = 0; i < Calls; i++)
            Guarded.InvokeEach(listeners, i);
        return _sum;
    }
}
