using BenchmarkDotNet.Attributes;

namespace Framework.Benchmarks;

/// <summary>
/// One engine frame in which a single <see cref="GameLoop"/> ticks 10,000 bound children, beside the
/// floor: a plain loop making the same <see cref="GameLoopChild.LoopUpdate"/> call on the same children.
/// </summary>
[MemoryDiagnoser]
public class GameLoopBenchmarks
{
    private const int Count = 10_000;
    private HeadlessHost _host = null!;
    private GameLoopChild[] _children = null!;
    private GameLoop _loop = null!;
    private double _now = 10;

    public sealed class Counter : GameLoopChild
    {
        public long Total;

        public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime) => Total += msDelta;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        var loop = _loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.SetLoopCallBack(static (ms, _) => ms);
        _children = new GameLoopChild[Count];
        for (var i = 0; i < Count; i++)
        {
            _children[i] = new SceneObject("c" + i).AddComponent<Counter>();
            _children[i].BindGameLoop(loop);
        }
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "engine frame: loop ticks 10,000 children")]
    public void LoopFrame() => _host.Step();

    [Benchmark(Description = "loop update alone")]
    public void LoopUpdateOnly() => _loop.RunUpdate(_now += 0.016);

    [Benchmark(Baseline = true, Description = "floor: plain loop over the same children")]
    public void Floor()
    {
        var children = _children;
        for (var i = children.Length - 1; i >= 0; i--)
            children[i].LoopUpdate(16, 1000, 0.016f, 1f);
    }
}
