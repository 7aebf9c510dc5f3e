/*
 * Packs a small prefab, loads it, fills an object pool from it and compares a pooled frame with
 * one that creates and destroys copies. Setup depends on its order: sources are written and
 * packed, the packs loaded, the template fetched, and only then is the pool filled by stepping the
 * host. Both benchmarks handle Items objects under _list and end with one host step, so work left
 * to the frame counts in either.
 */
using BenchmarkDotNet.Attributes;
using GameTools;
using QV.Pool;

namespace Framework.Benchmarks;

/// <summary>
/// One frame of 1,000, 10,000 or 100,000 list items: taken from the object pool and freed again, beside
/// the floor of instantiating fresh copies of the same template and destroying them. The pool is filled
/// in setup, so the pooled frame is its steady state; its allocation is reported, not asserted.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private const string Folder = "Assets/Game/bench/";
    private const string Name = "Row";

    /// <summary>
    /// Sized once in Setup, so keeping hold of the objects between the two loops allocates nothing
    /// in a measured frame.
    /// </summary>
    private PoolGameObject[] _taken = [];
    private SceneObject[] _copies = [];
    private string _sources = "";
    private HeadlessHost? _host;
    private GameObjectPool? _pool;
    private ObjectTemplate? _template;
    private Transform? _list;

    [Params(1_000, 10_000, 100_000)]
    public int Items { get; set; } = 10_000;

    [GlobalSetup]
    public void Setup()
    {
        _taken = new PoolGameObject[Items];
        _copies = new SceneObject[Items];
        _host = new HeadlessHost();
        // The prefab names PoolGameObject by type, so its assembly is registered before the
        // template is loaded.
        TypeRegistry.RegisterAssembly(typeof(GameObjectPool).Assembly);
        _sources = Path.Combine(Path.GetTempPath(), "poolbench-" + Guid.NewGuid().ToString("N"));
        Write("package.json", """{ "version": "1.0.0.0", "locationPack": "boot" }""");
        Write("boot/Assets/Game/boot/readme.txt", "boot");
        Write("bench/" + Folder + Name + ".prefab", """
            { "name": "Row", "components": [
              { "type": "UIEvent" },
              { "type": "PoolGameObject", "_freeMode": "Active", "_uiEvent": { "ref": "", "component": "UIEvent" } } ],
              "children": [ { "name": "icon" }, { "name": "label" } ] }
            """);
        var report = PackageBuilder.Build(_sources, Application.packagePath, Path.Combine(Application.packagePath, "Resources"));
        var loader = GameResLoader.INSTANCE;
        foreach (var pack in report.Packs)
        {
            if (!Run(loader.LoadAssetBundleAsync("", pack.Manifest.Name, pack.Manifest.Hash.ToString(), [], true)))
                throw new InvalidOperationException($"The pack {pack.Manifest.Name} did not load.");
        }
        _template = loader.LoadRes<ObjectTemplate>(Folder + Name + ".prefab") ?? throw new InvalidOperationException("No template.");
        GameEnv.INSTANCE.IsGameRunning = true;
        _list = new SceneObject("list").Transform;
        _pool = GameObjectPool.INSTANCE;
        _pool.PreRequest(Name, Folder, _list, Items);
        // Each new instance may wait a frame for its template.
        for (var i = 0; i < 4 * Items && _pool.GetPool(Name)?.FreeCount != Items; i++)
            _host.Step();
        if (_pool.GetPool(Name)?.FreeCount != Items)
            throw new InvalidOperationException("The pool did not fill.");
        // One unmeasured round does the first-use work and hands the objects back.
        Pooled_take_and_free();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Directory.Delete(_sources, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Instantiate_and_destroy()
    {
        for (var i = 0; i < Items; i++)
            _copies[i] = Objects.Instantiate(_template!, _list);
        for (var i = Items - 1; i >= 0; i--)
            Objects.Destroy(_copies[i]);
        _host!.Step();
    }

    [Benchmark]
    public void Pooled_take_and_free()
    {
        var pool = _pool!;
        // No frame is stepped between requests and Result blocks, so each request has to be met
        // from the free objects; Setup checks that there are Items of them.
        for (var i = 0; i < Items; i++)
            _taken[i] = pool.RequestAsync(Name, Folder, _list).Result!;
        for (var i = Items - 1; i >= 0; i--)
            pool.ReleasePoolObj(_taken[i]);
        _host!.Step();
    }

    private bool Run(Task<bool> task)
    {
        // Loading may need engine frames to finish, so the host is stepped while waiting, with 1
        // ms pauses for background work.
        for (var i = 0; i < 1000 && !task.IsCompleted; i++)
        {
            _host!.Step();
            Thread.Sleep(1);
        }
        // Rethrows a failed load's own exception, not an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(_sources, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
