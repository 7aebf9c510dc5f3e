using System.Collections;

/// <summary>
/// A per-object queue of step lists run one after another by engine routines. A step returns the wait
/// before the next: below 0 ends its list, 0 waits a frame, above 0 waits that many seconds of scaled
/// time. Lists can be held (<see cref="Wait"/>/<see cref="Pulse"/>), cancelled, replaced by bind id, and
/// are held back while the object is inactive. A step that throws is logged and ends only its own list.
/// </summary>
public sealed partial class GameQueueTask : Behaviour
{
    private Action? onCancelAllDoneCallBack;
    private AsyncAction? lastAction;
    private int taskQueueExecTimes;
    private bool isWaiting;
    private bool isCancel;
    private bool isCancelAll;
    private bool isRunning;
    private int _maxQueueExecTimes;
    private AsyncAction? curAsyncAction;
    private IEnumerator? lastTaskEnumerator;
    private Routine? _listRoutine;
    private int _stepsRunning;
    private readonly List<QueueTask> inactiveTaskList = new();

    /// <summary>0: unlimited; otherwise no list is accepted once the chain has ended this many times.</summary>
    public int maxQueueExecTimes
    {
        get => _maxQueueExecTimes;
        set => _maxQueueExecTimes = value;
    }

    public bool isQueueExecOverTimes => _maxQueueExecTimes != 0 && taskQueueExecTimes >= _maxQueueExecTimes;

    /// <summary>How many times the chain ran to its end (cancelled ends included) since the last <see cref="Clear"/>.</summary>
    public int TaskQueueExecTimes => taskQueueExecTimes;

    internal bool HasChain => lastAction is not null;

    internal int InactiveCount => inactiveTaskList.Count;

    // No chain and no list's steps running. A flag raised on an idle queue would end the next list before its first
    // step; a clear forgets the chain but lets a running list go on, and a cancel still ends that one.
    private bool IsIdle => lastAction is null && _stepsRunning == 0 && _listRoutine is not { IsDone: false };

    public bool ExecTask(Func<float>? taskAction1, int bindID = 0) => ExecTask(Steps(taskAction1), bindID);

    public bool ExecTask(Func<float>? taskAction1, Func<float>? taskAction2, int bindID = 0) =>
        ExecTask(Steps(taskAction1, taskAction2), bindID);

    public bool ExecTask(Func<float>? taskAction1, Func<float>? taskAction2, Func<float>? taskAction3, int bindID = 0) =>
        ExecTask(Steps(taskAction1, taskAction2, taskAction3), bindID);

    public bool ExecTask(Func<float>? taskAction1, Func<float>? taskAction2, Func<float>? taskAction3,
        Func<float>? taskAction4, int bindID = 0) =>
        ExecTask(Steps(taskAction1, taskAction2, taskAction3, taskAction4), bindID);

    /// <summary>Queues one list; false when refused by <see cref="maxQueueExecTimes"/>, true otherwise (also when held back).</summary>
    public bool ExecTask(Func<float>?[] taskActionList, int bindID = 0)
    {
        ArgumentNullException.ThrowIfNull(taskActionList);
        if (isQueueExecOverTimes)
            return false;
        if (!SceneObject.ActiveInHierarchy)
        {
            inactiveTaskList.Add(new QueueTask(taskActionList, bindID));
            return true;
        }
        if (bindID != 0)
            CheckSameBindID(bindID);
        var node = new AsyncAction { bindID = bindID };
        node.action = () => StartList(node, taskActionList);
        // One listener per node: it starts whatever follows the node when it completes, after any relinking.
        node.OnCompleted(node.NextAction);
        isRunning = true;
        if (lastAction is not null)
        {
            lastAction.nextAction = node;
            lastAction = node;
        }
        else
        {
            lastAction = node;
            node.Action();
        }
        return true;
    }

    public void Wait() => isWaiting = true;

    public void Pulse() => isWaiting = false;

    /// <summary>Ends the running list at its next step boundary, and with it the chain. An idle queue is left as it is.</summary>
    public void Cancel()
    {
        if (IsIdle)
            return;
        isWaiting = false;
        isCancel = true;
    }

    /// <summary>Ends the running list at its next step boundary; the lists behind it never start. An idle queue is left as it is.</summary>
    public void CancelAll()
    {
        if (IsIdle)
            return;
        isCancelAll = true;
        isWaiting = false;
    }

