using System.Collections.Concurrent;

/// <summary>
/// Runs actions posted from any thread on the main thread, in post order, once a frame. A post made on
/// the main thread after the first frame runs at once, inside the call; before that it is queued like
/// any other. A post made while no dispatcher exists is dropped.
/// </summary>
public sealed class GameMainThread : Behaviour
{
    private static readonly SceneSingleton<GameMainThread> Singleton =
        new(nameof(GameMainThread), SceneSingletonOptions.KeepAcrossSceneLoads);

    private static readonly SendOrPostCallback RunAction = static state => ((Action)state!)();

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private volatile int mainThreadId;
    private (SendOrPostCallback Callback, object? State) tempAction;

    public static GameMainThread INSTANCE => Singleton.Instance;

    /// <summary>The dispatcher if one exists; safe to read on any thread.</summary>
    internal static GameMainThread? Current => Singleton.Current;

    public static void Init() => _ = INSTANCE;

    public static void Destroy() => Singleton.DestroyInstance(immediately: true);

    /// <summary>Hands the action to the dispatcher; dropped when there is none.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Singleton.Current?.Post(RunAction, action);
    }

    public void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (mainThreadId != 0 && Environment.CurrentManagedThreadId == mainThreadId)
            callback(state);
        else
            queue.Enqueue((callback, state));
    }

    protected override void Awake() => Singleton.Adopt(this);

    protected override void Update()
    {
        if (mainThreadId == 0)
            mainThreadId = Environment.CurrentManagedThreadId;
        // Posts made during the drain by other threads run in this same drain.
        while (queue.TryDequeue(out tempAction))
        {
            var ran = Guarded.Invoke(static (callback, state) => callback(state), tempAction.Callback, tempAction.State, this);
            tempAction = default;
            // The rest of the queue waits for the next frame.
            if (!ran)
                break;
        }
    }

    protected override void OnDestroy() => Singleton.Release(this);
}
