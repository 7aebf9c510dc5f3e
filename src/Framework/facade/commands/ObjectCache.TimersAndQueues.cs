// The id-addressed commands on task queues and timers.
public static partial class ObjectCache
{
    /// <summary>Appends one list of steps to the target queue; its answer, false when the queue is missing.</summary>
    public static bool ExecQueueTask(ObjectCacheKey cacheId, int index, Func<float>? taskAction1, Func<float>? taskAction2, Func<float>? taskAction3,
        Func<float>? taskAction4, int bindID) =>
        GetComponent<GameQueueTask>(cacheId, index) is { } queue && queue.ExecTask(taskAction1, taskAction2, taskAction3, taskAction4, bindID);

    /// <summary>Drops every list the target queue holds; a list whose steps are running goes on.</summary>
    public static void ClearQueueTask(ObjectCacheKey cacheId, int index) => GetComponent<GameQueueTask>(cacheId, index)?.Clear();

    /// <summary>
    /// Clears the target queue first, as <see cref="ClearQueueTask"/> does, then: 1 waits, 2 pulses, 3 cancels, 4 cancels
    /// all; other values leave the cleared queue as it is. A cancel still ends a list whose steps are running; on a queue
    /// left idle it does nothing, so the next list runs.
    /// </summary>
    public static void SetQueueTaskState(ObjectCacheKey cacheId, int index, int state)
    {
        if (GetComponent<GameQueueTask>(cacheId, index) is not { } queue)
            return;
        queue.Clear();
        GOUtilsMain.SetQueueState(queue, state);
    }

    /// <summary>Creates or resets the named task of the target timer and starts the timer.</summary>
    public static void TimerRunTask(ObjectCacheKey cacheId, int index, string? taskName, float delayTime, float repeatTime, int repeatCount,
        Action? taskAction, Action? repeatAction, Action? completeAction, Action? startAction) =>
        GetComponent<UTimer>(cacheId, index)?.RunTask(taskName, delayTime, repeatTime, repeatCount, taskAction, repeatAction, completeAction, startAction);

    /// <summary>Restarts the named task of the target timer from its beginning; an unknown name does nothing.</summary>
    public static void TimerStartTask(ObjectCacheKey cacheId, int index, string? taskName)
    {
        if (taskName is not null && GetComponent<UTimer>(cacheId, index) is { } timer)
            timer.RunTask(taskName);
    }

    /// <summary>An empty name stops every task of the target timer and the timer; any other stops the named task.</summary>
    public static void TimerStopTask(ObjectCacheKey cacheId, int index, string? taskName)
    {
        if (GetComponent<UTimer>(cacheId, index) is not { } timer)
            return;
        if (string.IsNullOrEmpty(taskName))
            timer.StopAllTask();
        else
            timer.StopTask(taskName);
    }

    /// <summary>Restarts every task of the target timer.</summary>
    public static void TimerBegin(ObjectCacheKey cacheId, int index) => GetComponent<UTimer>(cacheId, index)?.Begin();

    /// <summary>Replaces the four callbacks of the named task of the target timer; a missing callback clears its slot.</summary>
    public static void TimerSetTaskEvent(ObjectCacheKey cacheId, int index, string? taskName, Action? taskEventCallBack, Action? repeatEventCallBack,
        Action? completeEventCallBack, Action? startEventCallBack)
    {
        if (taskName is not null && GetComponent<UTimer>(cacheId, index) is { } timer)
            timer.SetTaskEvent(taskName, taskEventCallBack, repeatEventCallBack, completeEventCallBack, startEventCallBack);
    }
}
