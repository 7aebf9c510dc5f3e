namespace GameEngine;

/// <summary>
/// Awaitable waits tied to the frame loop. They complete on the main thread after the frame's routines,
/// so continuations run in the same frame's main-thread drain. A reset cancels every pending wait.
/// </summary>
public static class FrameTask
{
    private static readonly List<PendingWait> Pending = new();

    static FrameTask() => Engine.AddResetHandler(CancelPending, ResetStage.Work);

    /// <summary>Completes in the next frame.</summary>
    public static Task NextFrame() => Add(new PendingWait(Time.frameCount + 1));

    /// <summary>Completes after the given milliseconds of the chosen clock (0 or less: next frame).</summary>
    public static Task Delay(int milliseconds, DelayKind kind = DelayKind.Scaled, CancellationToken cancellation = default)
    {
        var wait = new PendingWait(Time.frameCount + 1)
        {
            Kind = kind,
            Until = ClockFor(kind) + Math.Max(0, milliseconds) / 1000.0,
            Cancellation = cancellation,
        };
        return Add(wait);
    }

    /// <summary>Completes on the first frame in which the condition holds (checked once a frame).</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Add(new PendingWait(0) { Condition = condition, Cancellation = cancellation });
    }

    public static Task<Task> WhenAny(params Task[] tasks) => Task.WhenAny(tasks);

    /// <summary>Runs the task without awaiting it; a failure is logged.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            LogFailure(task);
            return;
        }
        task.ContinueWith(static t => LogFailure(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void LogFailure(Task t)
    {
        if (t.IsFaulted && t.Exception is { } e)
            EngineLog.LogException(e.InnerExceptions.Count == 1 ? e.InnerException! : e);
    }

    internal static void CompleteDue()
    {
        if (Pending.Count == 0)
            return;
        var frame = Time.frameCount;
        var count = Pending.Count;
        for (var i = 0; i < count; i++)
        {
            var w = Pending[i];
            if (w.Cancellation.IsCancellationRequested)
            {
                w.Source.TrySetCanceled(w.Cancellation);
                w.Done = true;
                continue;
            }
            bool ready;
            try
            {
                ready = w.Condition is not null ? w.Condition() : frame >= w.Frame && (w.Until is not { } until || ClockFor(w.Kind) >= until);
            }
            catch (Exception e)
            {
                w.Source.TrySetException(e);
                w.Done = true;
                continue;
            }
            if (ready)
            {
                w.Done = true;
                w.Source.TrySetResult();
            }
        }
        Pending.RemoveAll(static w => w.Done);
    }

    /// <summary>Cancels the waits of the ended session; their continuations were posted under it, so they are dropped.</summary>
    private static void CancelPending()
    {
        var waits = Pending.ToArray();
        Pending.Clear();
        foreach (var w in waits)
            w.Source.TrySetCanceled();
    }

    private static Task Add(PendingWait wait)
    {
        Pending.Add(wait);
        return wait.Source.Task;
    }

    private static double ClockFor(DelayKind kind) => kind switch
    {
        DelayKind.Scaled => Time.TimeAsDouble,
        DelayKind.Unscaled => Time.UnscaledTimeAsDouble,
        _ => Time.RealtimeSinceStartupAsDouble,
    };

    private sealed class PendingWait(int frame)
    {
        public readonly TaskCompletionSource Source = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Frame = frame;
        public DelayKind Kind;
        public double? Until;
        public Func<bool>? Condition;
        public CancellationToken Cancellation;
        public bool Done;
    }
}
