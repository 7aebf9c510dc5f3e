/// <summary>
/// Runs the <see cref="UITask"/>s of its list one after another on the object's <see cref="GameQueueTask"/>,
/// each holding for its own duration, then reports completion through its event and callback.
/// </summary>
public sealed class UITaskQueue : Behaviour
{
    [Serialized] internal List<UITask> _uiTaskList = new();
    [Serialized] internal EngineEvent _completeEvent = new();
    internal Action? _completeCallBack;
    private GameQueueTask? _taskQueue;
    private Action? _restart;
    private Func<float>? _complete;

    /// <summary>The queue of this object, added when missing.</summary>
    public GameQueueTask taskQueue
    {
        get
        {
            if (!_taskQueue.IsAlive())
                _taskQueue = SceneObject.GetComponent<GameQueueTask>() ?? SceneObject.AddComponent<GameQueueTask>();
            return _taskQueue!;
        }
    }

    /// <summary>Starts the list over from its first task once any running chain has ended.</summary>
    public void Begin() => taskQueue.CancelAll(_restart ??= Restart);

    public void SetCompleteCallBack(Action? callBack) => _completeCallBack = callBack;

    public void Wait() => taskQueue.Wait();

    public void Pulse() => taskQueue.Pulse();

    public void CancelAll() => taskQueue.CancelAll();

    protected override void Awake()
    {
        // Without a designer-set list, the queue runs every task below it, inactive ones included.
        if (_uiTaskList.Count == 0)
            SceneObject.GetComponentsInChildren(_uiTaskList, includeInactive: true);
    }

    protected override void OnDestroy()
    {
        _completeEvent.RemoveAllListeners();
        _completeCallBack = null;
    }

    private void Restart()
    {
        var queue = taskQueue;
        queue.Clear();
        if (_uiTaskList.Count == 0)
            return;
        foreach (var task in _uiTaskList)
        {
            if (task.IsAlive())
                queue.ExecTask(task.ExecTask);
        }
        queue.ExecTask(_complete ??= Complete);
    }

    private float Complete()
    {
        _completeEvent.Invoke();
        _completeCallBack?.Invoke();
        return 0f;
    }
}
