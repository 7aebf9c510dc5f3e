/// <summary>
/// The posting rule the framework's main-thread dispatchers share: posts travel in the engine's main-thread queue,
/// run in the drain they meet and end it when they throw; once the owner saw its first frame, a post made on the
/// main thread runs at once, inside the call.
/// </summary>
internal sealed class MainThreadDispatch
{
    private const MainThreadPostOptions QueuedOptions = MainThreadPostOptions.RunInSameDrain | MainThreadPostOptions.EndDrainOnError;

    /// <summary>Runs an <see cref="Action"/> passed as the state, so posting an action needs no closure.</summary>
    public static readonly SendOrPostCallback RunAction = static state => ((Action)state!)();

    private volatile int _mainThreadId;

    public void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var options = _mainThreadId != 0 ? QueuedOptions | MainThreadPostOptions.RunInlineOnMainThread : QueuedOptions;
        MainThreadQueue.Main.Post(callback, state, options);
    }

    /// <summary>Called from the owner's Update: the engine drains the queue after it, and from now on main-thread posts run inline.</summary>
    public void SeeFrame()
    {
        if (_mainThreadId == 0)
            _mainThreadId = Environment.CurrentManagedThreadId;
    }
}
