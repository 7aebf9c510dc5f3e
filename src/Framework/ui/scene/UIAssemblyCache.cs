using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The process-wide loader and cache of instantiated page templates by asset path, on the kept scene object
/// "UIManager". A cached assembly whose object was destroyed counts as absent and is dropped on lookup.
/// </summary>
public sealed class UIAssemblyCache : Behaviour
{
    private const string NullPathMessage = "Page name can not be null!";

    private static readonly SceneSingleton<UIAssemblyCache> Singleton = new("UIManager", SceneSingletonOptions.KeepAcrossSceneLoads);
    private static readonly Dictionary<string, UIAssembly> _AssemblyCache = new(StringComparer.Ordinal);

    // Overlapping loads of one path share the load in flight, so a page is instantiated once.
    private static readonly Dictionary<string, Task<UIAssembly?>> _loadsInFlight = new(StringComparer.Ordinal);

    static UIAssemblyCache() => Engine.AddResetHandler(() =>
    {
        _AssemblyCache.Clear();
        _loadsInFlight.Clear();
        LoadMode = UIAssemblyLoadMode.Direct;
    });

    /// <summary>Set by the boot sequence; nothing reads it.</summary>
    public static UIAssemblyLoadMode LoadMode { get; set; } = UIAssemblyLoadMode.Direct;

    public static UIAssemblyLoadMode ActualLoadMode => UIAssemblyLoadMode.Custom;

    public static UIAssemblyCache INSTANCE => Singleton.Instance;

    public static UIAssembly? Get(string path)
    {
        CheckPath(path);
        if (!_AssemblyCache.TryGetValue(path, out var assembly))
            return null;
        if (assembly.IsAlive())
            return assembly;
        _AssemblyCache.Remove(path);
        return null;
    }

    public static void AddToCache(string path, UIAssembly assembly)
    {
        CheckPath(path);
        _AssemblyCache[path] = assembly;
    }

    /// <summary>The cached assembly of the path, or the template loaded from the packs and instantiated under <paramref name="parent"/>.</summary>
    public static UIAssembly? LoadSync(string assetPath, Transform? parent)
    {
        var cached = Get(assetPath);
        if (cached is not null)
            return cached;
        QVDebug.Log(string.Format(CultureInfo.InvariantCulture, "LoadSync UI At [{0}]", assetPath));
        var started = Stopwatch.GetTimestamp();
        var assembly = SyncLoader(assetPath, parent);
        return Finish(assembly, assetPath, started, "LoadSync UI Failed: [{0}]", "LoadSync UI [{0}] Cost Time: {1}");
    }

    /// <summary>
    /// As <see cref="LoadSync"/>, loading the template asynchronously; errors fault the task. A load of a path
    /// already loading gives that load's instance (placed under the first caller's parent).
    /// </summary>
    public static Task<UIAssembly?> LoadAsync(string assetPath, Transform? parent)
    {
        UIAssembly? cached;
        try
        {
            cached = Get(assetPath);
        }
        catch (ArgumentException e)
        {
            return Task.FromException<UIAssembly?>(e);
        }
        if (cached is not null)
            return Task.FromResult<UIAssembly?>(cached);
        if (_loadsInFlight.TryGetValue(assetPath, out var running))
            return running;
        var load = LoadAndCacheAsync(assetPath, parent);
        if (!load.IsCompleted)
            _loadsInFlight[assetPath] = load;
        return load;
    }

    private static async Task<UIAssembly?> LoadAndCacheAsync(string assetPath, Transform? parent)
    {
        try
        {
            QVDebug.Log("LoadAsync UI At [" + assetPath + "]");
            var started = Stopwatch.GetTimestamp();
            var assembly = await AsyncLoader(assetPath, parent);
            return Finish(assembly, assetPath, started, "LoadAsync UI Failed: [{0}]", "LoadAsync UI [{0}] Cost Time: {1}");
        }
        finally
        {
            _loadsInFlight.Remove(assetPath);
        }
    }

    protected override void Awake() => Singleton.Adopt(this);

    protected override void OnDestroy()
    {
        Singleton.Release(this);
        _AssemblyCache.Clear();
    }

    private static void CheckPath(string path)
    {
        if (string.IsNullOrEmpty(path))
            throw new ArgumentException(NullPathMessage);
    }

    private static UIAssembly? Finish(UIAssembly? assembly, string assetPath, long started, string failedFormat, string costFormat)
    {
        if (assembly is null)
        {
            QVDebug.LogError(string.Format(CultureInfo.InvariantCulture, failedFormat, assetPath));
            return null;
        }
        AddToCache(assetPath, assembly);
        assembly.SceneObject.Name = Path.GetFileNameWithoutExtension(assetPath);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        QVDebug.Log(string.Format(CultureInfo.InvariantCulture, costFormat, assembly.SceneObject.Name, seconds));
        return assembly;
    }

    private static UIAssembly? SyncLoader(string assetPath, Transform? parent)
    {
        var template = GameResLoader.INSTANCE.LoadRes<ObjectTemplate>(assetPath);
        return template is null ? null : Objects.Instantiate(template, parent, false).GetComponent<UIAssembly>();
    }

    private static async Task<UIAssembly?> AsyncLoader(string assetPath, Transform? parent)
    {
        var template = await GameResLoader.INSTANCE.LoadAssetAsync<ObjectTemplate>(assetPath, GameResLoadMode.None);
        return template is null ? null : Objects.Instantiate(template, parent, false).GetComponent<UIAssembly>();
    }
}
