using BenchmarkDotNet.Attributes;

namespace Framework.Benchmarks;

/// <summary>
/// One engine frame in which a single <see cref="GameLoop"/> ticks 1,000, 10,000 or 100,000 bound children,
/// beside the floor: a plain loop making the same <see cref="GameLoopChild.LoopUpdate"/> call on the same
/// children in the order the loop ticks them (the last bound first), and that floor with the activity check
/// added. The children are bound in the order they were made, or in a shuffled order (the loop then walks them
/// out of memory order, and so does the floor).
/// </summary>
[MemoryDiagnoser]
public class GameLoopBenchmarks
{
    private HeadlessHost _host = null!;
    private GameLoopChild[] _children = null!;
    private GameLoop _loop = null!;
    private double _now = 10;

    public sealed class Counter : GameLoopChild
    {
        public long Total;

        public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime) => Total += msDelta;
    }

    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; } = 10_000;

    [Params(false, true)]
    public bool ShuffledBinding { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        var loop = _loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.SetLoopCallBack(static (ms, _) => ms);
        _children = new GameLoopChild[Count];
        for (var i = 0; i < Count; i++)
            _children[i] = new SceneObject("c" + i).AddComponent<Counter>();
        // The floor walks this array from the end, as the loop walks its children from the last bound.
        if (ShuffledBinding)
            new Random(7).Shuffle(_children);
        foreach (var child in _children)
            child.BindGameLoop(loop);
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "engine frame: loop ticks every child")]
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

    [Benchmark(Description = "floor with the activity check")]
    public void FloorWithActivityCheck()
    {
        var children = _children;
        for (var i = children.Length - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.IsObjectActiveInHierarchy)
                child.LoopUpdate(16, 1000, 0.016f, 1f);
        }
    }
}
