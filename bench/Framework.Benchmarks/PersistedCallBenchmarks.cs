using BenchmarkDotNet.Attributes;
using UDesign;

namespace Framework.Benchmarks;

/// <summary>
/// A group of 1,000 persisted calls, each passing an int to a public method of a component, once their
/// arguments and methods are cached; beside the floor: the same 1,000 calls through delegates bound ahead.
/// </summary>
[MemoryDiagnoser]
public class PersistedCallBenchmarks
{
    private const int Count = 1_000;
    private HeadlessHost _host = null!;
    private CallTarget _target = null!;
    private FunctionGroupPersistent _group = null!;
    private Action<int>[] _direct = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        _target = new SceneObject("target").AddComponent<CallTarget>();
        _group = new FunctionGroupPersistent();
        _direct = new Action<int>[Count];
        for (var i = 0; i < Count; i++)
        {
            _group.Add(new FunctionPersistent(_target, nameof(CallTarget.Add), new FuncParamPersistent(typeof(int), i)));
            _direct[i] = _target.Add;
        }
        _group.Invoke();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "1,000 persisted calls of a group")]
    public void Persisted() => _group.Invoke();

    [Benchmark(Baseline = true, Description = "floor: 1,000 calls through delegates bound ahead")]
    public void Floor()
    {
        var direct = _direct;
        for (var i = 0; i < direct.Length; i++)
            direct[i](i);
    }
}

/// <summary>The component the benchmark's calls reach.</summary>
public sealed class CallTarget : Behaviour
{
    public long Sum;

    public void Add(int value) => Sum += value;
}
