namespace Assets.Main.UTools;

/// <summary>
/// The updatable code's managers by the full name of their type, on the persistent object "GameManagers".
/// Registering a manager of a type already present releases the old one first; destroying the
/// component releases them all.
/// </summary>
public sealed class GameManagers : Behaviour
{
    private static GameManagers? _instance;

    private readonly Dictionary<string, IGameManager> managers = new(StringComparer.Ordinal);

    static GameManagers() => Engine.AddResetHandler(() => _instance = null);

    /// <summary>The registry; when there is none (or it was destroyed) a new "GameManagers" object is made.</summary>
    public static GameManagers INSTANCE
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = new SceneObject(nameof(GameManagers)).AddComponent<GameManagers>();
            return _instance;
        }
    }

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
        foreach (var manager in managers.Values)
        {
            try
            {
                manager.OnRelease();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e, this);
            }
        }
    }
}
