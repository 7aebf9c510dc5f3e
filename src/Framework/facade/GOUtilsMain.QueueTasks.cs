public static partial class GOUtilsMain
{
    /// <summary>Appends one list of steps to the object's task queue, adding the queue when missing; false without an object.</summary>
    public static bool ExecQueueTask(SceneObject? obj, Func<float>? taskAction1, Func<float>? taskAction2 = null,
        Func<float>? taskAction3 = null, Func<float>? taskAction4 = null, int bindID = 0)
    {
        if (!obj.IsAlive())
            return false;
        var queue = obj.GetComponent<GameQueueTask>() ?? obj.AddComponent<GameQueueTask>();
        return queue.ExecTask(taskAction1, taskAction2, taskAction3, taskAction4, bindID);
    }

    /// <summary>Drops everything the object's task queue holds; adds no queue.</summary>
    public static void ClearQueueTask(SceneObject? obj)
    {
        if (obj.IsAlive() && obj.GetComponent<GameQueueTask>() is { } queue)
            queue.Clear();
    }

    /// <summary>
    /// Changes the flags of the object's task queue without clearing it (none is added): 1 waits (held after the
    /// step raising it), 2 pulses, 3 cancels and 4 cancels all (without a completion callback), ending the running
    /// list at its next step boundary and with it the chain; other values do nothing. A cancel on an idle queue does
    /// nothing.
    /// </summary>
    public static void SetQueueTaskState(SceneObject? obj, int state)
    {
        if (obj.IsAlive() && obj.GetComponent<GameQueueTask>() is { } queue)
            SetQueueState(queue, state);
    }

    /// <summary>The queue's own operation for the state: 1 <c>Wait</c>, 2 <c>Pulse</c>, 3 <c>Cancel</c>, 4 <c>CancelAll</c>; others nothing.</summary>
    internal static void SetQueueState(GameQueueTask queue, int state)
    {
        switch (state)
        {
            case 1:
                queue.Wait();
                break;
            case 2:
                queue.Pulse();
                break;
            case 3:
                queue.Cancel();
                break;
            case 4:
                queue.CancelAll();
                break;
        }
    }
}
