using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameEngine.UI;

namespace GameEngine.Benchmarks.UI;

/// <summary>
/// One slot's frame of a moving list: a local position write and a local scale write on a rect transform
/// 0, 3 or 6 levels under a canvas (each level a rect transform; the slot holds three child rects, as an
/// icon, a label and a frame), each write a new value. Beside it, its floor in the same run: writing the
/// same two fields of a plain class.
/// </summary>
[MemoryDiagnoser]
public class TransformWriteBenchmarks
{
    private HeadlessHost _host = null!;
    private RectTransform _slot = null!;
    private readonly PlainPlacement _plain = new();
    private float _x;

    public sealed class PlainPlacement
    {
        public Vector3 LocalPosition;
        public Vector3 LocalScale;
    }

    [Params(0, 3, 6)]
    public int Depth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        var parent = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas)).Transform;
        for (var i = 0; i < Depth; i++)
            parent = Rect("level", parent);
        _slot = Rect("slot", parent);
        for (var i = 0; i < 3; i++)
            Rect("part", _slot);
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "position and scale write on a rect transform")]
    public void RectWrites()
    {
        var x = _x = _x > 100 ? 0 : _x + 1;
        _slot.LocalPosition = new Vector3(x, 0, 0);
        var s = 1 - x * 0.001f;
        _slot.LocalScale = new Vector3(s, s, 0);
    }

    [Benchmark(Baseline = true, Description = "floor: the same two writes on a plain class")]
    public void PlainWrites()
    {
        var x = _x = _x > 100 ? 0 : _x + 1;
        _plain.LocalPosition = new Vector3(x, 0, 0);
        var s = 1 - x * 0.001f;
        _plain.LocalScale = new Vector3(s, s, 0);
    }

    private static RectTransform Rect(string name, Transform parent)
    {
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        rt.SetParent(parent, false);
        return rt;
    }
}
