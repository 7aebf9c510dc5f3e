using System.Numerics;
using BenchmarkDotNet.Attributes;
using UAnimation;

namespace Framework.Benchmarks;

/// <summary>
/// 10,000 and 100,000 running tweens, each moving its own object with a <see cref="MoveTo"/>, advanced for one
/// frame: unbound (an engine frame) and bound to one <see cref="GameLoop"/> (one loop update), beside the floor: a
/// plain loop over the same transforms computing the same eased, wrapped interpolation and writing the local positions.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float Seconds = 2f;
    private const float Delta = 1f / 64f;
    private HeadlessHost _host = null!;
    private GameLoop _loop = null!;
    private Transform[] _transforms = null!;
    private float[] _times = null!;
    private double _now = 10;

    [Params(10_000, 100_000)]
    public int Count { get; set; } = 10_000;

    private void Build(bool bound)
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        _loop = new SceneObject("loop").AddComponent<GameLoop>();
        _loop.SetLoopCallBack(static (ms, _) => ms);
        _transforms = new Transform[Count];
        _times = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject("t" + i);
            _transforms[i] = o.Transform;
            var tween = Tween.Make(o).Duration(Seconds).Mode(TweenMode.Loop).Ease(EaseFunc.EaseInOutCubic)
                .MoveTo(Vector3.Zero, new Vector3(i, 100, 0));
            if (bound)
                tween.BindGameLoop(_loop);
            tween.Go();
        }
        _host.RunFrames(3, Delta);
        _loop.RunUpdate(_now);
    }

    [GlobalSetup(Target = nameof(Unbound))]
    public void SetupUnbound() => Build(bound: false);

    [GlobalSetup(Targets = [nameof(Bound), nameof(Floor)])]
    public void SetupBound() => Build(bound: true);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "unbound: engine frame advancing every tween")]
    public void Unbound() => _host.Step(Delta);

    [Benchmark(Description = "bound: one loop update advancing every tween")]
    public void Bound() => _loop.RunUpdate(_now += Delta);

    [Benchmark(Baseline = true, Description = "floor: plain eased interpolation over the same transforms")]
    public void Floor()
    {
        var transforms = _transforms;
        var times = _times;
        for (var i = 0; i < transforms.Length; i++)
        {
            var t = times[i] += Delta;
            var p = t / Seconds;
            var e = EaseFunc.EaseInOutCubic(p - MathF.Floor(p));
            var to = new Vector3(i, 100, 0);
            transforms[i].LocalPosition = to * e;
        }
    }
}
