namespace GameEngine;

/// <summary>
/// Runs work on the thread pool and hands its outcome to the main thread through the engine's
/// synchronisation context, so operations complete during a frame, never on a pool thread. The completion
/// is queued before the returned task finishes, so a caller that waits for the task and then runs a frame
/// sees the operation complete. The work counts as in flight (<see cref="WorkInFlight"/>) until its outcome is queued.
/// </summary>
internal static class BackgroundWork
{
    public static Task Run<T>(Func<T> work, Action<T?, Exception?> completeOnMainThread, string kind = "background work", string subject = "")
    {
        var context = EngineSynchronizationContext.Instance;
        var inFlight = WorkInFlight.Begin(kind, subject);
        return Task.Run(() =>
        {
            T? result = default;
            Exception? error = null;
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                error = e;
            }
            context.Post(static state =>
            {
                var (complete, r, e) = ((Action<T?, Exception?>, T?, Exception?))state!;
                complete(r, e);
            }, (completeOnMainThread, result, error));
            WorkInFlight.End(inFlight);
        });
    }
}
