namespace GameEngine;

/// <summary>
/// Runs work on the thread pool and hands its outcome to the main thread through <see cref="MainThreadQueue.Main"/>,
/// so operations complete during a frame, never on a pool thread. The hand-over belongs to the session the work
/// began in: after a reset it never completes, and a result that is disposable is disposed instead. The completion
/// is queued before the returned task finishes, so a caller that waits for the task and then runs a frame sees the
/// operation complete. The work counts as in flight
/// (<see cref="WorkInFlight"/>) until its outcome is queued.
/// </summary>
internal static class BackgroundWork
{
    public static Task Run<T>(Func<T> work, Action<T?, Exception?> completeOnMainThread, string kind = "background work", string subject = "")
    {
        var session = Engine.Session;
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
            MainThreadQueue.Main.Post(session, static state =>
            {
                var outcome = (Outcome<T>)state!;
                outcome.Complete(outcome.Result, outcome.Error);
            }, new Outcome<T>(completeOnMainThread, result, error), static state => ((Outcome<T>)state!).DisposeResult());
            WorkInFlight.End(inFlight);
        });
    }

    private sealed record Outcome<T>(Action<T?, Exception?> Complete, T? Result, Exception? Error)
    {
        public void DisposeResult() => (Result as IDisposable)?.Dispose();
    }
}
