namespace TestSupport;

/// <summary>
/// The one way tests run frames while engine work is pending. Before every frame it settles the host
/// (<see cref="HeadlessHost.Settle"/>): background work in flight finishes and hands its outcome to the main thread
/// in real time, with the game clock standing still, so a wait takes the same number of frames on every run.
/// </summary>
public static class HostPump
{
    /// <summary>Frames a pump runs at most before it gives up.</summary>
    public const int DefaultMaxFrames = 1000;

    // How long an unsettled pump gives background work between frames to post or to make the condition hold.
    private static readonly TimeSpan UnsettledSlice = TimeSpan.FromMilliseconds(20);

    /// <summary>
    /// Settles and steps frames until the condition holds; false when it still fails after <paramref name="maxFrames"/>.
    /// A test that keeps work in flight on purpose (a stalled server) passes <paramref name="settle"/> false: frames
    /// then run while that work waits, each after a short real-time slice in which the work may post or the
    /// condition may come true (a server seeing the request), so frame counts are not exact there.
    /// </summary>
    public static bool PumpUntil(this HeadlessHost host, Func<bool> condition, int maxFrames = DefaultMaxFrames,
        double frameSeconds = HeadlessHost.DefaultFrameSeconds, bool settle = true)
    {
        if (settle)
            return host.RunUntil(condition, maxFrames, frameSeconds, settle: true);
        var context = EngineSynchronizationContext.Instance;
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            if (context.PendingCount == 0)
                SpinWait.SpinUntil(() => context.PendingCount > 0 || condition(), UnsettledSlice);
            host.Step(frameSeconds);
        }
        return condition();
    }

    /// <summary>Pumps until the task completes, then returns its result (or throws its exception).</summary>
    public static T PumpUntilDone<T>(this HeadlessHost host, Task<T> task, int maxFrames = DefaultMaxFrames)
    {
        host.PumpUntilDone((Task)task, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Pumps until the task completes, then throws its exception if it failed.</summary>
    public static void PumpUntilDone(this HeadlessHost host, Task task, int maxFrames = DefaultMaxFrames)
    {
        if (!host.PumpUntil(() => task.IsCompleted, maxFrames))
            throw new TimeoutException($"The task did not complete within {maxFrames} frames.");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Pumps until the engine operation is done.</summary>
    public static void PumpUntilDone(this HeadlessHost host, AsyncOperation operation, int maxFrames = DefaultMaxFrames)
    {
        if (!host.PumpUntil(() => operation.isDone, maxFrames))
            throw new TimeoutException($"The operation did not complete within {maxFrames} frames.");
    }

    /// <summary>
    /// Starts engine work from a test body under the engine's context. A test body runs under xunit's own context,
    /// and awaits begun there would resume on xunit's threads instead of in frames on the main thread.
    /// </summary>
    public static T OnEngine<T>(this HeadlessHost host, Func<T> start)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(EngineSynchronizationContext.Instance);
        try
        {
            return start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static void OnEngine(this HeadlessHost host, Action start) => host.OnEngine(() =>
    {
        start();
        return 0;
    });
}
