using System.Collections.Concurrent;

/// <summary>
/// Runs actions posted from any thread on the main thread, in post order, once a frame. A post made on
/// the main thread after the first frame runs at once, inside the call; before that it is queued like
/// any other. A post made while no dispatcher exists is dropped.
/// </summary>
public sealed class GameMainThread : Behaviour
{
    private static volatile GameMainThread? _instance;

    private static readonly SendOrPostCallback RunAction = static state => ((Action)state!)();

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private volatile int mainThreadId;
    private (SendOrPostCallback Callback, object? State) tempAction;

    static GameMainThread() => Engine.AddResetHandler(() => _instance = null);

    public static GameMainThread INSTANCE
    {
        get
        {
            var instance = _instance;
            if (instance.IsAlive())
                return instance;
            new SceneObject(nameof(GameMainThread), typeof(GameMainThread));
            return _instance!;
        }
    }

    /// <summary>The dispatcher if one exists; safe to read on any thread.</summary>
    internal static GameMainThread? Current => _instance;

    public static void Init() => _ = INSTANCE;

    public static void Destroy()
    {
        var instance = _instance;
        _instance = null;
        if (instance.IsAlive())
            Objects.DestroyImmediate(instance.SceneObject);
    }

    /// <summary>Hands the action to the dispatcher; dropped when there is none.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _instance?.Post(RunAction, action);
    }

    public void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (mainThreadId != 0 && Environment.CurrentManagedThreadId == mainThreadId)
            callback(state);
        else
            queue.Enqueue((callback, state));
    }

    protected override void Awake()
    {
        _instance = this;
        Objects.KeepAcrossSceneLoads(this);
    }

    protected override void Update()
    {
        if (mainThreadId == 0)
            mainThreadId = Environment.CurrentManagedThreadId;
        // Posts made during the drain by other threads run in this same drain.
        while (queue.TryDequeue(out tempAction))
        {
            try
            {
                tempAction.Callback(tempAction.State);
            }
            catch (Exception e)
            {
                // The rest of the queue waits for the next frame.
                EngineLog.LogException(e, this);
                break;
            }
            finally
            {
                tempAction = default;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }
}
