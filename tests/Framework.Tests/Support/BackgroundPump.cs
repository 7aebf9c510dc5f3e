namespace Framework.Tests.Support;

/// <summary>
/// Steps frames until a task that waits on background work (pack file loads) completes. Between frames it
/// waits for that work to hand its outcome to the main thread instead of sleeping or spinning frames.
/// </summary>
public static class BackgroundPump
{
    public static T AwaitLoad<T>(this HeadlessHost host, Task<T> task, int maxFrames = 200)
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
        return task.GetAwaiter().GetResult();
    }
}
