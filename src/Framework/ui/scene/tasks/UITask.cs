/// <summary>
/// One step of a <see cref="UITaskQueue"/>: fires its event and callback, then holds the queue for its
/// duration. A skipped task, or one whose relative object is inactive, fires nothing and holds one frame.
/// </summary>
public sealed class UITask : Behaviour
{
    /// <summary>Seconds of scaled time the queue waits after this task.</summary>
    public float duration;

    public bool skipTask;

    /// <summary>When set, the task runs only while this object is active in the hierarchy.</summary>
    public SceneObject? relativeObject;

    [Serialized] internal EngineEvent _taskEvent = new();
    internal Action? _taskCallBack;
    private float _taskResult;

    /// <summary>Runs the task; the result is the wait before the next one (0 one frame, -1 none: cancelled).</summary>
    public float ExecTask()
    {
        if (skipTask || (relativeObject.IsAlive() && !relativeObject!.ActiveInHierarchy))
            return 0f;
        _taskResult = duration;
        _taskEvent.Invoke();
        _taskCallBack?.Invoke();
        return _taskResult;
    }

    public void SetTaskCallBack(Action? callBack) => _taskCallBack = callBack;

    /// <summary>Cuts this task's hold short; the tasks behind it still run.</summary>
    public void Cancel() => _taskResult = -1f;

    protected override void OnDestroy()
    {
        _taskEvent.RemoveAllListeners();
        _taskCallBack = null;
        relativeObject = null;
    }
}
