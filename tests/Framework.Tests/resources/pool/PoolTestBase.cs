using Framework.Tests.support;
using GameTools;
using QV.Pool;

namespace Framework.Tests.resources.pool;

/// <summary>
/// A fresh engine with the running flag up and a built package whose pack "pool" holds object templates
/// under <see cref="Folder"/>; the location pack "boot" and "pool" are loaded.
/// </summary>
public abstract class PoolTestBase : IDisposable
{
    protected const string Folder = "Assets/Game/pool/";

    protected readonly HeadlessHost Host = new();
    private readonly TempFolder _sources = new();

    protected PoolTestBase()
    {
        TypeRegistry.RegisterAssembly(typeof(GameObjectPool).Assembly);
        Write("package.json", """{ "version": "1.0.0.0", "locationPack": "boot" }""");
        Write("boot/Assets/Game/boot/readme.txt", "boot");
        Template("Plain");
        Template("Delayed", """ "freeDelay": 3, "_freeMode": "Active" """);
        Template("Active", """ "_freeMode": "Active" """);
        Template("Position", """ "_freeMode": "Position" """);
        Template("None", """ "_freeMode": "None" """);
        Template("Kept", autoClean: false);
        Write("pool/" + Folder + "Bare.prefab", """{ "name": "Bare" }""");
        var report = PackageBuilder.Build(_sources.Path, Application.packagePath, Path.Combine(Application.packagePath, "Resources"));
        foreach (var pack in report.Packs)
            Assert.True(Host.PumpUntilDone(GameResLoader.INSTANCE.LoadAssetBundleAsync("", pack.Manifest.Name, pack.Manifest.Hash.ToString(), [], true)));
        GameEnv.INSTANCE.IsGameRunning = true;
    }

    protected static GameObjectPool Pool => GameObjectPool.INSTANCE;

    protected PoolGameObject? Request(string name, Transform? parent = null) => Wait(Pool.RequestAsync(name, Folder, parent).AsTask());

    protected T Wait<T>(Task<T> task, int maxFrames = 200) => Host.PumpUntilDone(task, maxFrames);

    /// <summary>Listens to the instance's free and busy events, writing "{tag} free" and "{tag} busy".</summary>
    protected static void Listen(PoolGameObject poolObj, List<string> calls, string tag)
    {
        var hub = poolObj.GetComponent<UIEvent>()!;
        hub.AddEventListener(UIEventType.OnFree, () => calls.Add(tag + " free"), forceAdd: true);
        hub.AddEventListener(UIEventType.OnBusy, () => calls.Add(tag + " busy"), forceAdd: true);
    }

    /// <summary>A template with a pooled root that carries its own event hub and names it as its component.</summary>
    private void Template(string name, string fields = "", bool autoClean = true)
    {
        var extra = fields.Length == 0 ? "" : "," + fields;
        Write("pool/" + Folder + name + ".prefab", $$"""
            { "name": "{{name}}", "components": [
              { "type": "UIEvent" },
              { "type": "PoolGameObject", "autoClean": {{(autoClean ? "true" : "false")}},
                "_uiEvent": { "ref": "", "component": "UIEvent" },
                "_component": { "ref": "", "component": "UIEvent" } {{extra}} } ],
              "children": [ { "name": "body" } ] }
            """);
    }

    private void Write(string path, string text)
    {
        var full = _sources.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        _sources.Dispose();
    }
}
