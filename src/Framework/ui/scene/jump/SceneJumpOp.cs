/// <summary>The handle of one running scene jump, handed to every hook: a routine that yields it waits while it is held.</summary>
public sealed class SceneJumpOp : CustomYieldInstruction
{
    private bool _isWaiting;
    private bool _isCanceled;
    private readonly string _from;
    private readonly string _to;

    /// <summary>0 to 1.</summary>
    public float progress;

    public SceneJumpOp(string from, string to)
    {
        _from = from;
        _to = to;
    }

    public bool keepWaiting => _isWaiting;

    public override bool KeepWaiting => _isWaiting;

    public bool IsCanceled => _isCanceled;

    public string from => _from;

    public string to => _to;

    /// <summary>Holds the jump until <see cref="Pulse"/> or <see cref="Cancel"/>.</summary>
    public void Wait() => _isWaiting = true;

    public void Pulse() => _isWaiting = false;

    public void Cancel()
    {
        _isWaiting = false;
        _isCanceled = true;
    }
}
