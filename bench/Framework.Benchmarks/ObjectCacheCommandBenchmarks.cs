using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameEngine.UI;

namespace Framework.Benchmarks;

/// <summary>
/// A frame of id-addressed commands over 10,000 registered objects (each a UI text on its own object, registered under
/// an integer id), in a shuffled order: <c>ObjectCacheInt.SetLocalPosition</c> with one coordinate kept (-1) and
/// <c>ObjectCacheInt.GetText</c>. Beside each, its floor: the same transform writes, and the same text reads, through
/// direct references held in the same order. Also measured: the lookup alone (id to the transform the entry keeps), and the
/// texts reached as item 1 of a <see cref="CacheObject"/> registered under another id. Figures are per frame of 10,000
/// commands.
/// </summary>
[MemoryDiagnoser]
public class ObjectCacheCommandBenchmarks : IDisposable
{
    private const int Count = 10_000;

    private HeadlessHost? _host;
    private int[] _ids = [];
    private int[] _listedIds = [];
    private Transform[] _transforms = [];
    private Text[] _texts = [];
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        TypeRegistry.RegisterAssembly(typeof(CacheObject).Assembly);
        var template = ObjectTemplate.Parse("""
            { "name": "row", "components": [ { "type": "RectTransform" }, { "type": "Text", "text": "row" },
                { "type": "CacheObject", "_cacheMode": "Awake", "_cacheSelf": false, "_cacheItems": [
                  { "_component": { "ref": "", "component": "Text" } } ] } ] }
            """, "row.prefab");
        var order = new int[Count];
        for (var i = 0; i < Count; i++)
            order[i] = i + 1;
        new Random(51).Shuffle(order);
        _ids = order;
        _listedIds = Array.ConvertAll(order, id => id + Count);
        _transforms = new Transform[Count];
        _texts = new Text[Count];
        var byId = new Text[Count + 1];
        for (var id = 1; id <= Count; id++)
        {
            var row = Objects.Instantiate(template);
            var text = row.GetComponent<Text>()!;
            text.text = "row " + id;
            ObjectCache.Regist(id, text, false);
            ObjectCache.Regist(id + Count, row.GetComponent<CacheObject>(), false);
            byId[id] = text;
        }
        for (var i = 0; i < Count; i++)
        {
            _texts[i] = byId[_ids[i]];
            _transforms[i] = _texts[i].Transform;
        }
        if (ObjectCacheInt.GetText(_ids[0], 0) != _texts[0].text || ObjectCacheInt.GetText(_listedIds[0], 1) != _texts[0].text)
            throw new InvalidOperationException("The registry does not reach the texts.");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host?.Dispose();
        _host = null;
        GC.SuppressFinalize(this);
    }

    [Benchmark(Description = "ObjectCacheInt.SetLocalPosition(id, 0, x, y, -1) × 10,000")]
    public void SetLocalPosition()
    {
        var x = _x += 1;
        foreach (var id in _ids)
            ObjectCacheInt.SetLocalPosition(id, 0, x, 2, -1);
    }

    [Benchmark(Baseline = true, Description = "floor: transform.LocalPosition = (x, y, kept z) × 10,000")]
    public void SetLocalPosition_floor()
    {
        var x = _x += 1;
        foreach (var transform in _transforms)
            transform.LocalPosition = new Vector3(x, 2, transform.LocalPosition.Z);
    }

    [Benchmark(Description = "lookup alone: ObjectCache.GetTransform(id, 0), as the transform commands look up × 10,000")]
    public int Lookup()
    {
        var found = 0;
        foreach (var id in _ids)
            found += ObjectCache.GetTransform(id, 0) is null ? 0 : 1;
        return found;
    }

    [Benchmark(Description = "ObjectCacheInt.GetText(id, 0) × 10,000")]
    public int GetText()
    {
        var length = 0;
        foreach (var id in _ids)
            length += ObjectCacheInt.GetText(id, 0).Length;
        return length;
    }

    [Benchmark(Description = "ObjectCacheInt.GetText(id, 1), listed item × 10,000")]
    public int GetText_listed()
    {
        var length = 0;
        foreach (var id in _listedIds)
            length += ObjectCacheInt.GetText(id, 1).Length;
        return length;
    }

    [Benchmark(Description = "floor: text.text × 10,000")]
    public int GetText_floor()
    {
        var length = 0;
        foreach (var text in _texts)
            length += text.text.Length;
        return length;
    }
}
