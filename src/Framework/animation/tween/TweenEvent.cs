namespace UAnimation;

/// <summary>A callback at a time on a tween's axis, fired at most once until reset.</summary>
public sealed class TweenEvent
{
    private readonly float _t;
    private readonly Action _action;
    private bool _fired;

    public TweenEvent(float t, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _t = t;
        _action = action;
    }

    public float time => _t;

    public bool fired => _fired;

    /// <summary>False when it already fired; otherwise marks it fired, then calls the action.</summary>
    public bool Invoke()
    {
        if (_fired)
            return false;
        _fired = true;
        _action();
        return true;
    }

    public void Reset() => _fired = false;
}
