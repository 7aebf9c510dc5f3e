/// <summary>
/// A chain node and completion object. Routines that yield it wait only while <see cref="Wait"/> holds
/// it (until completed or cancelled). Completion listeners run in the order added; one added after
/// completion runs at once.
/// </summary>
public class AsyncAction : CustomYieldInstruction
{
    private bool _completed;
    private bool _waiting;
    private bool _canceled;
    private Action? onCompleted;

    public AsyncAction? nextAction { get; set; }

    /// <summary>Bind identifier of a queued list; 0 means none.</summary>
    public int bindID { get; set; }

    public Action? action { get; set; }

    public object? value { get; set; }

    public bool completed => _completed;

    public bool canceled => _canceled;

    public bool keepWaiting => !_completed && _waiting && !_canceled;

    public override bool KeepWaiting => keepWaiting;

    public void Wait() => _waiting = true;

    public void Pulse() => _waiting = false;

    public void Cancel() => _canceled = true;

    public void Action() => action?.Invoke();

    public void NextAction() => nextAction?.action?.Invoke();

    public void OnCompleted(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_completed)
            listener();
        onCompleted += listener;
    }

    public void OnCompleted(Action<AsyncAction> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_completed)
            listener(this);
        onCompleted += () => listener(this);
    }

    /// <summary>Removes a plain listener; once completed the listeners stay.</summary>
    public void OffCompleted(Action listener)
    {
        if (!_completed)
            onCompleted -= listener;
    }

    public void Complete(object? value)
    {
        _completed = true;
        _waiting = false;
        this.value = value;
        onCompleted?.Invoke();
    }
}
