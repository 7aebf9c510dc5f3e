using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using GameEngine.UI;

namespace GameEngine.Benchmarks.UI;

/// <summary>
/// One slot's frame of a moving list: a local position write and a local scale write on a rect transform
/// 0, 3 or 6 levels under a canvas (each level a rect transform; the slot holds three child rects, as an
/// icon, a label and a frame), each write a new value; then the same writes followed by what the frame's
/// collect reads, the world matrices of the slot and its three parts. Beside each, its floor in the same
/// run: writing the same two fields of a plain class, and for the read, composing the four matrices from
/// plain fields under a known parent matrix.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class TransformWriteBenchmarks
{
    private HeadlessHost _host = null!;
    private RectTransform _slot = null!;
    private readonly RectTransform[] _parts = new RectTransform[3];
    private readonly PlainPlacement _plain = new();
    private readonly PlainPlacement[] _plainParts = [new(), new(), new()];
    private Matrix4x4 _plainParentWorld = Matrix4x4.CreateTranslation(10, 20, 0);
    private float _x;

    public sealed class PlainPlacement
    {
        public Vector3 LocalPosition;
        public Vector3 LocalScale = Vector3.One;
        public Quaternion LocalRotation = Quaternion.Identity;
        public Matrix4x4 World;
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
        for (var i = 0; i < _parts.Length; i++)
            _parts[i] = Rect("part", _slot);
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [BenchmarkCategory("write"), Benchmark(Description = "position and scale write on a rect transform")]
    public void RectWrites()
    {
        var x = Next();
        _slot.LocalPosition = new Vector3(x, 0, 0);
        var s = 1 - x * 0.001f;
        _slot.LocalScale = new Vector3(s, s, 0);
    }

    [BenchmarkCategory("write"), Benchmark(Baseline = true, Description = "floor: the same two writes on a plain class")]
    public void PlainWrites()
    {
        var x = Next();
        _plain.LocalPosition = new Vector3(x, 0, 0);
        var s = 1 - x * 0.001f;
        _plain.LocalScale = new Vector3(s, s, 0);
    }

    [BenchmarkCategory("write, read"), Benchmark(Description = "the writes, then the world matrices of the slot and its parts")]
    public float RectWritesThenRead()
    {
        RectWrites();
        var sum = _slot.LocalToWorldMatrix.M41;
        foreach (var part in _parts)
            sum += part.LocalToWorldMatrix.M41;
        return sum;
    }

    [BenchmarkCategory("write, read"), Benchmark(Baseline = true, Description = "floor: the plain writes, then four matrices composed")]
    public float PlainWritesThenCompose()
    {
        PlainWrites();
        _plain.World = Local(_plain) * _plainParentWorld;
        var sum = _plain.World.M41;
        foreach (var part in _plainParts)
        {
            part.World = Local(part) * _plain.World;
            sum += part.World.M41;
        }
        return sum;
    }

    private float Next() => _x = _x > 100 ? 0 : _x + 1;

    private static Matrix4x4 Local(PlainPlacement p) =>
        Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);

    private static RectTransform Rect(string name, Transform parent)
    {
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        rt.SetParent(parent, false);
        return rt;
    }
}
