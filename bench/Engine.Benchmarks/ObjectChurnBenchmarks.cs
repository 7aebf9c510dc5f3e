using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace GameEngine.Benchmarks;

/// <summary>
/// Objects leaving in bulk, at 1,000, 10,000 and 100,000: destroying every object in one frame (half of
/// them children of one list, half scene roots, each with a behaviour that overrides Update, destroyed in
/// creation order), and instantiating that many copies of a three-object row under a list and destroying
/// them in the same frame. Beside each, its floor in the same run: a plain pass over the same objects that
/// touches each object, its transform and its behaviour; and building and dropping as many plain object
/// graphs of the row's shape.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class ObjectChurnBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneObject[] _objects = [];
    private SceneObject[] _copies = [];
    private SceneObject _row = null!;
    private Transform _list = null!;
    private PlainNode?[] _plain = [];

    public class Ticking : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    public sealed class PlainNode(string name)
    {
        public readonly string Name = name;
        public readonly List<PlainNode> Children = new();
        public readonly object[] Components = [new object(), new object()];
    }

    [Params(1_000, 10_000, 100_000)]
    public int Count { get; set; } = 1_000;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        _list = new SceneObject("list").Transform;
        _row = new SceneObject("row");
        _row.AddComponent<Ticking>();
        for (var i = 0; i < 2; i++)
            new SceneObject("cell" + i).Transform.SetParent(_row.Transform);
        _row.SetActive(false);
        _objects = new SceneObject[Count];
        _copies = new SceneObject[Count];
        _plain = new PlainNode?[Count];
        WarmUp();
        _host.RunFrames(2);
    }

    // With one invocation per iteration the create and destroy paths would be measured before the tiered
    // JIT has compiled them optimised; run them until it has, as a long-running game does.
    private void WarmUp()
    {
        var objects = new SceneObject[100];
        for (var round = 0; round < 3; round++)
        {
            for (var cycle = 0; cycle < 50; cycle++)
            {
                for (var i = 0; i < objects.Length; i++)
                {
                    objects[i] = i % 2 == 0 ? new SceneObject("o") : Objects.Instantiate(_row, _list);
                    objects[i].AddComponent<Ticking>();
                    objects[i].SetActive(true);
                }
                for (var i = 0; i < objects.Length; i++)
                    Objects.Destroy(objects[i]);
                _host.Step();
            }
            Thread.Sleep(300);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Targets = [nameof(DestroyAllInOneFrame), nameof(FloorTouchEachObject)])]
    public void MakeObjects()
    {
        for (var i = 0; i < Count; i++)
        {
            var obj = new SceneObject("o");
            obj.AddComponent<Ticking>();
            if (i % 2 == 0)
                obj.Transform.SetParent(_list, false);
            _objects[i] = obj;
        }
        _host.Step();
    }

    [IterationCleanup(Targets = [nameof(FloorTouchEachObject)])]
    public void DropObjects()
    {
        for (var i = 0; i < Count; i++)
            Objects.DestroyImmediate(_objects[i]);
        _host.Step();
    }

    [BenchmarkCategory("destroy"), Benchmark(Description = "destroy all in one frame")]
    public void DestroyAllInOneFrame()
    {
        var objects = _objects;
        for (var i = 0; i < objects.Length; i++)
            Objects.Destroy(objects[i]);
        _host.Step();
    }

    [BenchmarkCategory("destroy"), Benchmark(Baseline = true, Description = "floor: touch each object, transform and behaviour")]
    public int FloorTouchEachObject()
    {
        var sum = 0;
        var objects = _objects;
        for (var i = 0; i < objects.Length; i++)
        {
            var obj = objects[i];
            sum += obj.Transform.ChildCount + obj.GetComponent<Ticking>()!.Ticks + (obj.ActiveSelf ? 1 : 0);
        }
        return sum;
    }

    [BenchmarkCategory("instantiate"), Benchmark(Description = "instantiate + destroy a row")]
    public void InstantiateAndDestroy()
    {
        var copies = _copies;
        for (var i = 0; i < copies.Length; i++)
        {
            copies[i] = Objects.Instantiate(_row, _list);
            copies[i].SetActive(true);
        }
        for (var i = copies.Length - 1; i >= 0; i--)
            Objects.Destroy(copies[i]);
        _host.Step();
    }

    [BenchmarkCategory("instantiate"), Benchmark(Baseline = true, Description = "floor: build and drop plain rows")]
    public void FloorBuildPlainRows()
    {
        var plain = _plain;
        for (var i = 0; i < plain.Length; i++)
        {
            var node = new PlainNode("row");
            node.Children.Add(new PlainNode("cell0"));
            node.Children.Add(new PlainNode("cell1"));
            plain[i] = node;
        }
        Array.Clear(plain);
    }
}
