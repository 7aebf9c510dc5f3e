/*
 * Times one GameLoop update that advances 1,000 image fill animators against a plain loop setting
 * the same fills. Setup builds the images and binds their animators to one loop, which is driven
 * by the time in _now; each Animators call moves that on by Delta. Floor leaves the loop alone and
 * keeps its own time in _time.
 */
using BenchmarkDotNet.Attributes;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Benchmarks;

/// <summary>
/// 1,000 running <see cref="UIImageValueTo"/>s bound to one <see cref="GameLoop"/>, advanced by one loop update,
/// beside the floor: a plain loop setting the fill amounts of the same 1,000 images from the same interpolation.
/// </summary>
[MemoryDiagnoser]
public class ValueAnimatorBenchmarks
{
    private const int Count = 1_000;
    /// <summary>
    /// 1/64 is exact in binary, so adding it to _now gathers no rounding error.
    /// </summary>
    private const float Delta = 1f / 64f;
    /// <summary>
    /// Long enough to keep the animators running while they are measured: at 1/64 a step, a fill
    /// needs 64,000,000 updates to reach 1.
    /// </summary>
    private const float Duration = 1_000_000f;
    private HeadlessHost _host = null!;
    private GameLoop _loop = null!;
    private Image[] _images = null!;
    private float _time;
    private double _now = 10;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        var canvas = new SceneObject("canvas", typeof(Canvas));
        _loop = new SceneObject("loop").AddComponent<GameLoop>();
        _loop.SetLoopCallBack(static (ms, _) => ms);
        _images = new Image[Count];
        for (var i = 0; i < Count; i++)
        {
            var obj = new SceneObject("bar" + i);
            obj.Transform.SetParent(canvas.Transform, false);
            _images[i] = obj.AddComponent<Image>();
            obj.AddComponent<UIImageValueTo>().ExecValueTo(0, 1, Duration, loop: _loop);
        }
        _host.RunFrames(3, Delta);
        // The loop gets its first time, 10, and then one ordinary step to 10.015625, so the
        // measured updates are not its first.
        _loop.RunUpdate(_now);
        _loop.RunUpdate(_now += Delta);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one loop update advancing 1,000 image fill animators")]
    public void Animators() => _loop.RunUpdate(_now += Delta);

    [Benchmark(Baseline = true, Description = "floor: plain loop setting the same 1,000 fill amounts")]
    public void Floor()
    {
        var t = _time += Delta;
        var images = _images;
        for (var i = 0; i < images.Length; i++)
            images[i].fillAmount = t / Duration;
    }
}
