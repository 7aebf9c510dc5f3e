/// <summary>
/// Runs actions posted from any thread on the main thread, in post order, once a frame. A post made on
/// the main thread after the first frame runs at once, inside the call; before that it is queued like
/// any other. A post made while no dispatcher exists is dropped. Queued actions travel in the engine's
/// main-thread queue, so they keep their order with the engine's own hand-overs (log lines, continuations)
/// and are dropped by a reset; one that throws ends that frame's drain.
/// </summary>
public sealed class GameMainThread : Behaviour
{
    private static readonly SceneSingleton<GameMainThread> Singleton =
        new(nameof(GameMainThread), SceneSingletonOptions.KeepAcrossSceneLoads);

    private readonly MainThreadDispatch dispatch = new();

    public static GameMainThread INSTANCE => Singleton.Instance;

    /// <summary>The dispatcher if one exists; safe to read on any thread.</summary>
    internal static GameMainThread? Current => Singleton.Current;

    public static void Init() => _ = INSTANCE;

    public static void Destroy() => Singleton.DestroyInstance(immediately: true);

    /// <summary>Hands the action to the dispatcher; dropped when there is none.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Singleton.Current?.Post(MainThreadDispatch.RunAction, action);
    }

    public void Post(SendOrPostCallback callback, object? state) => dispatch.Post(callback, state);

    protected override void Awake() => Singleton.Adopt(this);

    protected override void Update() => dispatch.SeeFrame();

    protected override void OnDestroy() => Singleton.Release(this);
}