    /// <summary>As <see cref="CancelAll()"/>, then calls <paramref name="onCancelDone"/> once the chain has ended (at once when idle).</summary>
    public void CancelAll(Action? onCancelDone)
    {
        if (IsIdle)
        {
            onCancelDone?.Invoke();
            return;
        }
        onCancelAllDoneCallBack = onCancelDone;
        isCancelAll = true;
        isWaiting = false;
    }

    /// <summary>Forgets the chain and lifts the execution limit; a list already running is not stopped.</summary>
    public void Clear()
    {
        taskQueueExecTimes = 0;
        // Unlinked, or the running list would still start the lists queued behind it when it ends.
        if (curAsyncAction is not null)
            curAsyncAction.nextAction = null;
        lastTaskEnumerator = null;
        lastAction = null;
        curAsyncAction = null;
        inactiveTaskList.Clear();
        ClearFlags();
    }

    public bool IsRunning() => isRunning;

    /// <summary>Removes from the chain every list behind the running one that has this bind id.</summary>
    public void CheckSameBindID(int bindID)
    {
        if (bindID == 0 || curAsyncAction is null)
            return;
        var previous = curAsyncAction;
        var node = previous.nextAction;
        while (node is not null)
        {
            var next = node.nextAction;
            if (node.bindID == bindID)
            {
                previous.nextAction = next;
                if (node == lastAction)
                    lastAction = previous;
            }
            else
                previous = node;
            node = next;
        }
    }

    protected override void OnEnable()
    {
        // Back from inactive: the interrupted list goes on with its next step, then the held-back lists
        // queue. They are taken first, as the interrupted chain may end at once and empty the store.
        var held = inactiveTaskList.Count == 0 ? null : inactiveTaskList.ToArray();
        inactiveTaskList.Clear();
        if (lastTaskEnumerator is not null && _listRoutine is { IsDone: true })
            _listRoutine = StartRoutine(lastTaskEnumerator);
        if (held is null)
            return;
        foreach (var task in held)
            ExecTask(task.taskActionList, task.bindID);
    }

    protected override void OnDestroy() => onCancelAllDoneCallBack = null;

    private static Func<float>?[] Steps(params Func<float>?[] steps)
    {
        var count = 0;
        foreach (var step in steps)
        {
            if (step is not null)
                count++;
        }
        var result = new Func<float>?[count];
        count = 0;
        foreach (var step in steps)
        {
            if (step is not null)
                result[count++] = step;
        }
        return result;
    }

    private void StartList(AsyncAction node, Func<float>?[] steps)
    {
        curAsyncAction = node;
        // Deactivation stops the routine; the list must survive that to go on when enabled again.
        var routine = new ResumableSteps(RunList(node, steps));
        lastTaskEnumerator = routine;
        _listRoutine = null;
        var started = StartRoutine(routine);
        // The list may already have ended inside the first step and started the next one; a first step that
        // cleared the queue leaves its list running with nothing to resume, but still within reach of a cancel.
        if (started is { IsDone: false } && (lastTaskEnumerator == routine || lastTaskEnumerator is null))
            _listRoutine = started;
    }

    private IEnumerator RunList(AsyncAction node, Func<float>?[] steps)
    {
        for (var i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (step is null)
                continue;
            isWaiting = false;
            if (isCancel || isCancelAll)
                break;
            _stepsRunning++;
            var stepDone = Guarded.TryInvoke(step, out var result, this);
            _stepsRunning--;
            if (!stepDone)
                break;
            var stepWaited = isWaiting;
            while (isWaiting)
                yield return null;
            if (isCancel || isCancelAll)
                break;
            if (stepWaited)
                continue;
            if (result < 0)
                break;
            if (result == 0)
                yield return null;
            else
                yield return new WaitForSeconds(result);
        }
        EndList(node);
    }

    private void EndList(AsyncAction node)
    {
        if (node.nextAction is not null && !isCancelAll)
        {
            node.Complete(null);
            return;
        }
        var fromCancelAll = isCancelAll;
        lastTaskEnumerator = null;
        _listRoutine = null;
        taskQueueExecTimes++;
        lastAction = null;
        inactiveTaskList.Clear();
        curAsyncAction = null;
        ClearFlags();
        if (!fromCancelAll)
            return;
        var callBack = onCancelAllDoneCallBack;
        onCancelAllDoneCallBack = null;
        callBack?.Invoke();
    }

    private void ClearFlags()
    {
        isWaiting = false;
        isCancel = false;
        isCancelAll = false;
        isRunning = false;
    }
}
