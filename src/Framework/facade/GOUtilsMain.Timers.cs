public static partial class GOUtilsMain
{
    /// <summary>Runs (or restarts) the named task on the object's timer, adding the timer when missing.</summary>
    public static void TimerRunTask(SceneObject? obj, string? taskName, float delayTime, float repeatTime, int repeatCount,
        Action? taskAction = null, Action? repeatAction = null, Action? completeAction = null, Action? startAction = null)
    {
        if (!obj.IsAlive())
            return;
        var timer = obj.GetComponent<UTimer>() ?? obj.AddComponent<UTimer>();
        timer.RunTask(taskName, delayTime, repeatTime, repeatCount, taskAction, repeatAction, completeAction, startAction);
    }

    /// <summary>Stops the named task of the object's timer; an empty name stops every task and the timer.</summary>
    public static void TimerStopTask(SceneObject? obj, string? taskName)
    {
        if (!obj.IsAlive() || obj.GetComponent<UTimer>() is not { } timer)
            return;
        if (string.IsNullOrEmpty(taskName))
            timer.StopAllTask();
        else
            timer.StopTask(taskName);
    }

    /// <summary>Restarts the named task of the object's timer from its beginning; no timer is added.</summary>
    public static void TimeStartTask(SceneObject? obj, string? taskName)
    {
        if (obj.IsAlive() && obj.GetComponent<UTimer>() is { } timer && taskName is not null)
            timer.RunTask(taskName);
    }

    /// <summary>Restarts every task of the object's timer; no timer is added.</summary>
    public static void TimerBegin(SceneObject? obj)
    {
        if (obj.IsAlive() && obj.GetComponent<UTimer>() is { } timer)
            timer.Begin();
    }

    /// <summary>Replaces the four callbacks of the named task of the object's timer; a missing callback clears its slot.</summary>
    public static void TimerSetTaskEvent(SceneObject? obj, string? taskName, Action? taskEventCallBack, Action? repeatEventCallBack,
        Action? completeEventCallBack, Action? startEventCallBack)
    {
        if (obj.IsAlive() && obj.GetComponent<UTimer>() is { } timer && taskName is not null)
            timer.SetTaskEvent(taskName, taskEventCallBack, repeatEventCallBack, completeEventCallBack, startEventCallBack);
    }
}
