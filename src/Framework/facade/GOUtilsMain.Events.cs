public static partial class GOUtilsMain
{
    /// <summary>Starts the object's UI task queue over from its first task; adds no queue.</summary>
    public static void BeginUITaskQueue(SceneObject? obj)
    {
        if (obj.IsAlive() && obj.GetComponent<UITaskQueue>() is { } queue)
            queue.Begin();
    }

    /// <summary>The callback the object's UI task queue calls once its list has run.</summary>
    public static void SetUITaskQueueCompleteCallBack(SceneObject? obj, Action? callBack)
    {
        if (obj.IsAlive() && obj.GetComponent<UITaskQueue>() is { } queue)
            queue.SetCompleteCallBack(callBack);
    }

    /// <summary>The callback the object's UI task calls when it runs.</summary>
    public static void SetUITaskCallBack(SceneObject? obj, Action? callBack)
    {
        if (obj.IsAlive() && obj.GetComponent<UITask>() is { } task)
            task.SetTaskCallBack(callBack);
    }

    /// <summary>Cuts the hold of the object's UI task short.</summary>
    public static void CancelUITask(SceneObject? obj)
    {
        if (obj.IsAlive() && obj.GetComponent<UITask>() is { } task)
            task.Cancel();
    }

    /// <summary>Fires the named event list of the object's event hub; adds no hub.</summary>
    public static void FireUIEvent(SceneObject? obj, string? eventName)
    {
        if (obj.IsAlive() && obj.GetComponent<UIEvent>() is { } hub)
            hub.FireUIEvent(eventName);
    }

    /// <summary>Sets the predicate the object's event hub asks whether a custom event is done.</summary>
    public static void SetCustomEvent(SceneObject? obj, Func<string, bool>? customEvent)
    {
        if (obj.IsAlive() && obj.GetComponent<UIEvent>() is { } hub)
            hub.SetCustomEvent(customEvent);
    }

    /// <summary>The hub asks its predicate about the event unless it already answered true, and remembers the answer.</summary>
    public static void FireCustomEvent(SceneObject? obj, string? eventName)
    {
        if (eventName is not null && obj.IsAlive() && obj.GetComponent<UIEvent>() is { } hub)
            hub.FireCustomEvent(eventName);
    }

    /// <summary>Forgets the hub's answer for the event, or every answer for an empty name.</summary>
    public static void ResetCustomEvent(SceneObject? obj, string? eventName)
    {
        if (obj.IsAlive() && obj.GetComponent<UIEvent>() is { } hub)
            hub.ResetCustomEvent(eventName);
    }
}
