using BenchmarkDotNet.Attributes;

namespace GameEngine.Benchmarks;

/// <summary>
/// One engine frame over 1,000, 10,000 or 100,000 behaviours that override Update, beside two floors: a
/// plain loop making the same virtual call on the same behaviours (same memory layout), and on as many
/// small objects allocated back to back (the best case); and a frame over behaviours that override nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost _host = null!;
    private PlainUpdater[] _plain = null!;
    private Ticking[] _components = null!;

    public class Ticking : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
        public void CallDirectly() => Update();
    }

    public sealed class Idle : Behaviour
    {
    }

    public class PlainUpdater
    {
        public int Ticks;
        public virtual void Update() => Ticks++;
    }

    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; } = 10_000;

    [Params("update", "idle")]
    public string Kind { get; set; } = "update";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        for (var i = 0; i < Count; i++)
        {
            var obj = new SceneObject("b" + i);
            if (Kind == "update")
                obj.AddComponent<Ticking>();
            else
                obj.AddComponent<Idle>();
        }
        _plain = new PlainUpdater[Count];
        for (var i = 0; i < Count; i++)
            _plain[i] = new PlainUpdater();
        _components = Objects.FindObjectsByType<Ticking>();
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "engine frame")]
    public void EngineFrame() => _host.Step();

    [Benchmark(Baseline = true, Description = "floor: same behaviours, plain loop")]
    public void FloorSameObjects()
    {
        var items = _components;
        for (var i = 0; i < items.Length; i++)
            items[i].CallDirectly();
    }

    [Benchmark(Description = "floor: packed small objects")]
    public void FloorPacked()
    {
        var items = _plain;
        for (var i = 0; i < items.Length; i++)
            items[i].Update();
    }
}
