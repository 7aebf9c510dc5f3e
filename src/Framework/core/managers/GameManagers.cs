namespace Assets.Main.UTools;

/// <summary>
/// The updatable code's managers by the full name of their type, on the persistent object "GameManagers".
/// Registering a manager of a type already present releases the old one first; destroying the
/// component releases them all.
/// </summary>
public sealed class GameManagers : Behaviour
{
    // Made on first use, never looked for; every component keeps its own object (Awake).
    private static readonly SceneSingleton<GameManagers> Singleton = new(nameof(GameManagers), SceneSingletonOptions.None);

    private readonly Dictionary<string, IGameManager> managers = new(StringComparer.Ordinal);

    /// <summary>The registry; when there is none (or it was destroyed) a new "GameManagers" object is made.</summary>
    public static GameManagers INSTANCE => Singleton.Instance;

    /// <summary>Stores the manager under its run-time type's full name and wakes it; a manager stored there before is released and dropped first.</summary>
    public void RegisterManager<T>(T manager) where T : IGameManager
    {
        ArgumentNullException.ThrowIfNull(manager);
        var key = manager.GetType().FullName!;
        if (managers.Remove(key, out var previous))
            previous.OnRelease();
        managers[key] = manager;
        manager.OnAwake();
    }

    protected override void Awake() => Objects.KeepAcrossSceneLoads(SceneObject);

    protected override void OnDestroy()
    {
        Singleton.Release(this);
        foreach (var manager in managers.Values)
            Guarded.Invoke(static m => m.OnRelease(), manager, this);
    }
}
