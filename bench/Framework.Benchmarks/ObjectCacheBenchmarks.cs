using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using GameEngine.UI;

namespace Framework.Benchmarks;

/// <summary>
/// The lookup every id-addressed command makes, <c>ObjectCache.GetComponent&lt;T&gt;(key, index)</c>, over 10,000
/// registered objects (each a <see cref="CacheObject"/> with three listed images, under an integer and a text key),
/// at index 0 and at listed index 2, in a shuffled order. Beside the floors: a probe of a
/// <c>Dictionary&lt;int, Component&gt;</c> or <c>Dictionary&lt;string, Component&gt;</c> of the same components followed
/// by the same type test. The listed index also reads the object's flat targets (the array its entry keeps) and the
/// listed component, which those floors never touch; a second pair of floors maps the same keys straight to the listed
/// images, to tell that cost from the indirection. Each invocation makes 10,000 lookups; the figures are per lookup.
/// </summary>
[MemoryDiagnoser]
public class ObjectCacheBenchmarks : IDisposable
{
    private const int Count = 10_000;
    private const int ListedIndex = 2;

    private HeadlessHost? _host;
    private int[] _ids = [];
    private string[] _names = [];
    private Dictionary<int, Component> _byId = new();
    private Dictionary<string, Component> _byName = new(StringComparer.Ordinal);
    private Dictionary<int, Component> _listedById = new();
    private Dictionary<string, Component> _listedByName = new(StringComparer.Ordinal);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        TypeRegistry.RegisterAssembly(typeof(CacheObject).Assembly);
        var template = ObjectTemplate.Parse("""
            { "name": "row", "components": [ { "type": "Transform" },
                { "type": "CacheObject", "_cacheMode": "Awake", "_cacheItems": [
                  { "_component": { "ref": "a", "component": "Image" } },
                  { "_component": { "ref": "b", "component": "Image" } },
                  { "_component": { "ref": "c", "component": "Image" } } ] } ],
              "children": [
                { "name": "a", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
                { "name": "b", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
                { "name": "c", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } ] }
            """, "row.prefab");
        var random = new Random(48);
        var order = new int[Count];
        for (var i = 0; i < Count; i++)
        {
            var cache = Objects.Instantiate(template).GetComponent<CacheObject>()!;
            var id = i + 1;
            var name = "row_" + id;
            ObjectCache.Regist(id, cache, false);
            ObjectCache.Regist(name, cache, false);
            _byId[id] = cache;
            _byName[name] = cache;
            _listedById[id] = cache.GetComponent(ListedIndex)!;
            _listedByName[name] = cache.GetComponent(ListedIndex)!;
            order[i] = id;
        }
        random.Shuffle(order);
        _ids = order;
        _names = Array.ConvertAll(order, id => "row_" + id);
        if (ObjectCache.GetComponent<Image>(_ids[0], ListedIndex) is null || ObjectCache.GetComponent<CacheObject>(_names[0], 0) is null)
            throw new InvalidOperationException("The registry lookups found nothing.");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host?.Dispose();
        _host = null;
        GC.SuppressFinalize(this);
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "int key, index 0")]
    public int Int_index_0() => Lookups<CacheObject>(_ids, 0);

    [Benchmark(OperationsPerInvoke = Count, Description = "int key, listed index 2")]
    public int Int_listed_index() => Lookups<Image>(_ids, ListedIndex);

    [Benchmark(Baseline = true, OperationsPerInvoke = Count, Description = "floor: Dictionary<int, Component> probe + type test")]
    public int Int_floor() => Probes<int, CacheObject>(_byId, _ids);

    [Benchmark(OperationsPerInvoke = Count, Description = "text key, index 0")]
    public int Text_index_0() => Lookups<CacheObject>(_names, 0);

    [Benchmark(OperationsPerInvoke = Count, Description = "text key, listed index 2")]
    public int Text_listed_index() => Lookups<Image>(_names, ListedIndex);

    [Benchmark(OperationsPerInvoke = Count, Description = "floor: Dictionary<string, Component> probe + type test")]
    public int Text_floor() => Probes<string, CacheObject>(_byName, _names);

    [Benchmark(OperationsPerInvoke = Count, Description = "listed floor: Dictionary<int, Component> of the listed images + type test")]
    public int Int_listed_floor() => Probes<int, Image>(_listedById, _ids);

    [Benchmark(OperationsPerInvoke = Count, Description = "listed floor: Dictionary<string, Component> of the listed images + type test")]
    public int Text_listed_floor() => Probes<string, Image>(_listedByName, _names);

    // Inlined into each benchmark, so that the type test is against the benchmark's own type, as a hand-written loop's is.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Lookups<T>(int[] ids, int index) where T : Component
    {
        var found = 0;
        foreach (var id in ids)
            found += ObjectCache.GetComponent<T>(id, index) is null ? 0 : 1;
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Lookups<T>(string[] names, int index) where T : Component
    {
        var found = 0;
        foreach (var name in names)
            found += ObjectCache.GetComponent<T>(name, index) is null ? 0 : 1;
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Probes<TKey, T>(Dictionary<TKey, Component> map, TKey[] keys) where TKey : notnull where T : Component
    {
        var found = 0;
        foreach (var key in keys)
            found += map.TryGetValue(key, out var component) && component is T ? 1 : 0;
        return found;
    }
}
