namespace Framework.Tests.support;

/// <summary>
/// Steps frames until a task that waits on background work (pack file loads) completes. Between frames it
/// waits for that work to hand its outcome to the main thread instead of sleeping or spinning frames.
/// </summary>
public static class BackgroundPump
{
    public static T AwaitLoad<T>(this HeadlessHost host, Task<T> task, int maxFrames = 200)
    {
        AwaitLoad(host, (Task)task, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    public static void AwaitLoad(this HeadlessHost host, Task task, int maxFrames = 200)
    {
        var context = EngineSynchronizationContext.Instance;
        for (var i = 0; i < maxFrames && !task.IsCompleted; i++)
        {
            if (context.PendingCount == 0)
                SpinWait.SpinUntil(() => context.PendingCount > 0 || task.IsCompleted, TimeSpan.FromSeconds(30));
            host.Step();
        }
        if (!task.IsCompleted)
            throw new TimeoutException($"The task did not complete within {maxFrames} frames.");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Steps frames until the condition holds. Between frames it gives background work (web requests) a moment to
    /// post to the main thread, so frames do not race past a request that is about to answer.
    /// </summary>
    public static bool PumpUntil(this HeadlessHost host, Func<bool> condition, int maxFrames = 1000, double frameSeconds = HeadlessHost.DefaultFrameSeconds)
    {
        var context = EngineSynchronizationContext.Instance;
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            if (context.PendingCount == 0)
                SpinWait.SpinUntil(() => context.PendingCount > 0 || condition(), TimeSpan.FromMilliseconds(20));
            host.Step(frameSeconds);
        }
        return condition();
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
