/// <summary>
/// The resource loader, a component on the kept scene object "GameResLoader": loads packs by name and hash
/// from the package or persistent data folder into its pack cache, maps asset paths to the cached packs,
/// loads assets from them and remembers under the pack name followed by "_Hash" which hash of each pack was
/// loaded last. Main thread only; loads are awaitable tasks that resume on the main thread.
/// </summary>
public sealed partial class GameResLoader : Behaviour
{
    private const string HashKeySuffix = "_Hash";

    private static readonly SceneSingleton<GameResLoader> Singleton =
        new("GameResLoader", SceneSingletonOptions.FindExisting | SceneSingletonOptions.KeepAcrossSceneLoads);

    /// <summary>Asset paths that the awaitable asset load has loaded at least once.</summary>
    private readonly HashSet<string> loadedCache = new(StringComparer.Ordinal);

    private GameResLoadMode _loadMode;

    /// <summary>The folder relative asset paths are taken from.</summary>
    public string defaultResFolder = "Assets/Game";

    /// <summary>The pack build's output folder; nothing at run time reads it.</summary>
    public string defaultOutputFolder = "Assets/Output";

    public readonly GameResCache resCache = new();

    /// <summary>The loader: one already in the loaded scenes, or a new "GameResLoader" object; kept across scene loads.</summary>
    public static GameResLoader INSTANCE => Singleton.Instance;

    /// <summary>Recorded for callers that set it; loading always runs in the actual mode.</summary>
    public static GameResLoadMode loadMode
    {
        set => INSTANCE._loadMode = value;
    }

    public static GameResLoadMode actualLoadMode => GameResLoadMode.Release;

    /// <summary>The hash of the copy of the pack loaded last, from any source; empty when none was recorded.</summary>
    public static string GetLastBundleHash(string bundleName) => GameLocalStorage.INSTANCE.GetValue(bundleName + HashKeySuffix, "");

    public static void SetLastBundleHash(string bundleName, string hash) => GameLocalStorage.INSTANCE.SetValue(bundleName + HashKeySuffix, hash);

    /// <summary>Whether a hash was recorded for the pack and equals <paramref name="targetHash"/>.</summary>
    public static bool IsLastBundle(string bundleName, string targetHash)
    {
        var last = GetLastBundleHash(bundleName);
        return last.Length > 0 && last == targetHash;
    }

    /// <summary>The engine's hash value of the text; throws <see cref="FormatException"/> for text that is not one.</summary>
    public static PackHash ParseHash(string hash) => PackHash.Parse(hash);

    /// <summary>Whether the engine's versioned pack cache holds that version of the pack.</summary>
    public static bool IsVersionCached(string bundleName, string hash) => PackCache.Default.IsVersionCached(bundleName, ParseHash(hash));

    protected override void OnDestroy()
    {
        // Only the loader in use gives up its packs and the instance; destroying another leaves both alone.
        if (Singleton.Release(this))
            resCache.UnloadAll();
    }
}
