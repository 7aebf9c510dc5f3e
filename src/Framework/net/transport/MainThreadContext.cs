namespace Assets.Transport;

/// <summary>
/// The transport layer's hand-over to the main thread: callbacks posted from socket threads run on the main thread
/// once a frame, in post order. A post made on the main thread after the context's first frame runs at once, inside
/// the call; before that it is queued like any other. Posting before <see cref="Initialize"/> fails. Queued posts
/// travel in the engine's main-thread queue, so a reset drops them; one that throws ends that frame's drain and the
/// rest run in the next frame. Kept apart from <see cref="GameMainThread"/>: its own type and scene object.
/// </summary>
public sealed class MainThreadContext : Behaviour
{
    private static readonly SceneSingleton<MainThreadContext> Singleton =
        new(nameof(MainThreadContext), SceneSingletonOptions.KeepAcrossSceneLoads);

    private readonly MainThreadDispatch dispatch = new();

    /// <summary>The context once initialised; null before. Safe to read on any thread.</summary>
    public static MainThreadContext? Instance => Singleton.Current;

    /// <summary>Makes the context's scene object unless it exists; only while a game runs, on the main thread.</summary>
    public static void Initialize()
    {
        if (!Application.isPlaying || !MainThread.IsCurrent)
            throw new InvalidOperationException("MainThreadContext must be initialized on the engine's main thread while a game is running.");
        _ = Singleton.Instance;
    }

    /// <summary>Runs the action on the main thread; fails when the context is not initialised.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        PostState(MainThreadDispatch.RunAction, action);
    }

    /// <summary>Runs the callback with the state on the main thread, so a caller with a state of its own needs no closure.</summary>
    internal static void PostState(SendOrPostCallback callback, object? state)
    {
        var instance = Instance ?? throw new InvalidOperationException("MainThreadContext is not initialized; call MainThreadContext.Initialize first.");
        instance.Post(callback, state);
    }

    public void Post(SendOrPostCallback callback, object? state) => dispatch.Post(callback, state);

    protected override void Awake() => Singleton.Adopt(this);

    protected override void Update() => dispatch.SeeFrame();

    protected override void OnDestroy() => Singleton.Release(this);
}
