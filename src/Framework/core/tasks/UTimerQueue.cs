/// <summary>A designer-listed sequence of timed items run one after another through the object's <see cref="GameQueueTask"/>.</summary>
public sealed partial class UTimerQueue : Behaviour
{
    public List<TaskItem> taskList = new();
    public EngineEvent allCompleteEvent = new();
    private Action? completeCallBack;
    private GameQueueTask? _taskQueue;

    /// <summary>The object's task queue, added when missing.</summary>
    public GameQueueTask taskQueue
    {
        get
        {
            if (_taskQueue.IsAlive())
                return _taskQueue;
            _taskQueue = GetComponent<GameQueueTask>() ?? SceneObject.AddComponent<GameQueueTask>();
            return _taskQueue;
        }
    }

    /// <summary>(Re)starts the sequence; a running one is cancelled first and the restart follows its end.</summary>
    public void Begin() => taskQueue.CancelAll(Restart);

    public void Wait() => taskQueue.Wait();

    public void Pulse() => taskQueue.Pulse();

    public void CancelAll() => taskQueue.CancelAll();

    public void SetCompleteCallBack(Action? callBack) => completeCallBack = callBack;

    public void OnTaskQueueComplete()
    {
        allCompleteEvent.Invoke();
        completeCallBack?.Invoke();
        EngineLog.Log("OnTaskQueueComplete");
    }

    protected override void OnDestroy()
    {
        allCompleteEvent.RemoveAllListeners();
        completeCallBack = null;
    }

    private void Restart()
    {
        var queue = taskQueue;
        queue.Clear();
        if (taskList.Count == 0)
            return;
        foreach (var item in taskList)
            queue.ExecTask(item.ExecTask);
        queue.ExecTask(() =>
        {
            OnTaskQueueComplete();
            return 0f;
        });
    }
}
