using Framework.Tests.support;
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
    private readonly PackSources _sources = new();

    protected PoolTestBase()
    {
        Template("Plain");
        Template("Delayed", """ "freeDelay": 3, "_freeMode": "Active" """);
        Template("Active", """ "_freeMode": "Active" """);
        Template("Position", """ "_freeMode": "Position" """);
        Template("None", """ "_freeMode": "None" """);
        Template("Kept", autoClean: false);
        _sources.Write("pool/" + Folder + "Bare.prefab", """{ "name": "Bare" }""");
        _sources.BuildAndLoad(Host);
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
        _sources.Write("pool/" + Folder + name + ".prefab", $$"""
            { "name": "{{name}}", "components": [
              { "type": "UIEvent" },
              { "type": "PoolGameObject", "autoClean": {{(autoClean ? "true" : "false")}},
                "_uiEvent": { "ref": "", "component": "UIEvent" },
                "_component": { "ref": "", "component": "UIEvent" } {{extra}} } ],
              "children": [ { "name": "body" } ] }
            """);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        _sources.Dispose();
    }
}
