/// <summary>
/// Named timer tasks with delay, repeat interval and count, and start, fire, repeat and complete events.
/// Bound to a <see cref="GameLoop"/> it counts in that loop's seconds (game or loop clock); unbound it
/// counts in real time since start-up, so it runs on while the engine's time scale is 0. All time tests
/// are strict: a firing due exactly now waits for a later update.
/// </summary>
public sealed partial class UTimer : GameLoopChild
{
    [Serialized] private bool _autoBegin;
    public List<UTimerTask> timerTasks = new();
    private bool timerRuning;

    public bool autoBegin
    {
        get => _autoBegin;
        set => _autoBegin = value;
    }

    internal bool IsRunning => timerRuning;

    public UTimerTask RunTask(string? taskName, float delayTime = 0, float repeatTime = 0, int repeatCount = 0,
        Action? taskEventCallBack = null, Action? repeatEventCallBack = null, Action? completeEventCallBack = null,
        Action? startEventCallBack = null)
    {
        if (string.IsNullOrEmpty(taskName))
            taskName = DefaultName(timerTasks.Count + 1);
        var task = GetTimerTask(taskName);
        if (task is null)
        {
            task = new UTimerTask
            {
                taskName = taskName,
                taskEvent = new EngineEvent(),
                repeateEvent = new EngineEvent(),
                completeEvent = new EngineEvent(),
            };
            timerTasks.Add(task);
        }
        task.repeatCount = repeatCount;
        task.taskEventCallBack = taskEventCallBack;
        task.repeatEventCallBack = repeatEventCallBack;
        task.completeEventCallBack = completeEventCallBack;
        task.startEventCallBack = startEventCallBack;
        task.delayTime = delayTime <= 0 ? 0 : delayTime;
        task.repeatTime = repeatTime <= 0 ? 0 : repeatTime;
        task.Restart();
        timerRuning = true;
        return task;
    }

    /// <summary>Restarts an existing task from its start; an unknown name does nothing.</summary>
    public void RunTask(string taskName)
    {
        var task = GetTimerTask(taskName);
        if (task is null)
            return;
        task.Restart();
        timerRuning = true;
    }

    /// <summary>Restarts every listed task; unnamed ones are named after their 1-based position.</summary>
    public void Begin()
    {
        for (var i = 0; i < timerTasks.Count; i++)
        {
            var task = timerTasks[i];
            if (string.IsNullOrEmpty(task.taskName))
                task.taskName = DefaultName(i + 1);
            task.Restart();
        }
        timerRuning = true;
    }

    public void StopTask(string taskName) => GetTimerTask(taskName)?.Stop();

    public void StopAllTask()
    {
        for (var i = 0; i < timerTasks.Count; i++)
            timerTasks[i].Stop();
        timerRuning = false;
    }

    public void SetTaskEvent(string taskName, Action? taskEventCallBack, Action? repeatEventCallBack,
        Action? completeEventCallBack, Action? startEventCallBack)
    {
        var task = GetTimerTask(taskName);
        if (task is null)
            return;
        task.taskEventCallBack = taskEventCallBack;
        task.repeatEventCallBack = repeatEventCallBack;
        task.completeEventCallBack = completeEventCallBack;
        task.startEventCallBack = startEventCallBack;
    }

    /// <summary>The first task with exactly this name, or null.</summary>
    public UTimerTask? GetTimerTask(string? taskName)
    {
        for (var i = 0; i < timerTasks.Count; i++)
        {
            if (string.Equals(timerTasks[i].taskName, taskName, StringComparison.Ordinal))
                return timerTasks[i];
        }
        return null;
    }

    /// <summary>Plays a sound on the first idle sound player; meant to be bound to designer events.</summary>
    public void PlaySound(string soundName) => AudioManager.INSTANCE.PlaySound(soundName, false, -1);

    public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime) => UpdateTimer(sTime);

    protected override void Start()
    {
        if (_autoBegin)
            Begin();
    }

    protected override void Update()
    {
        if (!IsGameLoopBinded())
            UpdateTimer(Time.RealtimeSinceStartupAsDouble);
    }

    protected override void OnDestroy() => timerTasks.Clear();

    private void UpdateTimer(double time)
    {
        if (!timerRuning)
            return;
        var anyActive = false;
        // The count is re-read at every step: a task added by a callback is visited in this pass.
        for (var i = 0; i < timerTasks.Count; i++)
        {
            var task = timerTasks[i];
            if (task.State == TaskState.Stopped)
                continue;
            anyActive = true;
            task.Advance(time, this);
        }
        if (!anyActive)
            timerRuning = false;
    }

    private static string DefaultName(int number) => StringFormatter.FormatInterned("Task_{0}", number);
}
