namespace Assets.Network.Utility;

/// <summary>
/// The older TCP stack's hand-over to the main thread and its limiter of worker items. Actions queued from any
/// thread never run inside the call, not even on the main thread: immediate ones travel in the engine's
/// main-thread queue and run in the next drain; delayed ones wait here, counted in whole seconds of the wall
/// clock, and join the drain of the first frame whose second has reached theirs, those due together in the
/// reverse of their queuing order. Each action runs on its own: one that throws is logged and the rest run.
/// Without an instance an action is dropped.
/// </summary>
public sealed partial class TaskFactory : Behaviour
{
    public const int MaxThreads = 8;

    private static readonly SceneSingleton<TaskFactory> Singleton =
        new(nameof(TaskFactory), SceneSingletonOptions.KeepAcrossSceneLoads);

    private static readonly SendOrPostCallback RunAction = static state => Run((Action)state!);

    private static int numThreads;

    private readonly List<DelayedQueueItem> _pendingDelays = new();
    private readonly List<DelayedQueueItem> _updateDelays = new();

    /// <summary>The live instance, or null; safe to read on any thread.</summary>
    public static TaskFactory? Instance => Singleton.Current;

    public static void Initialize() => _ = Singleton.Instance;

    public static TaskFactory CreateInstance() => Singleton.Instance;

    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0);

    /// <summary>Queues the action to run on the main thread after <paramref name="time"/> whole seconds (0: the next drain).</summary>
    public static void QueueOnMainThread(Action action, long time)
    {
        ArgumentNullException.ThrowIfNull(action);
        var instance = Singleton.Current;
        if (instance is null)
            return;
        if (time == 0)
        {
            MainThreadQueue.Main.Post(RunAction, action);
            return;
        }
        var due = DateTimeEx.ToSecondsSinceEpoch(DateTimeEx.UtcNow) + time;
        lock (instance._pendingDelays)
            instance._pendingDelays.Add(new DelayedQueueItem(due, action));
    }

    /// <summary>
    /// Queues the action to run on the main thread in the first frame whose whole second since 1970 has reached
    /// <paramref name="dueSecond"/> (at the next drain when it already has). False, dropping the action, without an instance.
    /// </summary>
    internal static bool QueueOnMainThreadAt(Action action, long dueSecond)
    {
        var instance = Singleton.Current;
        if (instance is null)
            return false;
        if (dueSecond <= DateTimeEx.ToSecondsSinceEpoch(DateTimeEx.UtcNow))
        {
            MainThreadQueue.Main.Post(RunAction, action);
            return true;
        }
        lock (instance._pendingDelays)
            instance._pendingDelays.Add(new DelayedQueueItem(dueSecond, action));
        return true;
    }

    /// <summary>
    /// Runs the callback with the state on the main thread in the next drain, as <see cref="QueueOnMainThread(Action)"/>
    /// runs an action, for a caller whose state makes a closure needless; the callback guards itself. Dropped without an instance.
    /// </summary>
    internal static void QueueOnMainThread(SendOrPostCallback callback, object state)
    {
        if (Singleton.Current is not null)
            MainThreadQueue.Main.Post(callback, state);
    }

    /// <summary>
    /// True on the main thread while more work handed to it waits (answers still to be delivered, say): what it does
    /// now is one step of a burst.
    /// </summary>
    internal static bool MainThreadHasWaitingWork => MainThread.IsCurrent && MainThreadQueue.Main.PendingCount > 0;

    /// <summary>
    /// Runs the action on a pool thread once fewer than <see cref="MaxThreads"/> such items run, waiting on the
    /// calling thread until then. An error it raises is logged. Returns no thread handle: always null.
    /// </summary>
    public static Thread? RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        while (Volatile.Read(ref numThreads) >= MaxThreads)
            Thread.Sleep(1);
        Interlocked.Increment(ref numThreads);
        ThreadPool.UnsafeQueueUserWorkItem(static work =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Logger.Default.LogError("{0}", e);
            }
            finally
            {
                Interlocked.Decrement(ref numThreads);
            }
        }, action, preferLocal: false);
        return null;
    }

    protected override void Awake() => Singleton.Adopt(this);

    protected override void Update()
    {
        _updateDelays.Clear();
        lock (_pendingDelays)
        {
            for (var i = _pendingDelays.Count - 1; i >= 0; i--)
            {
                if (_pendingDelays[i].time > DateTimeEx.ToSecondsSinceEpoch(DateTimeEx.UtcNow))
                    continue;
                _updateDelays.Add(_pendingDelays[i]);
                _pendingDelays.RemoveAt(i);
            }
        }
        // Handed to this frame's drain, behind the immediate actions queued before it.
        for (var i = 0; i < _updateDelays.Count; i++)
            MainThreadQueue.Main.Post(RunAction, _updateDelays[i].action);
        _updateDelays.Clear();
    }

    protected override void OnDisable() => Singleton.Release(this);

    protected override void OnDestroy() => Singleton.Release(this);

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Logger.Default.LogError("{0}", e);
        }
    }
}
