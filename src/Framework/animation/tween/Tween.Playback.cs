using System.Numerics;

namespace UAnimation;

public sealed partial class Tween
{
    /// <summary>Starts every action (applying time 0 at once when there is no delay) and rewinds; not running.</summary>
    public Tween Prepare()
    {
        for (var i = 0; i < _actionCount; i++)
        {
            var action = _actions[i];
            action.Go();
            if (_delaySeconds == 0f)
                action.Update(0f, 0f);
        }
        _currentTime = 0f;
        return this;
    }

    public Tween Go()
    {
        Prepare();
        _isRunning = true;
        return this;
    }

    /// <summary>Starts; a given callback replaces the complete callback, none keeps the one set before.</summary>
    public Tween Go(Action? onComplete)
    {
        Prepare();
        _isRunning = true;
        if (onComplete is not null)
            _onComplete = onComplete;
        return this;
    }

    /// <summary>Starts from the end state and runs backwards at time scale −1.</summary>
    public Tween GoInverse()
    {
        Prepare();
        _timeScale = -1f;
        ApplyTime(_seconds);
        _isRunning = true;
        return this;
    }

    /// <summary>Values are given in world space: the parent's world-to-local matrix (unchanged without a parent).</summary>
    public Tween SetMatrixWorld()
    {
        if (Transform.Parent is { } parent)
        {
            _matrix = parent.WorldToLocalMatrix;
            _enableMatrix = true;
        }
        return this;
    }

    public Tween SetMatrixLocal()
    {
        _matrix = Matrix4x4.Identity;
        _enableMatrix = false;
        return this;
    }

    public Tween SetMatrix(Matrix4x4 matrix)
    {
        _matrix = matrix;
        _enableMatrix = true;
        return this;
    }

    /// <summary>Values are given in the space object's local frame: its local-to-world, then the parent's world-to-local.</summary>
    public Tween SetMatrixSpace(Transform space)
    {
        ArgumentNullException.ThrowIfNull(space);
        // Row vectors: the matrix applied first stands on the left.
        _matrix = Transform.Parent is { } parent ? space.LocalToWorldMatrix * parent.WorldToLocalMatrix : space.LocalToWorldMatrix;
        _enableMatrix = true;
        return this;
    }

    public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime) => Step(sDelta);

    protected override void Update()
    {
        if (IsGameLoopBinded())
            return;
        Step(Math.Min(_ignoreSystemTimeScale ? Time.unscaledDeltaTime : Time.deltaTime, MaxFrameDelta));
    }

    protected override void OnDisable()
    {
        _onDisable?.Invoke();
        if (_destroyWhenDisable)
            Destroy();
    }

    protected override void OnDestroy()
    {
        _onDestroy?.Invoke();
        if (_locateToEndWhenDestroyed)
            ApplyTime(_seconds);
        _eventList?.Clear();
        Array.Clear(_actions, 0, _actionCount);
        _actionCount = 0;
        _firstAction = null;
        _onComplete = null;
    }

    /// <summary>One update step of <paramref name="delta"/> seconds.</summary>
    private void Step(float delta)
    {
        if (!_isRunning)
            return;
        if (_delaySeconds >= 0f)
        {
            _delaySeconds -= delta;
            if (_delaySeconds > 0f)
                return;
            _onStart?.Invoke();
            if (_isPlaySync && _seconds > 0f)
                SyncPhase();
        }

        var fromTime = _currentTime;
        ApplyTime(fromTime + _timeScale * delta);
        _onUpdate?.Invoke(Normalize(_currentTime));
        FireEvents(fromTime, _currentTime);

        if (_mode == TweenMode.Once && (_timeScale > 0f ? _currentTime >= _seconds : _currentTime <= 0f))
            Complete();
    }

    private void SyncPhase()
    {
        var s = GetSTime();
        if (_mode == TweenMode.PingPong)
            ApplyTime(s % (2f * _seconds));
        else if (_mode == TweenMode.Loop)
            ApplyTime(s % _seconds);
    }

    private void FireEvents(float fromTime, float toTime)
    {
        if (_eventList is not { } events)
            return;
        var low = Math.Min(fromTime, toTime);
        var high = Math.Max(fromTime, toTime);
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.fired && e.time >= low && e.time <= high)
                e.Invoke();
        }
    }

    private void Complete()
    {
        // Stops here so that a second step in the same frame cannot complete it again before it is destroyed.
        _isRunning = false;
        _onComplete?.Invoke();
        for (var i = 0; i < _actionCount; i++)
            _actions[i].OnComplete();
        Destroy();
    }

    /// <summary>Sets the time and applies it to every action: eased, mode-adjusted progress and the linear ratio.</summary>
    private void ApplyTime(float value)
    {
        _currentTime = value;
        var p = Normalize(value);
        var m = AdjustForMode(p);
        var transTime = _easeFunc is null ? m : _easeFunc(m);
        // The first action straight from a field: one dependent load less before the object is written.
        if (_firstAction is not { } first)
            return;
        first.Update(transTime, p);
        for (var i = 1; i < _actionCount; i++)
            _actions[i].Update(transTime, p);
    }

    // A zero-length tween is at its end from time 0 on and at its start before it, never at time / 0.
    private float Normalize(float time) => _seconds == 0f ? (time >= 0f ? 1f : 0f) : time / _seconds;

    private float AdjustForMode(float p)
    {
        switch (_mode)
        {
            case TweenMode.Loop:
            {
                var f = p - MathF.Floor(p);
                return f < 0f ? 0f : Math.Min(f, 1f);
            }
            case TweenMode.PingPong:
            {
                var y = p - 2f * MathF.Floor(p / 2f);
                return y < 0f ? 0f : 1f - Math.Abs(Math.Min(y, 2f) - 1f);
            }
            default:
                return Math.Clamp(p, 0f, 1f);
        }
    }
}
